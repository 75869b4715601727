/*
 * Links and unlinks social ids through the facade and checks both the events raised and the login
 * record kept in CurrentPlayer. Each test logs a player in first, makes the call, runs frames
 * until the expected notes are in raised, and then reads the player. The cases differ in who links
 * (a guest or a named player), whether there is a network, and whether there is a link to remove.
 */
using Qorvanguard.Game.Online;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>Linking a social account to the player's profile and removing the link, on the stand-in.</summary>
[Trait("Category", "OnlineStartup")]
public sealed class SocialLinkingTests : FacadeFlowTest
{
    readonly List<string> raised = [];

    public SocialLinkingTests()
    {
        KX_AsyncMultiplayer.OnLinkAccountSuccessEvent += (k, t) => Note("linked " + k + " " + t);
        KX_AsyncMultiplayer.OnLinkAccountFailureEvent += (c, s, t) => Note("link failed " + t);
        KX_AsyncMultiplayer.OnDeLinkSocialAccountSuccessEvent += t => Note("delinked " + t);
        KX_AsyncMultiplayer.OnUpdateUserNameSuccessEvent += (n, t) => Note("renamed " + n + " " + t);
    }

    /// <summary>
    /// The list is guarded because events and polling may not share a thread; reads of raised take
    /// the same lock.
    /// </summary>
    void Note(string s)
    {
        lock (raised) raised.Add(s);
    }

    [Fact]
    public void A_guest_linking_Facebook_becomes_the_social_id_and_hears_both_events_with_its_own_tag()
    {
        var guest = LoggedIn(new() { ["roles"] = "Normal,Guest" });
        Assert.True(Facade.CurrentPlayer!.bIsGuest);
        // A fresh id for each run keeps the link from meeting a profile that already owns it.
        string fb = "fb" + Guid.NewGuid().ToString("N")[..8];
        Facade.LinkFBAccount(fb, "ada@example.test", "http://127.0.0.1/pic.png", "Ada", "Vane", "T");
        RunUntilReal(() => { lock (raised) return raised.Count >= 2; }, 15, "the link's answers");
        // Two notes are awaited because linking a guest also renames him; the link is reported
        // before the rename, both with the tag "T".
        lock (raised) Assert.Equal(["linked Facebook T", "renamed " + fb + " T"], raised);
        var p = Facade.CurrentPlayer!;
        // The social id replaces the user name, and the generated guest name moves to
        // prevUserName.
        Assert.Equal((fb, fb, guest), (p.userName, p.login!.FB_ID, p.prevUserName));
        Assert.False(p.bIsGuest);
    }

    [Fact]
    public void A_named_player_keeps_his_name_and_a_missing_tag_becomes_the_id()
    {
        var user = LoggedIn();
        // With a null tag the event reports the social id in its place, giving "linked Google
        // gp-77". One note is expected, since a named player is not renamed.
        Facade.LinkGPAccount("gp-77", "", "", "Ada", "", null);
        RunUntilReal(() => { lock (raised) return raised.Count >= 1; }, 15, "the link's answer");
        lock (raised) Assert.Equal(["linked Google gp-77"], raised);
        Assert.Equal((user, "gp-77"), (Facade.CurrentPlayer!.userName, Facade.CurrentPlayer.login!.GP_ID));
    }

    [Fact]
    public void An_offline_link_leaves_the_login_record_as_it_was()
    {
        LoggedIn();
        // The probe is switched off after the login, so the login succeeds and just the link finds
        // no network.
        KX_AsyncMultiplayer.NetworkProbe = () => false;
        Facade.LinkFBAccount("fb-offline", "", "", "", "", "off");
        Assert.True(string.IsNullOrEmpty(Facade.CurrentPlayer!.login!.FB_ID));
        Assert.False(Facade.CurrentPlayer.IsFBLinked);
    }

    [Fact]
    public void Removing_a_link_the_player_lacks_sends_nothing_and_removing_one_he_has_empties_it()
    {
        LoggedIn();
        // Counted after the login, so the login's own requests do not blur the comparison.
        int before = Server.Requests.Entries.Count;
        Facade.DeLinkSocialAccount(true, true, "none");
        // A few frames are run so that a request queued for a later frame would still be counted.
        for (int i = 0; i < 5; i++) Host.Step(1f / 30f);
        Assert.Equal(before, Server.Requests.Entries.Count);
        lock (raised) Assert.Empty(raised);

        Facade.LinkFBAccount("fb-gone", "", "", "", "", "L");
        RunUntilReal(() => { lock (raised) return raised.Count >= 1; }, 15, "the link's answer");
        Facade.DeLinkSocialAccount(true, false, null);
        // The null tag is replaced by the operation's name, so the event carries
        // "DeLinkSocialAccount".
        RunUntilReal(() => { lock (raised) return raised.Contains("delinked DeLinkSocialAccount"); }, 15, "the removal's answer");
        Assert.False(Facade.CurrentPlayer!.IsFBLinked);
    }
}
