/*
 * Fills two profile columns, mostly from replies that arrive later. ShowPopup sends requests
 * through RequestProfile tagged Left or Right, and OnGetProfileSuccess uses the tag to pick the
 * column and raise its loaded flag, whichever reply comes first. Start subscribes to the reply
 * events and DestroyPanel unsubscribes. RequestProfile and IsLoginCreated are static, so a
 * replacement serves every popup of this class until it is set again or ResetForTests restores the
 * defaults.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The choice between two profiles when a social account belongs to another one: the left column is that profile,
/// the right one the profile saved on this device (or, before any login, the local player's statistics at once).
/// </summary>
public class PanelPopupProfileSelection : PopUpBase
{
    public const string Left = "LEFT", Right = "RIGHT";

    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;
    public UILabel? labelYesbutton;
    public UILabel? labelNobutton;
    public string strtag = "";
    public PanelPopupProfileSelectionObj? leftProfile;
    public PanelPopupProfileSelectionObj? rightProfile;
    public bool IsLeftprofileloaded;
    public bool IsRightprofileloaded;
    public string right_user = "";

    /// <summary>Asks the facade for a user's profile: (user name, forced, tag). The facade's own request when it exists.</summary>
    public static Action<string, bool, string> RequestProfile { get; set; } = FacadeRequest;

    /// <summary>Whether a backend login exists.</summary>
    public static Func<bool> IsLoginCreated { get; set; } = FacadeLogin;

    /// <summary>
    /// Without a facade instance no request goes out.
    /// </summary>
    static void FacadeRequest(string user, bool forced, string tag) => KX_AsyncMultiplayer.Instance?.GetProfile(new KX_User { userName = user }, forced, tag);
    static bool FacadeLogin() => KX_AsyncMultiplayer.IsLoginCreated;

    internal static void ResetForTests()
    {
        RequestProfile = FacadeRequest;
        IsLoginCreated = FacadeLogin;
        ProfileColumnStats.ResetForTests();
    }

    bool subscribed;

    protected override void Start()
    {
        // These events are static and would keep a destroyed popup referenced, so DestroyPanel has
        // to remove the same two handlers.
        KX_AsyncMultiplayer.OnGetProfileSuccessEvent += OnGetProfileSuccess;
        KX_AsyncMultiplayer.OnGetProfileFailureEvent += OnGetProfileFailure;
        subscribed = true;
    }

    protected override void DestroyPanel()
    {
        // A panel destroyed before Start ran has nothing to remove.
        if (!subscribed) return;
        KX_AsyncMultiplayer.OnGetProfileSuccessEvent -= OnGetProfileSuccess;
        KX_AsyncMultiplayer.OnGetProfileFailureEvent -= OnGetProfileFailure;
    }

    public void ShowPopup(string titleKey, string infoKey, string yesBtn, string noBtn, string left_user, string right_user, string tag)
    {
        ShowTexts(header, labelInfo, titleKey, infoKey);
        strtag = tag;
        if (labelYesbutton is not null) labelYesbutton.Text = yesBtn;
        if (labelNobutton is not null) labelNobutton.Text = noBtn;
        // Only a local profile without a login takes the else branch. There the right column is
        // filled from local statistics at once and its flag goes up without a reply, so just the
        // left profile is requested.
        if (!GameManager.IsLocalProfile || IsLoginCreated())
        {
            RequestProfile(left_user, false, Left);
            // The parameter hides the field of the same name. The name is stored because
            // GetUserData reads it a frame later, after this method has returned.
            this.right_user = right_user;
            StartRoutine(NextFrame());
        }
        else
        {
            RequestProfile(left_user, true, Left);
            if (rightProfile is not null) rightProfile.PlayerStats = ProfileColumnStats.Local();
            IsRightprofileloaded = true;
        }
    }

    System.Collections.IEnumerator NextFrame()
    {
        // Puts the right request one frame after the left one, so the two are not sent together.
        yield return null;
        GetUserData();
    }

    public void GetUserData() => RequestProfile(right_user, false, Right);

    public void OnGetProfileSuccess(KX_User? user, string? tag)
    {
        // A reply lacking a tag or user is dropped, and one with a tag other than Left or Right
        // falls through below, changing nothing.
        if (tag is null || user is null) return;
        if (tag == Left)
        {
            if (leftProfile is not null) leftProfile.PlayerStats = ProfileColumnStats.FromUser(user);
            IsLeftprofileloaded = true;
        }
        else if (tag == Right)
        {
            if (rightProfile is not null) rightProfile.PlayerStats = ProfileColumnStats.FromUser(user);
            // Raised even when no column is bound, so the flag means the reply came, not that it
            // is on screen.
            IsRightprofileloaded = true;
        }
    }

    public void OnGetProfileFailure(int err, string? ermsg, string? tag) { }
}
