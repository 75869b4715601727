/*
 * Covers Facebook login from a screen, from the SDK through AsyncLoginHandler to the facade and
 * the server, and the handling of access tokens. The constructor sets the SDK's identity and turns
 * the events into text notes; tests start an action, wait for a note and then inspect the player,
 * the database or the request log. FacebookController, the message bus and the
 * InitializationComplete flag are class-level state, so Dispose puts them back after the handler
 * has stopped listening.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>The social login started from a screen over the desktop social SDK, linking, and the access token, on the stand-in.</summary>
[Trait("Category", "OnlineStartup")]
public sealed class SocialLoginTests : FacadeFlowTest
{
    /// <summary>
    /// A distinctive text, so that a search of the database or the request log can show whether the
    /// token leaked into it.
    /// </summary>
    const string Token = "tok-SECRET-123";
    readonly List<string> raised = [];
    readonly DesktopSocialSdk sdk = new();
    readonly string fbId = "fb" + Guid.NewGuid().ToString("N")[..10];
    AsyncLoginHandler? handler;
    KX_Login? synced;

    public SocialLoginTests()
    {
        // A social login from a screen comes after the start-up.
        Qorvanguard.Game.Shell.UIManager.InitializationComplete = true;
        // The resets come before the SDK and the handlers are assigned; done afterwards they could
        // throw that set-up away.
        FacebookController.ResetForTests();
        AsyncMessageManager.ResetForTests();
        sdk.Identity = new SocialIdentity(fbId, "Ada", "Vane", "ada@example.test", "http://127.0.0.1/ada.png", Token);
        FacebookController.Sdk = sdk;
        KX_AsyncMultiplayer.OnLinkAccountSuccessEvent += (k, t) => Note("linked " + k);
        KX_AsyncMultiplayer.OnSetFacebookTokenSuccessEvent += t => Note("token " + t);
        KX_AsyncMultiplayer.OnSetGooglePlusTokenSuccessEvent += t => Note("google token " + t);
        KX_AsyncMultiplayer.OnGetGPAccessTokenExpirySuccessEvent += (s, t) => Note("expires " + (s > 0));
        AsyncMessageManager.ShowLoginMessageEvent += m => Note("message " + m);
        AsyncMessageManager.SyncSocialAccount += (k, l) =>
        {
            // Kept beside the note because a test compares the offered profile's social id, which
            // the note does not contain.
            synced = l;
            Note("sync " + l?.userName);
        };
        KX_AsyncMultiplayer.OnSetFacebookTokenFailureEvent += (c, s, t) => Note("token failed " + s);
        KX_AsyncMultiplayer.OnSearchProfilesSuccessEvent += (l, t) => Note("found " + l?.Count);
        KX_AsyncMultiplayer.OnSearchProfilesFailureEvent += (c, s, t) => Note("search failed " + s);
    }

    void Note(string s)
    {
        lock (raised) raised.Add(s);
    }

    /// <summary>
    /// Returns a copy made under the lock, so callers can search it while further notes are being
    /// added.
    /// </summary>
    List<string> Raised() { lock (raised) return [.. raised]; }

    /// <summary>
    /// Runs frames until the exact note appears. On failure the notes heard so far become the
    /// message, which shows how far the login got, and the first exception is kept as the inner
    /// one.
    /// </summary>
    void AwaitRaised(string what)
    {
        try { RunUntilReal(() => Raised().Contains(what), 15, what); }
        catch (Exception e) { throw new Exception(string.Join(" | ", Raised()), e); }
    }

    /// <summary>
    /// The handler is stored in the field so that Dispose can unsubscribe it even when a test fails
    /// halfway.
    /// </summary>
    AsyncLoginHandler Handler(bool syncSocial = true) => handler = new AsyncLoginHandler(new AsyncLoginSettings { IsSyncSocialProfile = syncSocial });

    [Fact]
    public async Task A_social_login_from_the_screen_links_the_guest_and_hands_the_token_over_hashed()
    {
        LoggedIn(new() { ["roles"] = "Normal,Guest" });
        Handler().FacebookLogin();
        AwaitRaised("linked Facebook");
        // The token's event is tagged with the social id, and it is awaited separately because the
        // link has to be in place before a token is accepted.
        AwaitRaised("token " + fbId);
        Assert.Contains("message " + Localization.Get("k_POP_LOGIN_FB"), Raised());
        Assert.Equal(fbId, Facade.CurrentPlayer!.userName);

        // The stand-in keeps only the token's hash.
        var stored = await Server.Nimbrel.Database.RunAsync(tx => tx.Rows("SELECT token_hash FROM social_tokens").Select(r => (string)r[0]!).ToList());
        Assert.Equal([Qorvanguard.StandIn.Nimbrel.SocialRoutes.Hash(Token)], stored);
        // Looks for the plain token in the account attributes, the other place where linking might
        // have written it.
        var leaked = await Server.Nimbrel.Database.RunAsync(tx => tx.Long("SELECT COUNT(*) FROM attributes WHERE value LIKE @p0", "%" + Token + "%"));
        Assert.Equal(0L, leaked);

        // The provider's token information, as the stand-in answers it; the token never reaches the request log.
        KX_ServerLayer.TokenInfoHost = Server.BaseUrl;
        // The provider's address has to be redirected to the test server before this call,
        // otherwise the request would leave the machine.
        Facade.GetGPAccessTokenExpiry(Token, "ti");
        AwaitRaised("expires True");
        Assert.DoesNotContain(Server.Requests.Entries, e => (e.Path + e.Query).Contains(Token, StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts by path ending, so requests for login or linking do not count as token requests.
    /// </summary>
    int TokenRequests() => Server.Requests.Entries.Count(e => e.Path.EndsWith("/token", StringComparison.Ordinal));

    [Fact]
    public void A_token_is_sent_for_a_linked_kind_only_and_again_each_time_unless_an_earlier_run_stored_its_expiry()
    {
        var stored = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        // An hour apart from the stored expiry, so the two times cannot be taken for the same
        // token lifetime.
        var other = stored.AddHours(1);
        // What an earlier run left in the store: the facade's first frame loads it.
        Prefs.SetString("KX_AM_FB_Expiry", KX_AsyncMultiplayer.ExpiryText(stored));
        LoggedIn();
        int before = Server.Requests.Entries.Count;
        // The player has no social link yet, so all three kinds are dropped before a request is
        // made.
        Facade.SetAccessToken(Login.Facebook, fbId, Token, other, null);
        Facade.SetAccessToken(Login.Google, "gp-1", Token, other, null);
        Facade.SetAccessToken(Login.Twitter, "tw-1", Token, other, null);
        Assert.Equal(before, Server.Requests.Entries.Count);

        Facade.LinkFBAccount(fbId, "", "", "", "", "link");
        AwaitRaised("linked Facebook");
        // Facebook is now linked and Google is not, so this call is still dropped. The next one is
        // dropped for another reason: its expiry equals the one already stored.
        Facade.SetAccessToken(Login.Google, "gp-1", Token, other, null);
        Facade.SetAccessToken(Login.Facebook, fbId, Token, stored, null);
        RunUntilAnswered(() => !KX_AsyncMultiplayer.IsBusy, 15, "nothing owed");
        Assert.Equal(0, TokenRequests());

        // An accepted token stores nothing, so the same token goes again the next time.
        for (int sent = 1; sent <= 2; sent++)
        {
            // Here the expiry differs from the stored one, so a request goes out. The count must
            // rise to 1 and then 2, and the numbered tags tell the two answers apart.
            Facade.SetAccessToken(Login.Facebook, fbId, Token, other, "t" + sent);
            RunUntilAnswered(() => !KX_AsyncMultiplayer.IsBusy, 15, "the token's answer");
            Assert.Equal(sent, TokenRequests());
            Assert.Contains("token t" + sent, Raised());
        }
        // The stored expiry is still the earlier one, which is why the second round was sent at
        // all.
        Assert.Equal(KX_AsyncMultiplayer.ExpiryText(stored), Prefs.GetString("KX_AM_FB_Expiry"));
        Assert.DoesNotContain("google token", string.Join(",", Raised()), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_social_account_of_another_profile_is_offered_or_refused(bool syncSocial)
    {
        await Server.Nimbrel.Database.RunAsync(tx =>
        {
            // A different account owns the social id before the player logs in, so the handler's
            // search finds a profile that is not his.
            var other = Qorvanguard.StandIn.Nimbrel.Accounts.Create(tx, "username", "owner_" + fbId, DateTimeOffset.UtcNow);
            Qorvanguard.StandIn.Nimbrel.Accounts.SetAttributes(tx, other, new Dictionary<string, string> { ["username"] = "owner_" + fbId, ["fbid"] = fbId, ["FB_ID"] = fbId });
            return other;
        });
        LoggedIn();
        Handler(syncSocial).FacebookLogin();
        // With syncing on, the found profile is offered and the SDK stays logged in for the
        // switch. With it off, the player is told the account is in use and the SDK is logged out.
        if (syncSocial)
        {
            AwaitRaised("sync owner_" + fbId);
            Assert.True(sdk.IsLoggedIn);
            // The offered profile carries the social id, which is what lets the player switch into it.
            Assert.Equal(FacebookController.Instance.FB_ID, synced!.FB_ID);
        }
        else
        {
            AwaitRaised("message " + Localization.Get("k_POP_LOGIN_FB_USED"));
            Assert.False(sdk.IsLoggedIn);
        }
        // In both cases the current player stays unlinked: offering a profile is not yet switching
        // to it.
        Assert.False(Facade.CurrentPlayer!.IsFBLinked);
    }

    public override void Dispose()
    {
        // The handler lets go of its events before the shared state is reset; it is null in tests
        // that never created one.
        handler?.UnSubscribeListener();
        Qorvanguard.Game.Shell.UIManager.InitializationComplete = false;
        FacebookController.ResetForTests();
        AsyncMessageManager.ResetForTests();
        base.Dispose();
    }
}
