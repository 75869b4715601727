using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Account;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The settings overlay from the header: the settings, support and about tabs, the help pages (the tutorial
/// pictures) and, in debug builds only, the debug page. It owns the blood setting the fights read (<see cref="NoBlood"/>,
/// preference "_bloodOn", missing = blood off). Pages the tab strip does not hold (help, debug) are the screen's
/// own: the strip is hidden for them rather than asked for a tab it lacks.
/// </summary>
public sealed partial class PanelMenuSettings : PanelBase
{
    public enum eSettingsState { NONE = -1, SETTINGS = 0, SUPPORT = 1, ABOUT = 2, DEBUG = 3, HELP = 4 }

    public const string BloodPref = "_bloodOn";
    public const int Tabs = 3;
    /// <summary>The marked tab's caption: light on the strip's red mark.</summary>
    public static readonly Color TabCaptionMarked = new(255, 244, 222);

    public static event Action<eSettingsState>? OnSettingsSubNavigationEvent;
    public static void RaiseSettingsSubNavigation(eSettingsState state) => OnSettingsSubNavigationEvent?.Invoke(state);

    /// <summary>The host of the legal pages (a setting, the licence screen's).</summary>
    public static string LegalHost => PanelMenuEula.LegalHost;

    /// <summary>A game variable by name (the plug-in layer's by default).</summary>
    public static Func<string, string?> Variable { get; set; } = PluginsManager.GetVariableValue;

    public string LINK_HELP = "https://help.qorvanguard.example/";
    public string LINK_SUPPORT = "https://support.qorvanguard.example/";
    public string LINK_FACEBOOK = "https://social.qorvanguard.example/facebook";
    public string LINK_TWITTER = "https://social.qorvanguard.example/twitter";
    public string LINK_YOUTUBE = "https://social.qorvanguard.example/youtube";
    public string LINK_HOME = "https://www.qorvanguard.example/";

    public PanelMenuSubNavigation? subNavigation;
    public UISprite? spriteSubNavigationBG;
    public GameObject? panelSettings, panelSupport, panelAbout, panelHelp, panelDebug;
    public UILabel? labelPlayerName;
    public PanelMenuSettingsToggleObject? toggleMusic, toggleSFX, toggleVFX;
    public UILabel? labelConnect;
    public UISprite? spriteConnect;
    public UILabel? labelFacebook, labelFacebookDescription;
    public GameObject? objDeleteAccount;
    public UILabel? labelHelp, labelSupport, labelVersion;
    public UILabel? labelKXFacebook, labelKXTwitter, labelKXYoutube, labelKXHome;
    public GameObject? userInfo, buttonCopy;
    public PanelMenuSkipTutorialImages? TutorialImages;
    public GameObject? buttonDebug;
    public GameObject? WidgetCheat;

    eSettingsState _state = eSettingsState.NONE;
    bool noblood = true;
    bool isConnectingFB;
    bool bClearAll;
    bool subscribed;

    public eSettingsState State { get => _state; set => ChangeState(value); }
    public bool NoBlood => noblood;
    public bool IsConnectingFB => isConnectingFB;

    public static IReadOnlyList<string> GetSubNavigation() =>
        [LocalizedText.Get("k_SET_NAV_SET"), LocalizedText.Get("k_SET_NAV_SUP"), LocalizedText.Get("k_SET_NAV_ABOUT")];

    public static eSettingsState GetSubNavigationState(int index) => index switch
    {
        0 => eSettingsState.SETTINGS, 1 => eSettingsState.SUPPORT, 2 => eSettingsState.ABOUT, _ => eSettingsState.NONE,
    };

    public static int GetSubNavigationState(eSettingsState state) => (int)state;

    protected override void InitializePanel()
    {
        SetID((int)KXA.eScreenNames.Settings);
        WidgetCheat?.SetActive(false);
        panelDebug?.SetActive(false);
        foreach (var page in new[] { panelSettings, panelSupport, panelAbout, panelHelp }) page?.SetActive(false);
        // The debug page and its tools exist only in debug builds.
        buttonDebug?.SetActive(App.IsDebugBuild);
        subNavigation?.InitializeSubNavigation(GetSubNavigation());
        subNavigation?.MarkCaptions(TabCaptionMarked);
        InitSettings();
        InitConnect();
        TutorialImages?.Init();
        OnSettingsSubNavigationEvent += OnSettingsSubNavigation;
        PanelMenuSkipTutorialImages.OnTutorialImageNextEvent += OnNextEvent;
        PanelMenuSubNavigation.OnSubNavigationEvent += OnStripPressed;
        LoadPrefs();
        GameObject.Find("Facebook")?.SetActive(false);
    }

    protected override void DestroyPanel()
    {
        OnSettingsSubNavigationEvent -= OnSettingsSubNavigation;
        PanelMenuSkipTutorialImages.OnTutorialImageNextEvent -= OnNextEvent;
        PanelMenuSubNavigation.OnSubNavigationEvent -= OnStripPressed;
        Unsubscribe();
        SavePrefs();
    }

    void OnStripPressed(PanelMenuSubNavigation.SubNavType type, int _, int index)
    {
        if (type == PanelMenuSubNavigation.SubNavType.SETTINGS) RaiseSettingsSubNavigation(GetSubNavigationState(index));
    }

    public void InitSettings()
    {
        if (labelVersion is not null) labelVersion.Text = Format("k_SET_AB_BUILD", DeviceInfoManager.GetBuildVersion() ?? "");
        foreach (var name in new[] { nameof(LINK_HELP), nameof(LINK_SUPPORT), nameof(LINK_FACEBOOK), nameof(LINK_TWITTER), nameof(LINK_YOUTUBE), nameof(LINK_HOME) })
        {
            var value = Variable(name);
            if (!string.IsNullOrEmpty(value)) SetLink(name, value);
        }
        // Link markup: the label draws the address in the link colour; the row's button opens it.
        if (labelHelp is not null) labelHelp.Text = LinkMarkup(LINK_HELP);
        if (labelSupport is not null) labelSupport.Text = LinkMarkup(LINK_SUPPORT);
        if (labelKXFacebook is not null) labelKXFacebook.Text = Format("k_SET_AB_FACEBOOK", LINK_FACEBOOK);
        if (labelKXTwitter is not null) labelKXTwitter.Text = Format("k_SET_AB_TWITTER", LINK_TWITTER);
        if (labelKXYoutube is not null) labelKXYoutube.Text = Format("k_SET_AB_YOUTUBE", LINK_YOUTUBE);
        if (labelKXHome is not null) labelKXHome.Text = Format("k_SET_AB_HOME", LINK_HOME);
        LoadUserInfo();
        toggleMusic?.Toggle(AudioManager.Instance is not { MuteMusic: true }, true);
        toggleSFX?.Toggle(AudioManager.Instance is not { MuteSFX: true }, true);
        toggleVFX?.Toggle(!noblood, true);
        objDeleteAccount?.SetActive(AccountInfo.IsEnabled);
    }

    void SetLink(string name, string value)
    {
        switch (name)
        {
            case nameof(LINK_HELP): LINK_HELP = value; break;
            case nameof(LINK_SUPPORT): LINK_SUPPORT = value; break;
            case nameof(LINK_FACEBOOK): LINK_FACEBOOK = value; break;
            case nameof(LINK_TWITTER): LINK_TWITTER = value; break;
            case nameof(LINK_YOUTUBE): LINK_YOUTUBE = value; break;
            case nameof(LINK_HOME): LINK_HOME = value; break;
        }
    }

    public static string LinkMarkup(string address) => string.Format(CultureInfo.InvariantCulture, "[url={0}]{1}[/url]", address, address);

    static string Format(string key, string value) => string.Format(CultureInfo.InvariantCulture, LocalizedText.Get(key), value);

    public const string GamesServiceLabel = "GOOGLE PLAY GAMES";

    /// <summary>The games-service label and glyph: the label's own text, the service's glyph.</summary>
    public void InitConnect()
    {
        if (labelConnect is not null) labelConnect.Text = GamesServiceLabel;
        if (spriteConnect is not null) spriteConnect.SpriteName = QORGameServices.Sdk.ServiceSprite;
    }

    public void OnButton_Connect() => Sound();

    protected override void PrepareEnablePanel(bool instant)
    {
        if (spriteSubNavigationBG is not null) spriteSubNavigationBG.Height = (int)(UIManager.RelativeSize.X);
        UIManager.RaiseMenuSubstateChange(1, 0);
        UIManager.Instance?.ToggleNavigation(false, false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        if (_state == eSettingsState.NONE) ChangeState(eSettingsState.SETTINGS);
        else ChangeState(_state);
        RefreshPlayer();
        Subscribe();
        isConnectingFB = false;
        TutorialImages?.LoadSkipFtueImages(GameVariables.Instance?.SkipFtueData.datalst ?? []);
        LoadUserInfo();
        toggleVFX?.Toggle(!noblood, true);
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        if (!instant) AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        if (!bClearAll) GameManager.RequestSave(false, false);
        bClearAll = false;
        Unsubscribe();
        SavePrefs();
    }

    protected override void CompleteDisablePanel()
    {
        if (_state == eSettingsState.ABOUT) KXA.OnSettingsAbout();
        else if (_state == eSettingsState.SUPPORT) KXA.OnSettingsSupport();
    }

    void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        FacebookController.loginCallback += OnLoginFacebook;
        FacebookController.logoutCallback += OnLoginFacebook;
        AsyncMessageManager.AsyncUserNameEvent += Refresh;
        MenuScreenBack.InnerPageBack = InnerPageBack;
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        FacebookController.loginCallback -= OnLoginFacebook;
        FacebookController.logoutCallback -= OnLoginFacebook;
        AsyncMessageManager.AsyncUserNameEvent -= Refresh;
        if (MenuScreenBack.InnerPageBack == InnerPageBack) MenuScreenBack.InnerPageBack = null;
    }

    /// <summary>The back key on the help or debug page returns to the settings tab.</summary>
    bool InnerPageBack()
    {
        if (_state is not (eSettingsState.HELP or eSettingsState.DEBUG)) return false;
        ChangeState(eSettingsState.SETTINGS);
        return true;
    }

    public void OnSettingsSubNavigation(eSettingsState state)
    {
        if (!InTransition) ChangeState(state);
    }

    public void ChangeState(eSettingsState newState)
    {
        if (newState == eSettingsState.NONE) return;
        switch (_state)
        {
            case eSettingsState.SETTINGS: panelSettings?.SetActive(false); break;
            case eSettingsState.SUPPORT: panelSupport?.SetActive(false); KXA.OnSettingsSupport(); break;
            case eSettingsState.ABOUT: panelAbout?.SetActive(false); KXA.OnSettingsAbout(); break;
            case eSettingsState.HELP: panelHelp?.SetActive(false); break;
            case eSettingsState.DEBUG: panelDebug?.SetActive(false); WidgetCheat?.SetActive(false); break;
        }
        switch (newState)
        {
            case eSettingsState.SETTINGS: panelSettings?.SetActive(true); KXA.OnScreen(KXA.eScreenNames.Settings); break;
            case eSettingsState.SUPPORT: panelSupport?.SetActive(true); KXA.OnScreen(KXA.eScreenNames.Support); break;
            case eSettingsState.ABOUT: panelAbout?.SetActive(true); KXA.OnScreen(KXA.eScreenNames.About); break;
            case eSettingsState.HELP: panelHelp?.SetActive(true); KXA.OnScreen(KXA.eScreenNames.Help); break;
            case eSettingsState.DEBUG:
                // Only a debug build has the page; elsewhere the state shows nothing.
                if (App.IsDebugBuild)
                {
                    panelDebug?.SetActive(true);
                    WidgetCheat?.SetActive(true);
                    RefreshPlayer();
                }
                break;
        }
        _state = newState;
        int tab = GetSubNavigationState(newState);
        subNavigation?.SetNavigationObject(tab < Tabs ? tab : -1);
    }

    public void LoadPrefs() => noblood = StoredBloodOff();

    static bool StoredBloodOff() => !KXPlayerPrefHas(BloodPref) || Prefs.GetInt(BloodPref, 1) == 1;

    /// <summary>
    /// Whether blood effects are off, for the fights: the settings screen's flag when the screen is there (it may
    /// hold a toggle not yet saved), else the stored choice, off when none was made.
    /// </summary>
    public static bool BloodOff() =>
        UIManager.Instance?.GetPanel(UIManager.MenuState.SETTINGS) is PanelMenuSettings { Init: true } screen ? screen.NoBlood : StoredBloodOff();

    static bool KXPlayerPrefHas(string key) => Prefs.HasKey(key);

    public void SavePrefs()
    {
        Prefs.SetInt(BloodPref, noblood ? 1 : 0);
        Prefs.Save();
    }

    public void Refresh(string? _) => RefreshPlayer();

    public void OnLoginFacebook(bool _) => RefreshPlayer();

    public void RefreshPlayer()
    {
        if (labelPlayerName is not null)
        {
            var name = AsyncGameManager.GetInstance?.GetUserName();
            labelPlayerName.Text = string.IsNullOrEmpty(name) ? LocalizedText.Get("k_POP_LOGIN_GUEST") : name;
        }
        var social = FacebookController.Existing;
        bool linked = social is not null && social.IsInitialized() && social.IsUserLoggedIn() && !string.IsNullOrEmpty(social.FB_ID);
        if (labelFacebook is not null) labelFacebook.Text = LocalizedText.Get(linked ? "k_BUTTON_FB_ACTIVE" : "k_BUTTON_FB_INACTIVE");
        labelFacebookDescription?.GameObject.SetActive(!linked);
        RefreshDebug();
    }

    static bool LoggedIn => KX_AsyncMultiplayer.Instance is not null && KX_AsyncMultiplayer.IsInitialized;
    static KX_Player? Player => KX_AsyncMultiplayer.Instance?.CurrentPlayer;

    public void LoadUserInfo()
    {
        if (userInfo is null) return;
        Set("kx_device_id", DeviceInfoManager.GetDeviceUniqueIdentifier() ?? "", true);
        bool online = LoggedIn;
        Set("nb_id", Player?.nb_id ?? "", online);
        Set("username", Player?.userName ?? "", online);
        Set("clan_id", Player?.clan?.id ?? "", online);
        buttonCopy?.SetActive(online);
    }

    void Set(string child, string text, bool shown)
    {
        if (userInfo?.Transform.Find(child) is not { } node) return;
        node.GameObject.SetActive(shown);
        if (node.GameObject.GetComponent<UILabel>() is { } label) label.Text = text;
    }

    /// <summary>The five lines copied for support, the last without a line break.</summary>
    public static string IdentityText(string? deviceId, string? backendId, string? userName, string? clanId, string? version) =>
        "Device ID - " + (string.IsNullOrEmpty(deviceId) ? "NA" : deviceId) + "\n"
        + "NB ID - " + (string.IsNullOrEmpty(backendId) ? "NA" : backendId) + "\n"
        + "UserName - " + userName + "\n"
        + "Clan ID - " + clanId + "\n"
        + "Build Version - " + version;

    public void OnButtonDUIDCopyToClipboard()
    {
        App.Clipboard = IdentityText(DeviceInfoManager.GetDeviceUniqueIdentifier(), Player?.nb_id, Player?.userName, Player?.clan?.id ?? "", App.Version);
        FloatingText.Show(LocalizedText.Get("k_COPIED_CLIPBOARD_NOTIFY"), Color.White, 3f);
    }

    public void OnButton_ToggleMusic()
    {
        if (AudioManager.Instance is not { } audio) return;
        audio.MuteMusic = !audio.MuteMusic;
        audio.SavePreferences();
        Sound();
        toggleMusic?.Toggle(!audio.MuteMusic, false);
        KXA.OnSettingsMusic(audio.MuteMusic);
    }

    public void OnButton_ToggleSFX()
    {
        if (AudioManager.Instance is not { } audio) return;
        audio.MuteSFX = !audio.MuteSFX;
        audio.SavePreferences();
        Sound();
        toggleSFX?.Toggle(!audio.MuteSFX, false);
        KXA.OnSettingsSFX(audio.MuteSFX);
    }

    public void OnButton_ToggleVFX()
    {
        noblood = !noblood;
        toggleVFX?.Toggle(!noblood, false);
    }

    public const string LinkOfflineTag = "LinkOffline";

    /// <summary>Whether the game signs in to its server at all (a sign-in secret was given); tests answer themselves.</summary>
    internal static Func<bool> LinkService = static () => KX_ServerLayer.HasService;
    /// <summary>Whether the network is there now; tests answer themselves.</summary>
    internal static Func<bool> LinkNetwork = static () => AsyncGameManager.IsNetworkAvailable;
    /// <summary>Whether a social account is linked or there to link with; tests answer themselves.</summary>
    internal static Func<bool> LinkSocial = static () => FacebookController.Sdk.IsLoggedIn || FacebookController.Sdk.HasAccount;

    public void OnButton_Facebook()
    {
        Sound();
        // Without either there is nobody to link with: say which, and the settings stay open. A game started
        // without its server's sign-in still reaches the server for its content, so "no connection" would mislead.
        var (header, body) = !LinkService() ? ("k_SET_LINK_NO_SERVICE_HEADER", "k_SET_LINK_NO_SERVICE")
            : !LinkNetwork() ? ("k_POP_NETWORK_HEADER", "k_SET_LINK_OFFLINE") : ("", "");
        if (body.Length > 0)
        {
            PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", LinkOfflineTag, static (_, _, popup) => popup.ClosePopup(true))
                .ShowPopup(header, body, LinkOfflineTag, null);
            return;
        }
        if (UIManager.InitializationComplete && !KX_AsyncMultiplayer.IsUserLoggedIn && GameManager.IsLocalProfile)
        {
            UIManager.HidePopupSettings();
            // Through the login handler: its answer creates the account (the bare popup would drop the name).
            AsyncGameManager.GetInstance?.ShowLoginPopUp();
            return;
        }
        // An account made and no social account on this computer: a login could only be cancelled, and "try
        // again later" would never come true.
        if (!LinkSocial())
        {
            PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", LinkOfflineTag, static (_, _, popup) => popup.ClosePopup(true))
                .ShowPopup("k_SET_LINK_NO_SOCIAL_HEADER", "k_SET_LINK_NO_SOCIAL", LinkOfflineTag, null);
            return;
        }
        isConnectingFB = true;
        AsyncGameManager.GetInstance?.FacebookLogin();
    }

    /// <summary>
    /// Opens the account-deactivation page with the enciphered request. No social access token travels in it:
    /// the page confirms the deletion itself and needs only the ids.
    /// </summary>
    public void OnDeleteAccountPressed()
    {
        Platform.Diagnostics.Debug.Log("PanelMenuSettings >> OnDeleteAccountPressed =");
        Sound();
        if (!AccountInfo.IsEnabled) return;
        DataToSend? payload = new(DataToSend.Environment.Prod);
        if (LoggedIn) payload.devData.AddUserManagementData(DevData.UserManagement.Nimbrel, Player?.userName);
        // The social SDK's own login: its current token's user id.
        if (FacebookController.Sdk is { IsLoggedIn: true, CurrentAccessToken: { } token }) payload.devData.Facebook = token.UserId;
        AccountInfo.SendData(ref payload);
    }

    public void OnButton_Help() => OpenLink(LINK_HELP);
    public void OnButton_Support() => OpenLink(LINK_SUPPORT);
    public void OnButton_KXFacebook() => OpenLink(LINK_FACEBOOK);
    public void OnButton_KXTwitter() => OpenLink(LINK_TWITTER);
    public void OnButton_KXYoutube() => OpenLink(LINK_YOUTUBE);
    public void OnButton_KXHome() => OpenLink(LINK_HOME);
    public void OnButton_Select1() => OpenLegal(0);
    public void OnButton_Select2() => OpenLegal(1);
    public void OnButton_Select3() => OpenLegal(2);

    /// <summary>The help pages: the tutorial pictures, reached from the settings tab.</summary>
    public void OnButton_HelpPages()
    {
        if (InTransition) return;
        Sound();
        ChangeState(eSettingsState.HELP);
    }

    public void OnButton_DebugPage()
    {
        if (InTransition || !App.IsDebugBuild) return;
        Sound();
        ChangeState(eSettingsState.DEBUG);
    }

    /// <summary>Back from the help or debug page to the settings tab.</summary>
    public void OnButton_PageBack()
    {
        if (InTransition) return;
        Sound();
        ChangeState(eSettingsState.SETTINGS);
    }

    public void OnButton_NextPage() => PanelMenuSkipTutorialImages.RaiseNext(1, false);
    public void OnButton_PrevPage() => PanelMenuSkipTutorialImages.RaiseNext(-1, false);

    void OpenLegal(int page)
    {
        if (InTransition) return;
        OpenLink(LegalHost.TrimEnd('/') + PanelMenuEula.LegalPaths[page]);
    }

    /// <summary>Opens an address in the browser; an address from the game variables that is not http or https is refused.</summary>
    public static bool OpenLink(string? url)
    {
        Sound();
        if (!IsWebAddress(url))
        {
            EngineLog.Warning("PanelMenuSettings >> refused link " + SystemUrlOpener.Redact(url));
            return false;
        }
        App.OpenUrl(url!);
        return true;
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    public void OnNextEvent(int direction, bool automatic)
    {
        if (_state != eSettingsState.HELP || TutorialImages is not { } images) return;
        images.NextImage(direction);
    }

    static void Sound() => AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);

    internal static void ResetForTests()
    {
        OnSettingsSubNavigationEvent = null;
        Variable = PluginsManager.GetVariableValue;
        LinkService = static () => KX_ServerLayer.HasService;
        LinkNetwork = static () => AsyncGameManager.IsNetworkAvailable;
        LinkSocial = static () => FacebookController.Sdk.IsLoggedIn || FacebookController.Sdk.HasAccount;
    }
}
