/*
 * Plays the login dialogs from the message that opens them to the callback that ends them, by
 * raising events on AsyncMessageManager, clicking the real popup buttons and reading recorded
 * results. The constructor attaches the dialogs and replaces the two outcomes, continuing with a
 * login and completing the prompt, by lists. Tests of the prompt itself add a login handler
 * through LoginHandlerWith. Tests of the social account first call SocialAccountOfAnotherProfile,
 * which logs in and installs recorders, and then OpenSocialChoice, which relies on them. Nearly
 * everything used is static, so Dispose must undo it.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Choice = Qorvanguard.Game.Shell.AsyncLoginDialogs.Choice;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>
/// The login flow's dialogs on the message bus: the profile choice's buttons, its confirmation, the name entry's end,
/// and the choice between this device's profile and the one owning the social account.
/// </summary>
public sealed class LoginDialogTests : ShellTest
{
    /// <summary>
    /// Holds the user name of each login continued with, or null when the call carried no login.
    /// </summary>
    readonly List<string?> continued = [];
    /// <summary>
    /// Holds the flag of each finished login prompt; true is what a new local profile reports.
    /// </summary>
    readonly List<bool> completions = [];

    public LoginDialogTests()
    {
        PanelQORNetworkServerErrorPopUp.NetworkProbe = () => true;
        UIRoot.Create();
        AsyncLoginDialogs.Attach();
        AsyncLoginDialogs.ContinueWith = l => continued.Add(l?.userName);
        AsyncLoginHandler.Complete = completions.Add;
    }

    public override void Dispose()
    {
        // Only tests that called LoginHandlerWith have a handler. It listens on the shared message
        // bus, so one left subscribed would also answer the next test's events.
        handler?.UnSubscribeListener();
        AsyncLoginDialogs.Detach();
        AsyncGameManager.ResetForTests();
        FacebookController.ResetForTests();
        PanelPopupProfileSelection.ResetForTests();
        // A Load follows the Clear, as it follows each save in these tests, so that the login in
        // use matches what is stored.
        KX_AsyncMultiplayer.Clear();
        KX_AsyncMultiplayer.Load();
        AsyncLoginHandler.ResetForTests();
        AsyncMessageManager.ResetForTests();
        GameManager.IsLocalProfile = false;
        base.Dispose();
    }

    /// <summary>
    /// Assert.Single fails on two matches as well as on none, so this also proves that the question
    /// was not opened twice. Closed popups are left out by the active check.
    /// </summary>
    static PanelPopupCustomYesNo OpenQuestion(string tag) =>
        Assert.Single(EngineObject.FindAll<PanelPopupCustomYesNo>(), p => p.GameObject.ActiveSelf && p.strtag == tag);

    /// <summary>
    /// The confirmation is another popup class than the choice, so it has its own finder; apart
    /// from that the same single-match rule holds.
    /// </summary>
    static PanelPopupYesNo OpenConfirmation() =>
        Assert.Single(EngineObject.FindAll<PanelPopupYesNo>(), p => p.GameObject.ActiveSelf && p.strtag == AsyncLoginDialogs.CreateNewConfirmTag);

    /// <summary>
    /// The path starts at the popup's root, and the assert fails if no handler takes the click. The
    /// two frames let the popup close and the next dialog open before the test looks for it.
    /// </summary>
    void Click(PopUpBase popup, string path)
    {
        Assert.True(UIEvents.Send(popup.Transform.Find(path)!.GameObject, UIEvents.Click));
        Host.RunFrames(2);
    }

    /// <summary>Clicks the button showing the text; the popup's own labels decide which answer it gives.</summary>
    void ClickLabelled(PopUpBase popup, string text)
    {
        foreach (var path in new[] { "Box/Left", "Box/Right" })
        {
            // The text is matched on either side, so the test does not fix which side holds which
            // answer; that is left to the button table.
            var button = popup.Transform.Find(path)!;
            if (button.Find("Label")!.GetComponent<UILabel>()!.Text != text) continue;
            Assert.True(UIEvents.Send(button.GameObject, UIEvents.Click));
            Host.RunFrames(2);
            return;
        }
        Assert.Fail("no button shows " + text + ": " + string.Join(",", new[] { "Box/Left", "Box/Right" }.Select(p => popup.Transform.Find(p)!.Find("Label")!.GetComponent<UILabel>()!.Text)) + " body " + ((PanelPopupCustomYesNo)popup).Body);
    }

    /// <summary>
    /// The meaning of a button depends on the dialog's tag: left means "create" on the choice but
    /// "confirmed" on the confirmation. Closing the confirmation counts as its right button, back
    /// to the choice.
    /// </summary>
    [Theory]
    [InlineData(AsyncLoginDialogs.ProfileSelectTag, PopupButtonClick.RightButtonClick, Choice.Continue)]
    [InlineData(AsyncLoginDialogs.ProfileSelectTag, PopupButtonClick.LeftButtonClick, Choice.Create)]
    [InlineData(AsyncLoginDialogs.CreateNewConfirmTag, PopupButtonClick.LeftButtonClick, Choice.CreateConfirmed)]
    [InlineData(AsyncLoginDialogs.CreateNewConfirmTag, PopupButtonClick.RightButtonClick, Choice.BackToSelect)]
    [InlineData(AsyncLoginDialogs.CreateNewConfirmTag, PopupButtonClick.CloseButtonClick, Choice.BackToSelect)]
    public void The_button_table(string tag, PopupButtonClick button, Choice choice) =>
        Assert.Equal(choice, AsyncLoginDialogs.Buttons[(tag, button)]);

    // The name entry filters with the login settings' own kind of pattern; "|" (the tags' separator) goes whatever the kind.
    [Theory]
    [InlineData(RegexPatternType.pattern_alphabet_numbers, "Ada_{x}|9", "Adax9")]
    [InlineData(RegexPatternType.patter_numbers, "a1b2|3", "123")]
    [InlineData(RegexPatternType.pattern_alphabet_numbers_some_specials, "Ada_{x}|9 ?", "Ada_{x}9")]
    [InlineData(RegexPatternType.None, "Ada the|Bold#", "Ada theBold")]
    public void The_name_entry_keeps_the_characters_the_login_settings_pattern_allows(RegexPatternType type, string typed, string kept)
    {
        var manager = new GameObject("AsyncGameManager").AddComponent<AsyncGameManager>();
        // The pattern is set on the manager, and the popup's static source is expected to pick it
        // up from there.
        manager.loginsettings.loginsetting.patternType = type;
        // For "Ada_{x}|9 ?" the kind with some specials keeps the underscore and braces but drops
        // the bar, the space and the question mark. With None the space in "Ada the|Bold#"
        // survives, while the bar and the hash still go.
        Assert.Equal(kept, PanelAsyncLoginPopup.LoginSettingSource().PatternValidate(typed));
    }

    [Fact]
    public void Continue_on_the_found_profile_logs_into_it_as_a_returning_user_and_makes_no_local_profile()
    {
        var manager = new GameObject("AsyncGameManager").AddComponent<AsyncGameManager>();
        AsyncMessageManager.ShowUserChoiceSelection(new KX_Login { userName = "found_one" });
        Host.RunFrames(2);
        var question = OpenQuestion(AsyncLoginDialogs.ProfileSelectTag);
        Assert.Equal(string.Format(Localization.Get("k_POP_PROFILE_EXISTS"), "found_one"), question.Body);
        Assert.Equal(Localization.Get("k_POP_PROFILE_HEADER"), question.Title);
        Assert.True(question.restrictBackbutton);
        // The flag is checked before the click too, so it is the answer, not the opening of the
        // question, that makes the user a returning one.
        Assert.False(manager.isReturninguser);
        ClickLabelled(question, Localization.Get("k_BUTTON_CONTINUE"));
        // Exactly one login is continued, and completions stays empty because only the prompt for
        // a new profile reports there.
        Assert.Equal(["found_one"], continued);
        Assert.True(manager.isReturninguser);
        Assert.Empty(completions);
    }

    [Fact]
    public void Create_asks_once_more_and_Back_or_a_close_returns_to_the_choice()
    {
        AsyncMessageManager.ShowUserChoiceSelection(new KX_Login { userName = "found_two" });
        Host.RunFrames(2);
        ClickLabelled(OpenQuestion(AsyncLoginDialogs.ProfileSelectTag), Localization.Get("k_BUTTON_CREATE_NEW"));
        // Choosing "create" only opens the confirmation; nothing is completed until that is
        // answered.
        Assert.Empty(completions);
        var confirm = OpenConfirmation();
        Assert.Equal(Localization.Get("k_POP_PROFILE_CREATE"), confirm.Body);
        Assert.True(confirm.callbackOnEscape);
        Click(confirm, "Box/No");
        ClickLabelled(OpenQuestion(AsyncLoginDialogs.ProfileSelectTag), Localization.Get("k_BUTTON_CREATE_NEW"));
        // A close of the confirmation returns to the choice too, and the confirmation closes by itself.
        Click(OpenConfirmation(), "Box/Close");
        Assert.DoesNotContain(EngineObject.FindAll<PanelPopupYesNo>(), p => p.GameObject.ActiveSelf);
        // The result is not needed: the finder's own assert is the check that the choice is open
        // again.
        OpenQuestion(AsyncLoginDialogs.ProfileSelectTag);
        Assert.Empty(completions);
        Assert.Empty(continued);
    }

    /// <summary>
    /// Kept in a field so that Dispose can unsubscribe it; it stays null in tests that run without
    /// a handler.
    /// </summary>
    AsyncLoginHandler? handler;

    /// <summary>The online manager with a real login handler, whose prompt decides what a new profile is.</summary>
    void LoginHandlerWith(bool savedLogin, bool localProfile)
    {
        // The login is stored first and loaded after, and the handler is made last, so its prompt
        // meets the device state the test asked for.
        if (savedLogin) KX_AsyncMultiplayer.SaveLogin("saved_one", "", KX_AsyncMultiplayer.KX_Login_Type.UserName);
        KX_AsyncMultiplayer.Load();
        GameManager.IsLocalProfile = localProfile;
        var manager = new GameObject("AsyncGameManager").AddComponent<AsyncGameManager>();
        manager.asyncLoginhandler = handler = new AsyncLoginHandler(new AsyncLoginSettings());
    }

    [Theory]
    // The confirmed "create new" asks the login handler for its prompt: with nothing on the device and the facade
    // not up during start-up that is a new local profile, otherwise the name entry.
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Confirming_create_new_runs_the_login_handlers_prompt(bool savedLogin, bool localProfile, bool newLocalProfile)
    {
        LoginHandlerWith(savedLogin, localProfile);
        AsyncMessageManager.ShowUserChoiceSelection(new KX_Login { userName = "found_two" });
        Host.RunFrames(2);
        ClickLabelled(OpenQuestion(AsyncLoginDialogs.ProfileSelectTag), Localization.Get("k_BUTTON_CREATE_NEW"));
        Click(OpenConfirmation(), "Box/Yes");
        Host.RunFrames(2);
        // One completion with true is expected for a new local profile, and none otherwise.
        Assert.Equal(newLocalProfile ? [true] : [], completions);
        // In the third row the local flag was set beforehand and must simply survive, so it is
        // true there without any completion.
        Assert.Equal(newLocalProfile || localProfile, GameManager.IsLocalProfile);
        // The two outcomes exclude each other: the name entry is open exactly when no local
        // profile was made.
        Assert.Equal(!newLocalProfile, AsyncLoginDialogs.LoginPopup is not null);
        Assert.Empty(continued);
    }

    [Fact]
    public void Continue_with_no_profile_on_offer_runs_the_login_prompt_instead()
    {
        // A login is saved so that the prompt leads to the name entry; with nothing on the device
        // it would make a local profile and open no popup.
        LoginHandlerWith(savedLogin: true, localProfile: false);
        // Choose is called directly, without a profile choice having been shown, so there is no
        // login to continue with.
        AsyncLoginDialogs.Choose(Choice.Continue);
        Host.RunFrames(2);
        Assert.Empty(continued);
        Assert.NotNull(AsyncLoginDialogs.LoginPopup);
        Assert.False(AsyncGameManager.GetInstance!.isReturninguser);
    }

    // A login failure without words from the service (a lost connection) still ends in the login popup.
    [Theory]
    [InlineData("k_POP_PROFILE_TAKEN")]
    [InlineData("")]
    [InlineData(null)]
    public void A_login_message_closes_the_name_entry_and_a_destroyed_entry_is_not_reused(string? key)
    {
        // Null and the empty string are passed on as they are, since there is no key to look up;
        // both must give a message with an empty body.
        string? text = key is { Length: > 0 } ? Localization.Get(key) : key;
        var names = new List<string?>();
        AsyncMessageManager.OnShowLoginPopUp(names.Add);
        Host.RunFrames(2);
        var entry = AsyncLoginDialogs.LoginPopup;
        Assert.NotNull(entry);
        // The callback handed over with the event is the one the popup carries, so calling it
        // stands for submitting a name.
        entry.CreateLoginCallback!("Brannoc");
        Assert.Equal(["Brannoc"], names);

        AsyncMessageManager.OnShowLoginMessage(text);
        Host.RunFrames(2);
        Assert.Null(AsyncLoginDialogs.LoginPopup);
        // The message itself: its one button closes it.
        var message = Assert.IsType<PanelPopupOk>(PopupManager.Current);
        Assert.Equal(("Ok", Localization.Get("k_POP_LOGIN_HEADER"), text ?? ""), (message.CallbackTag, message.Title, message.Body));
        message.Press(PopupButtonClick.CenterButtonClick);
        Assert.False(message.IsOpen);

        AsyncMessageManager.OnShowLoginPopUp(names.Add);
        Host.RunFrames(2);
        // The popup object is destroyed from outside, without the dialogs being told. The property
        // must then read null, and the next event must build a new entry instead of touching the
        // dead one.
        EngineObject.Destroy(AsyncLoginDialogs.LoginPopup!.GameObject);
        Host.RunFrames(1);
        Assert.Null(AsyncLoginDialogs.LoginPopup);
        AsyncMessageManager.OnShowLoginPopUp(names.Add);
        Host.RunFrames(2);
        Assert.NotNull(AsyncLoginDialogs.LoginPopup);
    }

    // ---- A social account that belongs to another profile ----

    const string DeviceUser = "this_device", OwnerUser = "owner_of_fb", SocialId = "fb_ada_01";
    /// <summary>
    /// Filled by the Reload hook in place of a real restart, so a test can see which kind was asked
    /// for and for which user.
    /// </summary>
    readonly List<(PanelReloadRestart.eRestartType Type, string User)> reloads = [];
    /// <summary>
    /// Filled by the RequestProfile hook while the choice opens; OpenSocialChoice then answers
    /// these requests by their tag.
    /// </summary>
    readonly List<(string User, string Tag)> profileRequests = [];

    /// <summary>This device logged in as <see cref="DeviceUser"/>, the social SDK as <see cref="SocialId"/>, the online manager listening.</summary>
    DesktopSocialSdk SocialAccountOfAnotherProfile()
    {
        KX_AsyncMultiplayer.SaveLogin(DeviceUser, "", KX_AsyncMultiplayer.KX_Login_Type.UserName);
        KX_AsyncMultiplayer.Load();
        var sdk = new DesktopSocialSdk { Identity = new SocialIdentity(SocialId, "Ada", "Vane") };
        FacebookController.Sdk = sdk;
        // The social login needs some frames to finish. The id is asserted before going on, since
        // the tests compare it with the owner's id.
        FacebookController.Instance.Login(null);
        Host.RunFrames(4);
        Assert.Equal(SocialId, FacebookController.Instance.FB_ID);
        new GameObject("AsyncGameManager").AddComponent<AsyncGameManager>();
        AsyncGameManager.Reload = (type, user) => reloads.Add((type, user));
        PanelPopupProfileSelection.RequestProfile = (user, _, tag) => profileRequests.Add((user, tag));
        return sdk;
    }

    /// <summary>
    /// The display name differs from the user name, so a test can tell which of the two a label
    /// shows.
    /// </summary>
    static KX_Login Owner(string fbId) => new() { userName = OwnerUser, name = "Ada the Bold", FB_ID = fbId };

    /// <summary>The sync event, the profile requests answered as the service would, and the open dialog.</summary>
    [Fact]
    public void The_social_disconnect_question_is_reported_as_its_screen_and_No_only_closes_it()
    {
        AsyncGameManager.AskFacebookLogout!();
        Host.RunFrames(2);
        var question = OpenQuestion(AsyncLoginDialogs.FacebookLogoutTag);
        // The screen name is read while the question is still open, as it follows the popup on
        // display.
        Assert.Equal(KXA.eScreenNames.Pop_Up_Facebook_Logout, KXA.CurrentScreen());
        Assert.Equal(Localization.Get("k_POP_LOGIN_FB_DISC"), question.Body);
        ClickLabelled(question, Localization.Get("k_BUTTON_NO"));
        Host.RunFrames(2);
        Assert.False(question.GameObject.ActiveSelf);
        Assert.Empty(continued);
        Assert.Empty(completions);
    }

    /// <summary>
    /// SocialAccountOfAnotherProfile has to run first, because it installs the recorder that fills
    /// the requests.
    /// </summary>
    PanelPopupProfileSelection OpenSocialChoice(KX_Login owner)
    {
        AsyncMessageManager.OnSyncSocialAccount(KX_AsyncMultiplayer.KX_Login_Type.Facebook, owner);
        Host.RunFrames(3);
        var popup = Assert.Single(EngineObject.FindAll<PanelPopupProfileSelection>(), p => p.GameObject.ActiveSelf && p.IsOpen);
        // Each recorded request is answered with a small profile under its own tag, so the answer
        // reaches the right column. Answering must not ask for another profile, since adding to
        // the list during this loop would throw.
        foreach (var (user, tag) in profileRequests) popup.OnGetProfileSuccess(new KX_User { userName = user, customData = "{\"level\":7}" }, tag);
        return popup;
    }

    static string Text(PopUpBase popup, string path) => popup.Transform.Find(path)!.GetComponent<UILabel>()!.Text;

    [Fact]
    public void The_social_choice_closes_the_name_entry_and_shows_both_profiles_with_a_select_button_each()
    {
        SocialAccountOfAnotherProfile();
        // The name entry is opened first so that the test can show the social choice taking its
        // place.
        AsyncMessageManager.OnShowLoginPopUp(_ => { });
        Host.RunFrames(2);
        Assert.NotNull(AsyncLoginDialogs.LoginPopup);

        var popup = OpenSocialChoice(Owner(SocialId));
        Assert.Null(AsyncLoginDialogs.LoginPopup);
        Assert.Equal(AsyncLoginDialogs.SyncFacebookTag, popup.CallbackTag);
        // The account's owner is asked for first and goes left; this device's profile goes right.
        Assert.Equal([(OwnerUser, PanelPopupProfileSelection.Left), (DeviceUser, PanelPopupProfileSelection.Right)], profileRequests);
        Assert.Equal(OwnerUser, popup.leftProfile!.labelName!.Text);
        Assert.Equal(DeviceUser, popup.rightProfile!.labelName!.Text);
        // The info line uses the owner's display name, while the column headings above use user
        // names.
        Assert.Equal(string.Format(Localization.Get("k_POP_PROFILE_EXISTS_L"), "Ada the Bold"), popup.labelInfo!.Text);
        Assert.Equal(Localization.Get("k_POP_PROFILE_HEADER"), Text(popup, "Box/Header/Label"));
        Assert.Equal(Localization.Get("k_BUTTON_SELECT"), Text(popup, "Box/LeftSelect/Label"));
        Assert.Equal(Localization.Get("k_BUTTON_SELECT"), Text(popup, "Box/RightSelect/Label"));
        Assert.Equal(KXA.eScreenNames.Pop_Up_Profile_Select, KXA.CurrentScreen());
        Host.RunFrames(2);
        foreach (var name in new[] { OwnerUser, DeviceUser, "Ada the Bold" })
            Assert.Contains(Backend.LastTexts, t => t.Contains(name, StringComparison.Ordinal));
    }

    [Theory]
    // The account's column restarts into its profile; a profile whose social id is not the logged-in one is refused.
    [InlineData("Box/LeftSelect", SocialId, true)]
    [InlineData("Box/LeftSelect", "fb_someone_else", false)]
    // This device's column and the close button keep the current profile.
    [InlineData("Box/RightSelect", SocialId, false)]
    [InlineData("Box/Close", SocialId, false)]
    public void Each_button_of_the_social_choice(string button, string ownerFbId, bool switches)
    {
        var sdk = SocialAccountOfAnotherProfile();
        var popup = OpenSocialChoice(Owner(ownerFbId));
        Assert.True(UIEvents.Send(popup.Transform.Find(button)!.GameObject, UIEvents.Click));
        Host.RunFrames(2);

        Assert.False(popup.IsOpen);
        // Only the left button with a matching social id switches: it asks for a reset restart
        // into the owner's profile and keeps the social login. The other rows start no reload, log
        // out of the social account and leave this device's user in place.
        if (switches)
        {
            Assert.Equal([(PanelReloadRestart.eRestartType.ResetRestart, OwnerUser)], reloads);
            Assert.True(sdk.IsLoggedIn);
        }
        else
        {
            Assert.Empty(reloads);
            Assert.False(sdk.IsLoggedIn);
            Assert.Equal(DeviceUser, KX_AsyncMultiplayer.UserName);
        }
    }

    /// <summary>
    /// The guest text needs both a guest flag and an empty social id: a guest with an id, or an
    /// ordinary user without one, goes by name. Expected values starting with "k_" are text keys
    /// and are looked up first.
    /// </summary>
    [Theory]
    [InlineData(true, "", "k_POP_LOGIN_GUEST")]
    [InlineData(true, SocialId, "Ada the Bold")]
    [InlineData(false, "", "Ada the Bold")]
    public void A_profile_is_named_by_its_name_and_a_guest_without_a_social_id_as_the_guest(bool guest, string fbId, string shown) =>
        Assert.Equal(shown.StartsWith("k_", StringComparison.Ordinal) ? Localization.Get(shown) : shown,
            AsyncLoginDialogs.User(new KX_Login { userName = "u1", name = "Ada the Bold", IsGuest = guest, FB_ID = fbId }));

    [Fact]
    public void This_devices_column_names_a_local_profile_without_an_account_as_the_guest()
    {
        // With no stored login there is no user name to show, so the column falls back to the
        // guest text; after a login is saved and loaded the same call gives its user name.
        KX_AsyncMultiplayer.Clear();
        KX_AsyncMultiplayer.Load();
        Assert.Equal(Localization.Get("k_POP_LOGIN_GUEST"), ProfileColumnStats.Local().UserName);
        KX_AsyncMultiplayer.SaveLogin(DeviceUser, "", KX_AsyncMultiplayer.KX_Login_Type.UserName);
        KX_AsyncMultiplayer.Load();
        Assert.Equal(DeviceUser, ProfileColumnStats.Local().UserName);
    }
}
