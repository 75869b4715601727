using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>
/// The start-up's device search answered straight into the login handler, with no facade: which found profiles
/// belong to this device, which one is offered, and what the road writes and shows.
/// </summary>
[Trait("Category", "OnlineStartup")]
public sealed class LoginSearchAnswerTests : OnlineStartupTest
{
    readonly List<bool> completions = [];
    readonly List<string> raised = [];
    readonly bool wasDebug = App.IsDebugBuild;

    public LoginSearchAnswerTests()
    {
        App.IsDebugBuild = true;
        AsyncLoginHandler.Complete = completions.Add;
        AsyncLoginHandler.LocalSaveLoaded = () => true;
        AsyncLoginHandler.ListenersReady = () => true;
        AsyncMessageManager.ShowUserChoiceSelectionEvent += l => raised.Add("choice " + l?.userName);
        AsyncMessageManager.ShowProfileSelectionEvent += l => raised.Add("list " + l?.Count);
        AsyncMessageManager.ShowLoginMessageEvent += m => raised.Add("message " + m);
    }

    /// <summary>Found profiles as (user name, whether its device id is this device's); the expected outcome.</summary>
    public static TheoryData<string[], string[], string?, bool[]> DeviceAnswers => new()
    {
        // The last one is another device's: the two of this device stay, the later of them is offered.
        { ["mine_a:this", "mine_b:this", "theirs:other"], ["mine_a", "mine_b"], "mine_b", [] },
        { ["only:this"], ["only"], "only", [] },
        { ["theirs:other", "blank:"], [], null, [true] },
    };

    [Theory]
    [MemberData(nameof(DeviceAnswers))]
    public void A_device_search_offers_the_last_profile_of_this_device_and_logs_how_many_it_found(string[] found, string[] valid, string? offered, bool[] completed)
    {
        Assert.False(FacebookController.Instance.IsUserLoggedIn());
        var handler = new AsyncLoginHandler(new AsyncLoginSettings());
        try
        {
            using var capture = EngineLog.Capture();
            handler.OnAsyncSuccess([1_000_000.0, null]);
            var logins = found.Select(f => f.Split(':')).Select(f => new KX_Login
            {
                userName = f[0],
                deviceID = f[1] switch { "this" => KX_AsyncMultiplayer.DeviceID, "other" => "another-device", _ => "" },
            }).ToList();
            handler.OnsearchSuccess(logins);

            Assert.Equal(valid, (handler.ValidLoginDetails ?? []).Select(l => l.userName));
            Assert.Equal(offered == null ? [] : ["choice " + offered], raised);
            Assert.Equal(completed, completions);
            var counted = capture.Lines.Where(l => l.Text.Contains("OnSearchProfilesSuccessEvent", StringComparison.Ordinal)).ToList();
            if (valid.Length == 0) Assert.Empty(counted);
            else Assert.Equal((LogLevel.Error, "<color=red>OnSearchProfilesSuccessEvent " + valid.Length + "</color>"), Assert.Single(counted));
        }
        finally { handler.UnSubscribeListener(); }
    }

    /// <summary>The social SDK logged in as the account, as a player who logged in on an earlier run.</summary>
    void SocialLoggedIn(string id)
    {
        var sdk = new DesktopSocialSdk { Identity = new SocialIdentity(id) };
        FacebookController.Sdk = sdk;
        sdk.LogInWithReadPermissions(["public_profile"], _ => { });
        Host.Step(1f / 30f);
        Assert.True(sdk.IsLoggedIn);
    }

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "list 2")]
    public void A_social_search_logs_into_its_one_profile_and_lists_several(int profiles, string raise)
    {
        const string id = "fb-answer-1";
        SocialLoggedIn(id);
        var handler = new AsyncLoginHandler(new AsyncLoginSettings());
        try
        {
            using var capture = EngineLog.Capture();
            handler.OnAsyncSuccess([1_000_000.0, null]);
            var found = Enumerable.Range(1, profiles).Select(i => new KX_Login { userName = "social_" + i, FB_ID = id, deviceID = "another-device" }).ToList();
            handler.OnsearchSuccess(found);

            Assert.Equal(raise.Length == 0 ? [] : [raise], raised);
            Assert.Equal(profiles, handler.ValidLoginDetails!.Count);
            Assert.Equal(profiles == 1, capture.Contains("#### OnsearchSuccess username:- social_1"));
            Assert.Empty(completions);
        }
        finally { handler.UnSubscribeListener(); }
    }

    /// <summary>
    /// The longest name is 20 characters, a social id's own length while the start-up searches by it, and a guest
    /// name's own length; shorter than 3 is refused either way.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrst", false, null, true)]
    [InlineData("abcdefghijklmnopqrstu", false, null, false)]
    [InlineData("ab", false, null, false)]
    [InlineData("", false, null, false)]
    [InlineData("fb123456789012345678x", false, "fb123456789012345678x", true)]
    [InlineData("abcdefghijklmnopqrstu", false, "fb123456789012345678x", false)]
    [InlineData("guest0123456789abcdefghijklmnop", true, null, true)]
    [InlineData("gu", true, null, false)]
    public void A_name_is_refused_outside_its_length_before_any_request(string name, bool guest, string? socialId, bool accepted)
    {
        if (socialId != null) SocialLoggedIn(socialId);
        var handler = new AsyncLoginHandler(new AsyncLoginSettings());
        try
        {
            if (socialId != null) handler.OnAsyncSuccess([1_000_000.0, null]);
            handler.CreateLogin(name, guest, false);

            var refusal = "message " + Localization.Get("k_POP_LOGIN_INVALID");
            Assert.Equal(!accepted, raised.Contains(refusal));
            // A guest before the start-up completes plays on a new local profile instead of an account.
            Assert.Equal(guest && accepted ? [true] : [], completions);
        }
        finally { handler.UnSubscribeListener(); }
    }

    public override void Dispose()
    {
        FacebookController.ResetForTests();
        App.IsDebugBuild = wasDebug;
        AsyncLoginHandler.ResetForTests();
        UIManager.InitializationComplete = false;
        base.Dispose();
    }
}
