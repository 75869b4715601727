/*
 * Puts a typed or socially supplied name through to the callback registered with SetLoginInfo, and
 * keeps the message, text colour, button and busy overlay in step while it does. Enabling
 * subscribes to the input and the login events and resets the form; disabling drops the same
 * subscriptions. A typed change runs filter, length check and button state, and a click on create
 * then goes through CreateLogin. A social login ends in the three-argument OnFBLogin, which calls
 * CreateLogin without the length check and schedules the close.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The user-name popup of the login: each change of the typed text drops the characters the rule refuses and then
/// checks the length, which alone makes the create button pressable. Create hands the name to the opener's callback;
/// the busy overlay covers the wait for the login flow.
/// </summary>
public class PanelAsyncLoginPopup : PopUpBase
{
    public enum LoginType { UserName = 0, Facebook = 1 }

    public const string Template = "PanelLoginPopup", PopupTag = "PanelLoginPopup";
    /// <summary>
    /// Also sets how soon the notice can repeat: FloatingText refuses new texts for half the
    /// duration, so further clicks add no toast for 1.5 seconds.
    /// </summary>
    public const float NetworkNoticeSeconds = 3f;

    public PanelMenuHeaderObject? header;
    public UIInput? UIinput;
    public UILabel? labelMsg;
    public UILabel? labelMsg_Warning;
    public UILabel? labelCreatebtn;
    public UILabel? labelusernamedummy;
    public UILabel? labelcharlimit;
    public GameObject? waitScreen;
    public Action<string>? CreateLoginCallback;
    public UICollider? buttonCreate;
    public UISprite? spriteCreate;
    public Color colorActive = new(62, 142, 78);
    public Color colorInactive = new(96, 100, 112);

    static readonly Color TextValid = Color.White, TextInvalid = new(230, 64, 52);

    /// <summary>The name rule until the online layer points <see cref="LoginSettingSource"/> at its login settings.</summary>
    public static readonly LoginNameRule DefaultRule = new();

    /// <summary>
    /// Called again on each read of loginSetting, so a replaced source takes effect at the next
    /// check. The input's character limit and the limit label are filled in Start alone and keep
    /// the earlier rule's number.
    /// </summary>
    public static Func<LoginNameRule> LoginSettingSource { get; set; } = static () => DefaultRule;

    /// <summary>Starts the social login (the online layer's road).</summary>
    public static Action SocialLogin { get; set; } = OnlineSocialLogin;

    static void OnlineSocialLogin() => AsyncGameManager.GetInstance?.FacebookLogin();

    public LoginNameRule loginSetting => LoginSettingSource();

    /// <summary>
    /// False also when no button is assigned.
    /// </summary>
    public bool CanCreate => buttonCreate is { Enabled: true };
    public bool IsBusy => waitScreen is { ActiveSelf: true };
    public string Message => labelMsg?.Text ?? "";

    /// <summary>
    /// The filtering flag is up while code here writes the input's value, so that OnInputChanged
    /// does not start another check from inside that write.
    /// </summary>
    bool started, filtering;

    protected override void Start()
    {
        header?.SetHeader(LocalizedText.Get("k_POP_LOGIN_TITLE"), PanelPopupOk.HeaderMinWidth, 0f);
        if (UIinput is not null) UIinput.CharacterLimit = loginSetting.maximumCharacters;
        if (labelcharlimit is not null) labelcharlimit.Text = string.Format(LocalizedText.Get("k_AL_CHAR_LIMIT"), loginSetting.maximumCharacters);
        if (Transform.Find("Box/ButtonFB")?.GameObject is { ActiveSelf: true } fb) fb.SetActive(false);
        // With the social button hidden, the create button moves to the middle of the row: only X
        // becomes 0, Y and Z stay.
        if (Transform.Find("Box/ButtonCreate") is { } create && create.GameObject.ActiveSelf)
        {
            var p = create.LocalPosition;
            create.LocalPosition = new Vector3(0f, p.Y, p.Z);
        }
        started = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (UIinput is not null) UIinput.Changed += OnInputChanged;
        AsyncMessageManager.ShowLoginMessageEvent += ShowLoginProcessMessage;
        FacebookController.loginCallback += OnFBLogin;
        // OnFBLogin has two overloads and the event's delegate type picks one: the plain login
        // result lands in the bool version, the linked account in the three-argument one.
        FacebookController.logoutCallback += OnFBLogout;
        AsyncMessageManager.LinkingSocialAccount += OnFBLogin;
        string create = LocalizedText.Get("k_BUTTON_CREATE");
        if (KX_AsyncMultiplayer.IsInitialized && KX_AsyncMultiplayer.Instance?.CurrentPlayer is { bIsGuest: false }) create = LocalizedText.Get("k_BUTTON_UPDATE");
        // Must come after the account test: a local profile reads "create" even when a player who
        // is no guest is signed in.
        if (GameManager.IsLocalProfile) create = LocalizedText.Get("k_BUTTON_CREATE");
        if (labelCreatebtn is not null) labelCreatebtn.Text = create;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        if (UIinput is not null) UIinput.Value = "";
        // Set after the input is emptied, because a change event from that write runs the check,
        // which writes the message label too.
        SetMessage(string.Format(LocalizedText.Get("k_POP_LOGIN_CHAR_MIN"), loginSetting.minimumCharacters));
        SetPressable(false);
        if (labelMsg_Warning is not null) labelMsg_Warning.Text = LocalizedText.Get("k_LOGIN_PRO");
        ShowPlaceholder();
    }

    protected override void OnDisable()
    {
        if (UIinput is not null) UIinput.Changed -= OnInputChanged;
        AsyncMessageManager.ShowLoginMessageEvent -= ShowLoginProcessMessage;
        FacebookController.loginCallback -= OnFBLogin;
        FacebookController.logoutCallback -= OnFBLogout;
        AsyncMessageManager.LinkingSocialAccount -= OnFBLogin;
    }

    public void SetLoginInfo(Action<string> createlogincallback) => CreateLoginCallback = createlogincallback;

    // The field's change event stands for the template's call on every change.
    void OnInputChanged(UIInput input)
    {
        if (!filtering) ShowLoginProcessMessage("");
    }

    /// <summary>Checks the typed text again (on every change and on every login message); the message itself is not shown here.</summary>
    public void ShowLoginProcessMessage(string? message)
    {
        if (UIinput is null) return;
        // Taken once, so the text is filtered and measured by the same rule even if the source
        // hands out another one later.
        var rule = loginSetting;
        filtering = true;
        // With the default rule "ab#c d" becomes "abcd", whose 4 characters just pass, while
        // "Bob!" becomes "Bob" and is refused as too short. The finally lowers the flag even if
        // the pattern throws; left up, it would silence every later change.
        try { UIinput.Value = rule.PatternValidate(UIinput.Value); }
        finally { filtering = false; }
        var text = UIinput.Value;
        if (rule.IsExceededMaxChar(text)) Refuse(string.Format(LocalizedText.Get("k_POP_LOGIN_CHAR_MAX"), rule.maximumCharacters));
        else if (rule.IsLessthanMinChar(text)) Refuse(string.Format(LocalizedText.Get("k_POP_LOGIN_CHAR_MIN"), rule.minimumCharacters));
        else
        {
            SetMessage("");
            SetTextColour(TextValid);
            SetPressable(true);
        }
        // Comes after the filter, so an input of refused characters only, such as "!!", counts as
        // empty and gets its placeholder back.
        ShowPlaceholder();
    }

    void Refuse(string text)
    {
        SetMessage(text);
        SetTextColour(TextInvalid);
        SetPressable(false);
    }

    void ShowPlaceholder()
    {
        if (labelusernamedummy is not null) labelusernamedummy.Text = (UIinput?.Value.Length ?? 0) == 0 ? LocalizedText.Get("k_POP_LOGIN_ENTER") : "";
    }

    void SetMessage(string text)
    {
        if (labelMsg is not null) labelMsg.Text = text;
    }

    void SetTextColour(Color c)
    {
        if (UIinput?.Label is { } l) l.Color = c;
    }

    void SetPressable(bool on)
    {
        if (buttonCreate is not null) buttonCreate.Enabled = on;
        if (spriteCreate is not null) spriteCreate.Color = on ? colorActive : colorInactive;
    }

    void SetBusy(bool on) => waitScreen?.SetActive(on);

    public void OnButtonClick_Create()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelLocked.currentLoginType = LoginType.UserName;
        var text = UIinput?.Value ?? "";
        // Tested before CreateLogin so that an empty name gets its own message instead of the
        // general length error.
        if (text.Length == 0)
        {
            SetMessage(LocalizedText.Get("k_POP_LOGIN_ERROR_EMPTY"));
            return;
        }
        if (CreateLogin(text, true))
        {
            SetMessage("");
            // The overlay goes up only after CreateLogin has returned, since CreateLogin itself
            // takes it down once the callback has run.
            SetBusy(true);
        }
    }

    /// <summary>
    /// True means the name was handed on, not that the login succeeded. The network is tested
    /// first, so offline even a bad name gets only the toast; validate is false for a social id,
    /// which the typed-name limits do not cover.
    /// </summary>
    public bool CreateLogin(string userID, bool validate)
    {
        if (!PanelQORNetworkServerErrorPopUp.IsNetworkAvailable)
        {
            SetBusy(false);
            FloatingText.Show(LocalizedText.Get("k_POP_NETWORK_INACTIVE"), FloatingText.Red, NetworkNoticeSeconds);
            return false;
        }
        if (validate && !loginSetting.IsInCharacterLimit(userID))
        {
            SetMessage(LocalizedText.Get("k_POP_LOGIN_ERROR"));
            return false;
        }
        CreateLoginCallback?.Invoke(userID);
        SetBusy(false);
        return true;
    }

    public void OnButtonClick_Close()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        CloseButtonClick();
    }

    public void OnButtonClick_FB()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelLocked.currentLoginType = LoginType.Facebook;
        SocialLogin();
        SetBusy(true);
    }

    public void OnFBLogin(bool issuccess)
    {
        // A success leaves the overlay up; the linked-account event that reaches the other
        // overload takes it down.
        if (!issuccess) SetBusy(false);
    }

    public void OnFBLogout(bool issuccess)
    {
        if (issuccess) SetBusy(false);
    }

    /// <summary>The login flow linked a social account: a social success names the account and closes the popup a frame later.</summary>
    public void OnFBLogin(KX_AsyncMultiplayer.KX_Login_Type type, string? tag, bool success)
    {
        if (type == KX_AsyncMultiplayer.KX_Login_Type.Facebook && success)
        {
            PanelLocked.currentLoginType = LoginType.Facebook;
            var social = FacebookController.Instance;
            if (UIinput is not null)
            {
                // The social first name is shown as it comes: the raised flag keeps it from being
                // filtered or refused for its length.
                filtering = true;
                UIinput.Value = social.m_FirstName;
                filtering = false;
            }
            SetMessage("");
            // The callback receives the social id, not the name shown in the input. The result is
            // not looked at, so the popup closes even when the network test refuses.
            CreateLogin(social.FB_ID, false);
            StartRoutine(nameof(DelayCloseLoginPopUp));
            return;
        }
        if (UIinput is not null) UIinput.Value = "";
        // Must follow the emptying of the input, whose change event would otherwise leave the "too
        // short" message standing.
        SetMessage("");
        SetBusy(false);
    }

    /// <summary>
    /// Started by its name through StartRoutine. The input is locked at once, so the name cannot be
    /// edited during the wait for the frame's end.
    /// </summary>
    public IEnumerator DelayCloseLoginPopUp()
    {
        if (UIinput is not null) UIinput.Enabled = false;
        yield return WaitEndOfFrame.Instance;
        OnButtonClick_Close();
    }

    internal bool Started => started;

    internal static void ResetForTests()
    {
        LoginSettingSource = static () => DefaultRule;
        SocialLogin = OnlineSocialLogin;
        PanelLocked.currentLoginType = LoginType.UserName;
    }
}
