using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The login flow's dialogs: the name entry, the login messages and the choice of a profile found for this device
/// ("YESNO_ProfileSelect": Continue or Create, Create asking once more), and the choice between this device's profile
/// and the one that owns the social account just logged into ("YESNO_SyncFacebook"). What each button does is the
/// table <see cref="Buttons"/>; the custom question reports its yes text as Right (Continue), the confirmation its yes as
/// Left, and the profile choice's template reports its left column (the account's profile) as Right.
/// </summary>
public static class AsyncLoginDialogs
{
    public const string ProfileSelectTag = "YESNO_ProfileSelect", CreateNewConfirmTag = "YESNO_CreateNewConfirm", FacebookLogoutTag = "FacebookLogout",
        SyncFacebookTag = "YESNO_SyncFacebook", ProfileSelectionTemplate = "PanelPopupProfileSelection", LoginMessageTag = "Ok";

    public enum Choice { None, Continue, Create, CreateConfirmed, BackToSelect, SwitchToAccountProfile, KeepThisProfile }

    /// <summary>(popup tag, button) → what the player chose.</summary>
    public static readonly IReadOnlyDictionary<(string Tag, PopupButtonClick Button), Choice> Buttons = new Dictionary<(string, PopupButtonClick), Choice>
    {
        [(ProfileSelectTag, PopupButtonClick.RightButtonClick)] = Choice.Continue,
        [(ProfileSelectTag, PopupButtonClick.LeftButtonClick)] = Choice.Create,
        [(CreateNewConfirmTag, PopupButtonClick.LeftButtonClick)] = Choice.CreateConfirmed,
        [(CreateNewConfirmTag, PopupButtonClick.RightButtonClick)] = Choice.BackToSelect,
        [(CreateNewConfirmTag, PopupButtonClick.CloseButtonClick)] = Choice.BackToSelect,
        [(SyncFacebookTag, PopupButtonClick.RightButtonClick)] = Choice.SwitchToAccountProfile,
        [(SyncFacebookTag, PopupButtonClick.LeftButtonClick)] = Choice.KeepThisProfile,
        [(SyncFacebookTag, PopupButtonClick.CloseButtonClick)] = Choice.KeepThisProfile,
    };

    /// <summary>Logs into the offered profile; tests see the call instead.</summary>
    internal static Action<KX_Login?> ContinueWith = DefaultContinue;

    static void DefaultContinue(KX_Login? login) => AsyncGameManager.GetInstance?.asyncLoginhandler?.Login(login);

    /// <summary>
    /// The login handler's own prompt: a guest account without a saved login or local profile (a new local profile
    /// while the facade is not up during start-up), the name entry otherwise.
    /// </summary>
    static void AskLoginPrompt() => AsyncGameManager.GetInstance?.ShowLoginPopUp();

    /// <summary>Restarts into the profile that owns the social account; false when refused. Tests see the call instead.</summary>
    internal static Func<KX_Login, bool> SwitchTo = DefaultSwitch;

    static bool DefaultSwitch(KX_Login login) => AsyncGameManager.GetInstance?.RestartIntoSocialProfile(login) == true;

    static PanelAsyncLoginPopup? loginPopup;
    static KX_Login? offered;
    static bool attached;
    static AsyncLoginSettings? rulesFor;
    static LoginNameRule? rule;

    /// <summary>The name entry open or queued, if it was not destroyed meanwhile.</summary>
    public static PanelAsyncLoginPopup? LoginPopup => loginPopup is { } p && p && !p.IsDestroyed ? p : null;

    public static void Attach()
    {
        if (attached) return;
        attached = true;
        AsyncMessageManager.ShowLoginPopUpEvent += ShowLoginPopUp;
        AsyncMessageManager.ShowLoginMessageEvent += ShowLoginMessage;
        AsyncMessageManager.ShowUserChoiceSelectionEvent += ShowProfileChoice;
        AsyncMessageManager.ShowProfileSelectionEvent += ShowProfileList;
        AsyncMessageManager.SyncSocialAccount += ShowSocialProfileChoice;
        PanelAsyncLoginPopup.LoginSettingSource = NameRule;
        AsyncGameManager.AskFacebookLogout = ShowFacebookLogout;
    }

    /// <summary>"Disconnect your social account?": only Yes logs out of the social network.</summary>
    static void ShowFacebookLogout()
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", FacebookLogoutTag, (tag, button, p) =>
        {
            if (button == PopupButtonClick.RightButtonClick) Liveops.Social.FacebookController.Instance.Logout();
            p.ClosePopup(true);
        });
        popup.ShowPopup("k_POP_LOGIN_FB_DISC_TITLE", LocalizedText.Get("k_POP_LOGIN_FB_DISC"), LocalizedText.Get("k_BUTTON_YES"), LocalizedText.Get("k_BUTTON_NO"), FacebookLogoutTag, null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Facebook_Logout);
    }

    public static void Detach()
    {
        attached = false;
        AsyncMessageManager.ShowLoginPopUpEvent -= ShowLoginPopUp;
        AsyncMessageManager.ShowLoginMessageEvent -= ShowLoginMessage;
        AsyncMessageManager.ShowUserChoiceSelectionEvent -= ShowProfileChoice;
        AsyncMessageManager.ShowProfileSelectionEvent -= ShowProfileList;
        AsyncMessageManager.SyncSocialAccount -= ShowSocialProfileChoice;
        PanelAsyncLoginPopup.LoginSettingSource = static () => PanelAsyncLoginPopup.DefaultRule;
        if (AsyncGameManager.AskFacebookLogout == ShowFacebookLogout) AsyncGameManager.AskFacebookLogout = null;
        loginPopup = null;
        offered = null;
        ContinueWith = DefaultContinue;
        SwitchTo = DefaultSwitch;
    }

    /// <summary>The name entry's rule from the online manager's login settings (limits and filter); "|" is never kept, so no name can forge the "|||" separator.</summary>
    static LoginNameRule NameRule()
    {
        if (AsyncGameManager.GetInstance?.loginsettings is not { } settings) return PanelAsyncLoginPopup.DefaultRule;
        if (!ReferenceEquals(settings, rulesFor) || rule is null)
        {
            rulesFor = settings;
            rule = new LoginNameRule
            {
                minimumCharacters = settings.loginsetting.minimumCharacters,
                maximumCharacters = settings.loginsetting.maximumCharacters,
                pattern = RegexCheck.UserNamePatternOf(settings.loginsetting.patternType),
            };
        }
        return rule;
    }

    static void ShowLoginPopUp(Action<string?>? callback)
    {
        var popup = LoginPopup ?? PopupManager.GetInstance.ActivatePopUp<PanelAsyncLoginPopup>(PanelAsyncLoginPopup.Template, PanelAsyncLoginPopup.PopupTag);
        popup.SetLoginInfo(name => callback?.Invoke(name));
        loginPopup = popup;
    }

    /// <summary>
    /// A login message ends the name entry: the answer to the name came. A failure the service gave no words for is
    /// still shown, under the login header, so the player learns the name entry ended.
    /// </summary>
    static void ShowLoginMessage(string? message)
    {
        if (LoginPopup is { } open) open.ClosePopup(true);
        loginPopup = null;
        Platform.Diagnostics.Debug.Log(message);
        // Its one button only closes it.
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", LoginMessageTag, static (_, _, p) => p.ClosePopup(true));
        popup.ShowCustomPopup(LocalizedText.Get("k_POP_LOGIN_HEADER"), message ?? "", LocalizedText.Get("k_BUTTON_OK"));
    }

    static void ShowProfileList(List<KX_Login>? logins)
    {
        if (logins is { Count: > 0 }) ShowProfileChoice(logins[0]);
    }

    static void ShowProfileChoice(KX_Login? login)
    {
        if (login == null) return;
        offered = login;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", ProfileSelectTag, OnButton);
        popup.ShowPopup(LocalizedText.Get("k_POP_PROFILE_HEADER"), string.Format(LocalizedText.Get("k_POP_PROFILE_EXISTS"), User(login)),
            LocalizedText.Get("k_BUTTON_CONTINUE"), LocalizedText.Get("k_BUTTON_CREATE_NEW"), ProfileSelectTag, null);
        popup.restrictBackbutton = true;
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Profile_New_Continue);
    }

    /// <summary>A profile's name as the player knows it: a guest without a social id is "the guest".</summary>
    public static string User(KX_Login login) =>
        login.IsGuest && string.IsNullOrEmpty(login.FB_ID) ? LocalizedText.Get("k_POP_LOGIN_GUEST")
        : !string.IsNullOrEmpty(login.name) ? login.name : login.userName ?? "";

    /// <summary>
    /// The social account just logged into belongs to another profile: the player picks that one (left) or keeps
    /// this device's (right). The kind of account is not needed, only its profile.
    /// </summary>
    static void ShowSocialProfileChoice(KX_AsyncMultiplayer.KX_Login_Type type, KX_Login? login)
    {
        if (LoginPopup is { } open) open.ClosePopup(true);
        loginPopup = null;
        if (login == null) return;
        offered = login;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupProfileSelection>(ProfileSelectionTemplate, SyncFacebookTag, OnButton);
        var select = LocalizedText.Get("k_BUTTON_SELECT");
        popup.ShowPopup(LocalizedText.Get("k_POP_PROFILE_HEADER"), string.Format(LocalizedText.Get("k_POP_PROFILE_EXISTS_L"), User(login)),
            select, select, login.userName ?? "", KX_AsyncMultiplayer.UserName ?? "", SyncFacebookTag);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Profile_Select);
    }

    static void OnButton(string tag, PopupButtonClick button, PopUpBase popup)
    {
        // A close of the confirmation is left to the popup's own closing; every other answer closes its popup.
        if (!(tag == CreateNewConfirmTag && button == PopupButtonClick.CloseButtonClick)) popup.ClosePopup(true);
        if (Buttons.TryGetValue((tag, button), out var choice)) Choose(choice);
    }

    /// <summary>Acts on the player's choice for the offered profile.</summary>
    public static void Choose(Choice choice)
    {
        switch (choice)
        {
            case Choice.Continue:
                EngineLog.Info("Login: continuing with the profile found for this device");
                // With no profile on offer there is nothing to continue with: the login prompt instead.
                if (offered is null) { AskLoginPrompt(); break; }
                if (AsyncGameManager.GetInstance is { } manager) manager.isReturninguser = true;
                ContinueWith(offered);
                break;
            case Choice.Create:
                var confirm = PopupManager.GetInstance.ActivatePopUp<PanelPopupYesNo>("PanelYesNo", CreateNewConfirmTag, OnButton);
                confirm.ShowPopup(LocalizedText.Get("k_POP_PROFILE_HEADER"), LocalizedText.Get("k_POP_PROFILE_CREATE"), CreateNewConfirmTag, null);
                confirm.callbackOnEscape = true;
                break;
            case Choice.CreateConfirmed:
                EngineLog.Info("Login: a new profile instead of the one found for this device");
                AskLoginPrompt();
                break;
            case Choice.BackToSelect:
                ShowProfileChoice(offered);
                break;
            case Choice.SwitchToAccountProfile:
                // A refused switch must not leave the social SDK logged into an account this profile does not own.
                if (offered is null || !SwitchTo(offered)) Liveops.Social.FacebookController.Instance.Logout();
                else EngineLog.Info("Login: restarting into the profile that owns the social account");
                break;
            case Choice.KeepThisProfile:
                Liveops.Social.FacebookController.Instance.Logout();
                break;
        }
    }
}
