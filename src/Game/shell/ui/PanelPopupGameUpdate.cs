/*
 * Writes the caller's finished texts to the labels as given, without looking up keys, and keeps
 * the tick's state in toggleState, which ShowPopUp leaves unchanged.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The optional update notice with a "don't ask again" tick the opener reads.</summary>
public sealed class PanelPopupGameUpdate : PopUpBase
{
    public UISprite? toggleTick;
    public UILabel? lableTitle;
    public UILabel? lableInfo;
    public UILabel? lableLeftBtn;
    public UILabel? lableRightBtn;
    public bool toggleState;

    public void ShowPopUp(string title, string info, string leftbtnText, string rightbtnText)
    {
        if (lableTitle is not null) lableTitle.Text = title;
        if (lableInfo is not null) lableInfo.Text = info;
        if (lableLeftBtn is not null) lableLeftBtn.Text = leftbtnText;
        if (lableRightBtn is not null) lableRightBtn.Text = rightbtnText;
    }

    public void OnButton_Toggle()
    {
        toggleState = !toggleState;
        // Off dims the tick to 0.2 instead of hiding it; toggleState flips even when no sprite is
        // bound.
        if (toggleTick is not null) toggleTick.Alpha = toggleState ? 1f : 0.2f;
    }
}
