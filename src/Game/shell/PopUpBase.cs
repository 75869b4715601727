namespace Qorvanguard.Game.Shell;

/// <summary>
/// One popup of the popup manager's stand-in: its template, tag, texts and button handler. It is drawn by the
/// start-up screen until the app shell's popup panels exist; buttons are pressed through <see cref="Press"/>.
/// </summary>
public sealed class PopUpBase
{
    internal PopUpBase(string template, string tag, PopupManager.PopupManagerButtonDelegate? handler, int creationOrder)
    {
        Template = template;
        Tag = tag;
        Handler = handler;
        CreationOrder = creationOrder;
    }

    public string Template { get; }
    public string Tag { get; }
    public PopupManager.PopupManagerButtonDelegate? Handler { get; }
    public int CreationOrder { get; }
    public string Title { get; private set; } = "";
    public string Body { get; private set; } = "";
    public string ButtonText { get; private set; } = "";

    /// <summary>When set, the back key does not close the popup.</summary>
    public bool restrictBackbutton;

    /// <summary>When cleared, the popup offers no close button: a close press is ignored.</summary>
    public bool hasCloseButton = true;

    public bool IsOpen { get; internal set; } = true;

    /// <summary>The popup manager's "Popup" sound is the app shell's; the stand-in only sets the texts.</summary>
    public void ShowCustomPopup(string title, string body, string button)
    {
        Title = title;
        Body = body;
        ButtonText = button;
    }

    public void AnimateBodyText(string text) => Body = text;

    /// <summary>Removes the popup and shows the next queued one; the stand-in has no closing delay.</summary>
    public void ClosePopup(bool immediate) => PopupManager.Remove(this);

    /// <summary>Presses a button: the handler decides what happens. A close press on a closeless popup does nothing.</summary>
    public void Press(PopupButtonClick button)
    {
        if (!IsOpen) return;
        if (button == PopupButtonClick.CloseButtonClick && !hasCloseButton) return;
        if (Handler != null) Handler(Tag, button, this);
        else ClosePopup(true);
    }

    /// <summary>The back key: closes the popup unless it forbids it.</summary>
    public bool PressBack()
    {
        if (!IsOpen || restrictBackbutton) return false;
        Press(PopupButtonClick.CloseButtonClick);
        return true;
    }

    public override string ToString() => Tag + ": " + Title + " / " + Body + " [" + ButtonText + "]";
}
