using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The licence agreement before the first menu: accepting stores the acceptance and saves locally at once (a kill
/// would otherwise show it again), then offers the training skip when "ENABLE_SKIP_FTUE" is "1", else opens the gate.
/// </summary>
public sealed class PanelMenuEula : PanelBase
{
    public const string SkipVariable = "ENABLE_SKIP_FTUE";
    public const float TIME_TUTORIAL = 2f;
    /// <summary>The host of the legal pages (a setting).</summary>
    public static string LegalHost { get; set; } = "https://legal.qorvanguard.example";
    public static readonly string[] LegalPaths = ["/terms-conditions", "/eula/", "/privacy-policy/"];

    public bool isSkipftue;
    public UISprite? spriteSkip;

    /// <summary>A game variable by name (the plug-in layer's by default).</summary>
    public static Func<string, string?> Variable { get; set; } = PluginsManager.GetVariableValue;

    /// <summary>The legal pages opened in this run (the system browser is the platform's).</summary>
    public static readonly List<string> OpenedPages = [];

    protected override void InitializePanel() => SetID((int)KXA.eScreenNames.Eula);

    public void OnButton_Accept()
    {
        if (InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (GameManager.ProgressionData is { } progression) progression.IsEulaAccepted = true;
        GameManager.RequestSave(true, false);
        isSkipftue = Variable(SkipVariable) == "1";
        if (isSkipftue) UIManager.RaiseMenuUITransition(UIManager.MenuState.SKIP_FTUE);
        else UIManager.IntroComplete = true;
        KXA.SendAcceptedEULA();
        KXA.OnTapToContinue();
    }

    public void OnButton_Select1() => Open(0);
    public void OnButton_Select2() => Open(1);
    public void OnButton_Select3() => Open(2);

    void Open(int page)
    {
        if (InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        var url = LegalHost.TrimEnd('/') + LegalPaths[page];
        OpenedPages.Add(url);
        EngineLog.Info("PanelMenuEula >> open " + url);
        OpenShowingAddress(url, Liveops.LocalizedText.Get("k_EULA_TITLE"));
    }

    /// <summary>
    /// Hands the address to the browser and leaves it on screen under the title: whether a browser came up cannot
    /// be told from here (none may exist on this desktop), so the button that asked never seems dead.
    /// </summary>
    public static void OpenShowingAddress(string url, string title)
    {
        App.OpenUrl(url);
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupEula>("PanelPopupEula", "ok", CloseOnOk);
        popup.ShowPopup(title, string.Format(System.Globalization.CultureInfo.InvariantCulture, Liveops.LocalizedText.Get("k_EULA_LINK"), url), "ok", null);
    }

    static void CloseOnOk(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (tag == "ok") popup.ClosePopup(true);
    }

    public void CallPopup(string title, string body)
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupEula>("PanelPopupEula", "ok", OnPopup);
        popup.ShowPopup(Liveops.LocalizedText.Get(title), Liveops.LocalizedText.Get(body), "ok", null);
    }

    /// <summary>The in-game reading of the terms (the screen's "Read" button).</summary>
    public void OnButton_Read()
    {
        if (InTransition) return;
        CallPopup("k_EULA_TITLE", "k_EULA_FULL");
    }

    public void OnPopup(string tag, PopupButtonClick button, PopUpBase popup) => CloseOnOk(tag, button, popup);

    public void OnPress_Skip() { }
    public void OnRelease_Skip() { }

    internal static void ResetForTests()
    {
        Variable = PluginsManager.GetVariableValue;
        OpenedPages.Clear();
    }
}
