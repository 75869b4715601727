/*
 * Shows one sub-option's look and turns its touch events into navigation requests. The selected
 * and highlighted state lives in subNavRef, not here: the Show methods only paint the widgets from
 * it. Press and release handlers check Taps or Drags and then go through Pick, which asks
 * subNavRef to raise the request without changing any look itself. The highlight handlers colour
 * the label and also write IsHighlighted, whose setter raises an event when it turns true.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// A sub-option button of the strip. Which touch phase picks it follows <see cref="PanelMenuNavigation.NavStyle"/>:
/// press in TAP, release in DRAG (drag-over highlights), both in DRAG_AND_TAP.
/// </summary>
public sealed class PanelMenuSubNavOptions : GameBehaviour
{
    public Color colorActive = Color.FromFloats(1f, 0.19215687f, 0.050980393f, 0.5f);
    public Color colorInactive = Color.FromFloats(1f, 1f, 1f, 0.5f);
    public Color colorHighlighted = Color.FromFloats(0.15f, 1f, 1f, 0.5f);
    public UILabel? labelNav, labelBadge, labelSale;
    public UISprite? spriteSelected, spriteDeselected, spriteBadge;
    public GameObject? widgetNav, widgetBadge, widgetSale;
    public PanelMenuNavigationObject? navRef;
    public SubNavigation? subNavRef;
    public UICollider? collider;

    public bool IsSelected => subNavRef?.IsSelected ?? false;
    public bool IsHighlighted => subNavRef?.IsHighlighted ?? false;

    public void ShowSelected(bool selected)
    {
        if (labelNav is not null) labelNav.Color = selected ? colorActive : colorInactive;
        if (spriteSelected is not null) spriteSelected.Enabled = selected;
        if (spriteDeselected is not null) spriteDeselected.Enabled = !selected;
    }

    /// <summary>
    /// When the highlight ends, the label falls back to the colour for subNavRef.IsSelected, so
    /// that flag must be up to date before this is called.
    /// </summary>
    public void ShowHighlighted(bool highlighted)
    {
        if (navRef is null || subNavRef is null || labelNav is null) return;
        labelNav.Color = highlighted ? colorHighlighted : subNavRef.IsSelected ? colorActive : colorInactive;
    }

    public void SetBadge(int count)
    {
        widgetSale?.SetActive(false);
        NavigationBadge.Show(widgetBadge, labelBadge, spriteBadge, count);
    }

    public void SetBadge(string? icon)
    {
        widgetSale?.SetActive(false);
        NavigationBadge.ShowIcon(widgetBadge, labelBadge, spriteBadge, icon);
    }

    /// <summary>
    /// The count badge and the sale mark exclude each other: each setter hides the other's widget
    /// first, so the last call wins. A count of 0 here leaves both hidden.
    /// </summary>
    public void SetSaleBadge(int count)
    {
        widgetBadge?.SetActive(false);
        widgetSale?.SetActive(count >= 1);
    }

    static bool Taps => NavStyle is NavigationStyle.DRAG_AND_TAP or NavigationStyle.TAP;
    static bool Drags => NavStyle is NavigationStyle.DRAG_AND_TAP or NavigationStyle.DRAG;

    void Pick()
    {
        AudioManager.Instance?.SetMusicIntensity(1, 1f, true);
        if (navRef is not null && subNavRef is not null) subNavRef.Select();
    }

    public void OnButton_Select()
    {
        if (Taps) Pick();
    }

    public void OnButton_Release()
    {
        if (Drags) Pick();
    }

    public void OnButton_Highlight()
    {
        if (!Drags || navRef is null || subNavRef is null) return;
        if (labelNav is not null) labelNav.Color = colorHighlighted;
        subNavRef.IsHighlighted = true;
    }

    public void OnButton_UnHighlight()
    {
        if (!Drags || navRef is null || subNavRef is null) return;
        if (labelNav is not null) labelNav.Color = subNavRef.IsSelected ? colorActive : colorInactive;
        subNavRef.IsHighlighted = false;
        // This option's flag is already cleared, so it no longer reports itself highlighted when a
        // successor is sought. The highlight passes to another highlighted option, else the
        // selected one, else the first in the list; with an empty list nothing takes it.
        var next = navRef.GetHighlightedOption() ?? navRef.GetSelectedOption() ?? navRef.SubNavOptions.FirstOrDefault();
        if (next is not null) next.IsHighlighted = true;
    }
}
