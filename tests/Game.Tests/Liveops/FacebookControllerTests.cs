/*
 * Exercises login, logout, profile reading and app events of FacebookController against a desktop
 * social SDK. A test chooses the identity the SDK will return, logs in through LoginAndWait, then
 * reads the controller's fields and the recorded answers. Login and logout callbacks write to one
 * list, so their order can be checked as well as their results. The controller is reached through
 * static members, so the constructor installs this test's SDK before anything else.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Social;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class FacebookControllerTests : LiveopsTest
{
    readonly DesktopSocialSdk sdk = new();
    readonly List<string> answers = [];

    public FacebookControllerTests()
    {
        FacebookController.Sdk = sdk;
        FacebookController.loginCallback += ok => answers.Add("login:" + ok);
        FacebookController.logoutCallback += ok => answers.Add("logout:" + ok);
    }

    /// <summary>
    /// Any login entry already in the list ends the wait at once, so a second login in the same
    /// test must clear answers first.
    /// </summary>
    void LoginAndWait()
    {
        FacebookController.Instance.Login(null);
        RunUntil(() => answers.Any(a => a.StartsWith("login:", StringComparison.Ordinal)), 30, "the login answer");
    }

    /// <summary>
    /// The profile's id wins over the identity's own "token-user", and user_id wins over id when
    /// both are there, so the second row gives 222.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"111\",\"first_name\":\"Ana\",\"email\":\"a@b.c\"}", "111")]
    [InlineData("{\"user_id\":\"222\",\"id\":\"111\"}", "222")]
    public void A_login_reads_the_profile_and_keeps_the_user_id(string profile, string expectedId)
    {
        sdk.Identity = new SocialIdentity("token-user", RawProfile: profile);
        // Opened before the login so that it covers the whole exchange; the user id and the mail
        // address must not appear in the log.
        using var log = EngineLog.Capture();
        LoginAndWait();
        var fb = FacebookController.Instance;
        Assert.Equal(["login:True"], answers);
        Assert.Equal(expectedId, fb.FB_ID);
        Assert.Equal(expectedId, Prefs.GetString(FacebookController.FB_ID_PREF, ""));
        Assert.Equal("desktop-token", fb.m_AccessToken);
        Assert.True(fb.m_AccessTokenExpiry > DateTime.UtcNow);
        Assert.DoesNotContain(log.Texts, t => t.Contains(expectedId, StringComparison.Ordinal) || t.Contains("a@b.c", StringComparison.Ordinal));
    }

    [Fact]
    public void The_standard_profile_fills_names_mail_and_picture()
    {
        sdk.Identity = new SocialIdentity("333", "Ana", "Lind", "ana@x.y", "http://127.0.0.1/p.png");
        LoginAndWait();
        var fb = FacebookController.Instance;
        Assert.Equal(("333", "Ana", "Lind", "ana@x.y", "http://127.0.0.1/p.png"), (fb.FB_ID, fb.m_FirstName, fb.m_LastName, fb.m_Email, fb.m_ProfilePictureURL));
        Assert.Equal("Ana_Lind", fb.DisplayName());
    }

    /// <summary>
    /// The rows cover valid JSON of the wrong kind, text that does not parse, and an object with no
    /// fields. The identity's own 444 is not used as a fallback, so the id stays empty.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("not json")]
    [InlineData("{}")]
    public void A_profile_that_is_not_a_json_object_or_is_empty_answers_the_login_with_false(string raw)
    {
        sdk.Identity = new SocialIdentity("444", RawProfile: raw);
        LoginAndWait();
        Assert.Equal(["login:False"], answers);
        Assert.Equal("", FacebookController.Instance.FB_ID);
    }

    [Fact]
    public void Without_an_identity_the_login_is_cancelled_and_an_unavailable_sdk_answers_false()
    {
        LoginAndWait();
        Assert.Equal(["login:False"], answers);
        answers.Clear();
        sdk.Available = false;
        // An identity is present this time, so the refusal can only come from the SDK being
        // unavailable.
        sdk.Identity = new SocialIdentity("555");
        LoginAndWait();
        Assert.Equal(["login:False"], answers);
        Assert.False(FacebookController.Instance.IsInitialized());
    }

    [Fact]
    public void Login_while_logged_in_logs_out_first_and_a_profile_without_names_keeps_the_old_ones()
    {
        sdk.Identity = new SocialIdentity("666", "Ana", "Lind");
        LoginAndWait();
        answers.Clear();
        // Carries an id and nothing else: the id must be replaced while the names from the first
        // login stay.
        sdk.Identity = new SocialIdentity("777", RawProfile: "{\"id\":\"777\"}");
        LoginAndWait();
        // One Login call produced both entries, the logout first.
        Assert.Equal(["logout:True", "login:True"], answers);
        var fb = FacebookController.Instance;
        Assert.Equal(("777", "Ana", "Lind"), (fb.FB_ID, fb.m_FirstName, fb.m_LastName));
    }

    /// <summary>
    /// The first name decides: without it the user name is used even if a last name exists, and
    /// without a last name no underscore is added.
    /// </summary>
    [Theory]
    [InlineData("Ana", "", "user", "Ana")]
    [InlineData("Ana", "Lind", "user", "Ana_Lind")]
    [InlineData("", "Lind", "user", "user")]
    public void Display_name(string first, string last, string user, string expected)
    {
        var fb = FacebookController.Instance;
        (fb.m_FirstName, fb.m_LastName, fb.m_Username) = (first, last, user);
        Assert.Equal(expected, fb.DisplayName());
    }

    [Fact]
    public void App_events_carry_their_names_and_parameter_keys()
    {
        FacebookController.Instance.LogAppLaunched();
        // The activation is waited for; the two events after it are read without running a frame.
        RunUntil(() => sdk.AppActivations == 1, 30, "the app activation");
        FacebookController.Instance.LogAchievedLevelEvent(9);
        FacebookController.Instance.LogCompletedTutorialEvent("t1", true);
        // The level travels twice, as the event's float value and as a whole number under
        // fb_level.
        Assert.Equal(("fb_mobile_level_achieved", (float?)9f), (sdk.AppEvents[0].Name, sdk.AppEvents[0].Value));
        Assert.Equal(9, sdk.AppEvents[0].Parameters["fb_level"]);
        // The true passed for success is sent as the number 1.
        Assert.Equal(1, sdk.AppEvents[1].Parameters["fb_success"]);
    }
}
