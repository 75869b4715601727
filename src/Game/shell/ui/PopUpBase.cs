using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A queued popup: the opener's tag and callback, its place in the queue and its back-key settings. The queue shows
/// and hides it by activation only; the buttons report to the callback, and Close also closes it.
/// </summary>
public class PopUpBase : PanelBase
{
    public float priorityOrder;
    public bool forceOrderbypriority;
    public float delayClosepopup;
    public bool restrictBackbutton;
    public bool handleBackManually;
    public string? callbackTag;
    public int creationOrder;
    public object[]? parameters;
    public PopupManager.PopupManagerButtonDelegate? callback;
    public bool callbackOnEscape;

    /// <summary>When cleared, the popup offers no close button: its close object hides and a close press is ignored.</summary>
    public bool hasCloseButton = true;

    /// <summary>The close button's object, when the template has one.</summary>
    public GameObject? objClose;

    bool closed;

    /// <summary>Still in the queue (visible or waiting).</summary>
    public bool IsOpen => !closed && !IsDestroyed;

    public string CallbackTag => callbackTag ?? "";

    /// <summary>The back key's reaction before the queue closes the popup.</summary>
    public virtual void EscapeKeyHandler()
    {
        if (callbackOnEscape && callback is not null) callback(callbackTag ?? "", PopupButtonClick.CloseButtonClick, this);
    }

    public void LeftButtonClick() => Report(PopupButtonClick.LeftButtonClick);
    public void CenterButtonClick() => Report(PopupButtonClick.CenterButtonClick);
    public void RightButtonClick() => Report(PopupButtonClick.RightButtonClick);

    public void CloseButtonClick()
    {
        if (!IsOpen || !hasCloseButton) return;
        Report(PopupButtonClick.CloseButtonClick);
        if (IsOpen) ClosePopup(true);
    }

    void Report(PopupButtonClick button)
    {
        if (!IsOpen) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        callback?.Invoke(callbackTag ?? "", button, this);
    }

    /// <summary>Presses a button by its kind (the start-up's keys and the tests use it).</summary>
    public void Press(PopupButtonClick button)
    {
        switch (button)
        {
            case PopupButtonClick.LeftButtonClick: LeftButtonClick(); break;
            case PopupButtonClick.CenterButtonClick: CenterButtonClick(); break;
            case PopupButtonClick.RightButtonClick: RightButtonClick(); break;
            case PopupButtonClick.CloseButtonClick: CloseButtonClick(); break;
        }
    }

    /// <summary>
    /// Closes this popup, at once or after its delay and the end of the frame. Only this one: a hidden popup leaves
    /// the queue, and a close that comes late never shuts the popup shown after it.
    /// </summary>
    public void ClosePopup(bool isImmediate)
    {
        if (!IsOpen) return;
        if (isImmediate) PopupManager.GetInstance.Close(this);
        else StartRoutine(DelayedClose());
    }

    IEnumerator DelayedClose()
    {
        if (delayClosepopup > 0f) yield return WaitSeconds.For(delayClosepopup);
        yield return WaitEndOfFrame.Instance;
        PopupManager.GetInstance.Close(this);
    }

    internal void MarkClosed() => closed = true;

    /// <summary>The shared first steps of a popup's show: the "Popup" sound, the title on the header strip, the body text.</summary>
    protected static void ShowTexts(PanelMenuHeaderObject? header, UILabel? info, string title, string body)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        header?.SetHeader(Shown(title), PanelPopupOk.HeaderMinWidth, 0f);
        if (info is not null) info.Text = Shown(body);
    }

    /// <summary>Callers pass either a text key or a text already made: a key of the table shows its text, anything else as given.</summary>
    public static string Shown(string text) => text.Length > 0 && Localization.Exists(text) ? Liveops.LocalizedText.Get(text) : text;

    protected override void InitializePanel()
    {
        if (objClose is not null) objClose.SetActive(hasCloseButton);
    }

    protected override void OnEnable()
    {
        if (objClose is not null) objClose.SetActive(hasCloseButton);
    }

    public override string ToString() => CallbackTag + " (" + GameObject.Name + ")";
}
