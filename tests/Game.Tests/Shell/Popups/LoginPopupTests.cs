/*
 * Drives the name-entry popup and the profile-choice popup through a simulated host: a test opens
 * a popup, feeds it typed text, clicks or login messages, runs frames, then reads the popup's
 * state, the drawn texts or the recorded answers. Names to be created land in a list in place of a
 * login, and profile requests land in a list until the test itself hands over a reply. Network
 * state, name limits and profile requests come from static hooks that outlive a test instance, so
 * they are reset in Dispose, and in a finally block where a test changes more of them. Input needs
 * frames to run before its effect can be checked.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The name-entry popup's filter and limits as the player types, its create and social answers, and the profile choice's columns.</summary>
public sealed class LoginPopupTests : ShellTest
{
    /// <summary>
    /// Receives the names the popup sends through CreateLoginCallback, in order and with repeats,
    /// so comparing the whole list also proves that nothing was sent twice. xUnit builds a new
    /// instance per test case, so it starts empty.
    /// </summary>
    readonly List<string> created = [];

    public LoginPopupTests()
    {
        // Answers "online" so that the network check does not stop a create; the test without a
        // network swaps the probe after typing.
        PanelQORNetworkServerErrorPopUp.NetworkProbe = () => true;
        UIRoot.Create();
    }

    public override void Dispose()
    {
        // The static hooks are put back before the base class tears down. For tests that already
        // reset in a finally block this is a second reset, so resetting must stay repeatable.
        PanelAsyncLoginPopup.ResetForTests();
        PanelPopupProfileSelection.ResetForTests();
        base.Dispose();
    }

    PanelAsyncLoginPopup OpenLogin()
    {
        // The answer callback passed here ignores everything; a test that cares about the answer
        // replaces popup.callback afterwards.
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelAsyncLoginPopup>(PanelAsyncLoginPopup.Template, PanelAsyncLoginPopup.PopupTag, (_, _, _) => { });
        popup.CreateLoginCallback = created.Add;
        Host.RunFrames(2);
        return popup;
    }

    /// <summary>
    /// Builds the expected text from the same localization entry the popup uses, so a change of
    /// wording does not break the tests but a wrong number does.
    /// </summary>
    static string Loc(string key, object arg) => string.Format(Localization.Get(key), arg);

    void Type(PanelAsyncLoginPopup popup, string text)
    {
        // The text goes to the backend and not to the popup, so the field has to hold the
        // selection first or the characters would not reach it.
        popup.UIinput!.Select();
        Backend.TypeText(text);
        Host.RunFrames(2);
    }

    [Fact]
    public void The_popup_opens_empty_with_the_minimum_the_limit_note_the_placeholder_and_create_unpressable_and_the_social_button_hidden()
    {
        var popup = OpenLogin();
        Assert.Equal("", popup.UIinput!.Value);
        Assert.Equal(Loc("k_POP_LOGIN_CHAR_MIN", 4), popup.Message);
        Assert.Equal(Loc("k_AL_CHAR_LIMIT", 12), popup.labelcharlimit!.Text);
        Assert.Equal(12, popup.UIinput.CharacterLimit);
        Assert.Equal(Localization.Get("k_POP_LOGIN_ENTER"), popup.labelusernamedummy!.Text);
        Assert.Equal(Localization.Get("k_BUTTON_CREATE"), popup.labelCreatebtn!.Text);
        Assert.False(popup.CanCreate);
        Assert.Equal(popup.colorInactive, popup.spriteCreate!.Color);
        Assert.False(popup.Transform.Find("Box/ButtonFB")!.GameObject.ActiveSelf);
        // With the social button hidden, the create button is expected at x 0 within the box.
        Assert.Equal(0f, popup.Transform.Find("Box/ButtonCreate")!.LocalPosition.X);
        Assert.Contains(Localization.Get("k_POP_LOGIN_TITLE"), Backend.LastTexts);
    }

    /// <summary>
    /// The columns are the typed text, what the field keeps, the message key (empty for no message)
    /// and whether create can be pressed. In the long row the first twelve characters are "Ab!c
    /// d-e.f?g"; dropping the five refused ones leaves "Abcdefg", seven long and so valid. "!!!!"
    /// loses everything and falls back to the minimum message.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", "k_POP_LOGIN_CHAR_MIN", false)]
    [InlineData("abcd", "abcd", "", true)]
    [InlineData("Commander_12", "Commander_12", "", true)]
    // The field holds the maximum: a thirteenth character is not taken.
    [InlineData("Commander_123", "Commander_12", "", true)]
    // Typed at once, the field takes its twelve characters first and the pattern then drops the refused ones.
    [InlineData("Ab!c d-e.f?g,h;i:jk l", "Abcdefg", "", true)]
    [InlineData("ab##cd", "abcd", "", true)]
    [InlineData("a\tb\u0007cd", "abcd", "", true)]
    [InlineData("!!!!", "", "k_POP_LOGIN_CHAR_MIN", false)]
    public void Each_change_drops_refused_characters_then_checks_the_length(string typed, string kept, string messageKey, bool pressable)
    {
        var popup = OpenLogin();
        Type(popup, typed);
        Assert.Equal(kept, popup.UIinput!.Value);
        Assert.Equal(messageKey.Length == 0 ? "" : Loc(messageKey, messageKey.EndsWith("MAX") ? 12 : 4), popup.Message);
        Assert.Equal(pressable, popup.CanCreate);
        Assert.Equal(pressable ? popup.colorActive : popup.colorInactive, popup.spriteCreate!.Color);
        // The field's text colour follows the same verdict as the button, so both must change
        // together.
        Assert.Equal(pressable ? Color.White : new Color(230, 64, 52), popup.UIinput.Label!.Color);
    }

    [Fact]
    public void Deleting_everything_shows_the_minimum_again_and_the_placeholder()
    {
        var popup = OpenLogin();
        Type(popup, "Warden");
        Assert.True(popup.CanCreate);
        Assert.Equal("", popup.labelusernamedummy!.Text);
        // "Warden" has six letters, so six presses empty the field; frames run after every press
        // so that each deletion is handled as its own change.
        for (int i = 0; i < 6; i++) { Backend.PressKey(Key.Backspace); Host.RunFrames(2); }
        Assert.Equal("", popup.UIinput!.Value);
        Assert.Equal(Loc("k_POP_LOGIN_CHAR_MIN", 4), popup.Message);
        Assert.Equal(Localization.Get("k_POP_LOGIN_ENTER"), popup.labelusernamedummy.Text);
        Assert.False(popup.CanCreate);
    }

    [Fact]
    public void The_limits_and_pattern_come_from_the_login_settings()
    {
        // The pattern names the characters to drop, not those to keep: this one removes whatever
        // is not a digit.
        var rule = new LoginNameRule { minimumCharacters = 2, maximumCharacters = 5, pattern = "[^0-9]" };
        PanelAsyncLoginPopup.LoginSettingSource = () => rule;
        try
        {
            var popup = OpenLogin();
            Assert.Equal(5, popup.UIinput!.CharacterLimit);
            // The field takes five characters, "a1b2c", and the pattern leaves "12". Two
            // characters just meet the minimum of 2, hence no message.
            Type(popup, "a1b2c3d4e5f6");
            Assert.Equal("12", popup.UIinput.Value);
            Assert.Equal("", popup.Message);
            // A name set from elsewhere is held to the same maximum.
            popup.UIinput.Value = "1234567";
            Assert.Equal("12345", popup.UIinput.Value);
        }
        finally { PanelAsyncLoginPopup.ResetForTests(); }
    }

    [Fact]
    public void Create_clicked_sends_a_valid_name_once_and_shows_the_busy_overlay_an_empty_one_nothing()
    {
        var popup = OpenLogin();
        // Calls the handler directly because the button is unpressable while the field is empty;
        // the handler has to refuse an empty name by itself.
        popup.OnButtonClick_Create();
        Assert.Equal(Localization.Get("k_POP_LOGIN_ERROR_EMPTY"), popup.Message);
        Assert.Empty(created);
        Type(popup, "Warden");
        // This time the click goes through the backend to the object at that path, which also
        // proves the button is wired to the handler.
        Assert.True(Backend.Click("PanelLoginPopup/Box/ButtonCreate"));
        Host.RunFrames(2);
        Assert.Equal(["Warden"], created);
        Assert.Equal("", popup.Message);
        Assert.True(popup.IsBusy);
        Assert.Equal(PanelAsyncLoginPopup.LoginType.UserName, PanelLocked.currentLoginType);
    }

    [Fact]
    public void Create_without_a_network_floats_the_notice_and_keeps_the_popup()
    {
        var popup = OpenLogin();
        Type(popup, "Warden");
        // Switched off after a valid name is typed, so the missing network is the one thing that
        // can stop the create.
        PanelQORNetworkServerErrorPopUp.NetworkProbe = () => false;
        popup.OnButtonClick_Create();
        Assert.Empty(created);
        Assert.Contains(Localization.Get("k_POP_NETWORK_INACTIVE"), FloatingText.Shown);
        Assert.False(popup.IsBusy);
        Assert.True(popup.IsOpen);
    }

    [Fact]
    public void CreateLogin_checks_the_length_only_when_told_to()
    {
        var popup = OpenLogin();
        // Three letters are below the minimum of 4, so the checked call returns false and sends
        // nothing.
        Assert.False(popup.CreateLogin("abc", true));
        Assert.Equal(Localization.Get("k_POP_LOGIN_ERROR"), popup.Message);
        // Without the check even an empty name goes out. The list then holds that one entry, which
        // confirms that "abc" was not sent.
        Assert.True(popup.CreateLogin("", false));
        Assert.Equal([""], created);
    }

    [Fact]
    public void A_social_link_names_the_account_by_its_id_and_closes_a_frame_later_any_other_link_empties_the_field()
    {
        var popup = OpenLogin();
        var answers = new List<PopupButtonClick>();
        // Records the button the popup reports on closing, to show that it closes once and with
        // the close answer.
        popup.callback = (_, b, _) => answers.Add(b);
        Type(popup, "Warden");
        // The login flow's reports of a linked account, as it raises them.
        AsyncMessageManager.OnLinkingSocialAccount(KX_AsyncMultiplayer.KX_Login_Type.Google, "t", true);
        Assert.Equal("", popup.UIinput!.Value);
        Assert.True(popup.IsOpen);
        var social = Qorvanguard.Game.Liveops.Social.FacebookController.Instance;
        // Both values must be in place before the message is raised: the id becomes the created
        // name, while the first name is what the field shows.
        social.FB_ID = "fb-77";
        social.m_FirstName = "Ysolde";
        AsyncMessageManager.OnLinkingSocialAccount(KX_AsyncMultiplayer.KX_Login_Type.Facebook, "t", true);
        Assert.Equal(["fb-77"], created);
        Assert.Equal("Ysolde", popup.UIinput.Value);
        // Still open straight after the message; the closing happens while the next frames run.
        Assert.True(popup.IsOpen);
        Host.RunFrames(2);
        Assert.False(popup.IsOpen);
        Assert.Equal([PopupButtonClick.CloseButtonClick], answers);
    }

    [Fact]
    public void A_login_message_checks_the_typed_name_again_while_the_popup_is_open()
    {
        var popup = OpenLogin();
        Type(popup, "Warden");
        Assert.True(popup.CanCreate);
        // A name that came in some other way than typing (a social name, a paste) is filtered and checked on the message.
        PanelAsyncLoginPopup.LoginSettingSource = static () => new LoginNameRule { minimumCharacters = 8, maximumCharacters = 12 };
        // "Warden" passed the minimum of 4 when typed but is too short for 8. Changing the source
        // alone checks nothing again, so this message is what triggers it, and the length text
        // ends up in place of "Taken".
        AsyncMessageManager.OnShowLoginMessage("Taken");
        Assert.False(popup.CanCreate);
        Assert.Equal(Loc("k_POP_LOGIN_CHAR_MIN", 8), popup.Message);
    }

    [Fact]
    public void The_profile_choice_on_a_local_profile_fills_the_right_column_at_once_and_the_left_one_on_its_reply()
    {
        var asked = new List<(string, bool, string)>();
        // Records the user name, a flag and the column tag without answering, so the test decides
        // when a reply arrives and for which column.
        PanelPopupProfileSelection.RequestProfile = (u, f, t) => asked.Add((u, f, t));
        PanelPopupProfileSelection.IsLoginCreated = () => false;
        GameManager.IsLocalProfile = true;
        ProfileColumnStats.Local = () => new ProfileColumnStats { UserName = "device", level = 7, rare = 3, gold = 1200 };
        try
        {
            var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupProfileSelection>("PanelPopupProfileSelection", "YESNO_SyncFacebook", (_, _, _) => { });
            Host.RunFrames(1);
            popup.ShowPopup("Choose", "Which one?", "Select", "Select", "ravenna", "device", "YESNO_SyncFacebook");
            // The right column is filled from the local stats, so the left one alone is requested,
            // with the flag true; with a login the flag is false.
            Assert.Equal([("ravenna", true, "LEFT")], asked);
            Assert.True(popup.IsRightprofileloaded);
            Assert.False(popup.IsLeftprofileloaded);
            Host.RunFrames(2);
            Assert.Contains("Level 7", Backend.LastTexts);
            Assert.Contains("x1200", Backend.LastTexts);
            // The tag ties a reply to its column. "OTHER" matches neither, so the same data
            // changes nothing until it comes tagged "LEFT".
            popup.OnGetProfileSuccess(new KX_User { userName = "ravenna", customData = "{\"level\":31,\"legendary\":2}" }, "OTHER");
            Assert.False(popup.IsLeftprofileloaded);
            popup.OnGetProfileSuccess(new KX_User { userName = "ravenna", customData = "{\"level\":31,\"legendary\":2}" }, "LEFT");
            Assert.True(popup.IsLeftprofileloaded);
            Assert.Equal("Level 31", popup.leftProfile!.PlayerStats!.Level);
            Assert.Equal("x2", popup.leftProfile.PlayerStats.LegendaryCount);
            Host.RunFrames(1);
            Assert.Contains("ravenna", Backend.LastTexts);
        }
        finally { PanelPopupProfileSelection.ResetForTests(); }
    }

    [Fact]
    public void The_profile_choice_with_a_login_asks_for_the_left_profile_now_and_the_right_one_a_frame_later()
    {
        var asked = new List<(string, bool, string)>();
        PanelPopupProfileSelection.RequestProfile = (u, f, t) => asked.Add((u, f, t));
        PanelPopupProfileSelection.IsLoginCreated = () => true;
        try
        {
            var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupProfileSelection>("PanelPopupProfileSelection", "YESNO_SyncFacebook", (_, _, _) => { });
            Host.RunFrames(1);
            popup.ShowPopup("Choose", "Which one?", "Select", "Select", "ravenna", "device", "YESNO_SyncFacebook");
            Assert.Equal([("ravenna", false, "LEFT")], asked);
            Host.RunFrames(2);
            Assert.Equal([("ravenna", false, "LEFT"), ("device", false, "RIGHT")], asked);
            // A reply without custom data leaves the column empty.
            popup.OnGetProfileSuccess(new KX_User { userName = "device" }, "RIGHT");
            // Loaded means that the reply has arrived, not that it held stats: the stats stay null
            // here.
            Assert.True(popup.IsRightprofileloaded);
            Assert.Null(popup.rightProfile!.PlayerStats);
            // The buttons answer crosswise: the one under LeftSelect reports the right click and
            // the one under RightSelect the left click.
            Assert.Equal(PopupButtonClick.RightButtonClick, Press(popup, "Box/LeftSelect"));
            Assert.Equal(PopupButtonClick.LeftButtonClick, Press(popup, "Box/RightSelect"));
        }
        finally { PanelPopupProfileSelection.ResetForTests(); }
    }

    /// <summary>
    /// Sends a click straight to the object at the path and returns the answer the popup gives, or
    /// None if it gives none. The callback is swapped for the duration and put back, so a test's
    /// own callback survives.
    /// </summary>
    static PopupButtonClick Press(PopUpBase popup, string path)
    {
        var got = PopupButtonClick.None;
        var keep = popup.callback;
        popup.callback = (_, b, _) => got = b;
        UIEvents.Send(popup.Transform.Find(path)!.GameObject, UIEvents.Click);
        popup.callback = keep;
        return got;
    }
}
