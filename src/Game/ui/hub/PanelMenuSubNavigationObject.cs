/*
 * Draws one tab of a strip and reports presses back to that strip. InitializeNav must run first,
 * as it stores the index and the owner that a press needs and resets the badge, sale mark and
 * highlight. A press changes nothing here: it goes to the strip's AttemptSubNavigation, and the
 * look follows only when the strip calls HighlightNav.
 */
using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One tab of a screen's tab strip: its text, marked look, count badge, sale mark and disabled look.</summary>
public sealed class PanelMenuSubNavigationObject : GameBehaviour
{
    public UILabel? labelNav;
    public UISprite? spriteSelected;
    public UISprite? spriteDeselected;
    public UIWidget? widgetSelect;
    /// <summary>
    /// The strip's MarkCaptions can replace this colour after the tab is built; the caption takes
    /// it at the next HighlightNav.
    /// </summary>
    public Color colorActive = new(255, 49, 13, 128);
    public Color colorInactive = new(38, 255, 255, 128);
    public UILabel? labelBadgeCount;
    public GameObject? badgeTransform;
    public GameObject? saleTransform;
    public UILabel? labelSale;

    public UICollider? collider;

    int _index;
    int _width;
    PanelMenuSubNavigation? _panelNav;
    public bool isDisabled;

    public int Index => _index;
    /// <summary>The tab's drawn width: its share of the strip less the gap to the next tab.</summary>
    public int Width => _width;
    public bool Marked { get; private set; }

    public void InitializeNav(int index, int width, PanelMenuSubNavigation strip, string name, string text)
    {
        _index = index;
        _width = width;
        _panelNav = strip;
        // The tab draws at its width; the badge and the sale mark keep to its corners.
        foreach (var w in new UIWidget?[] { spriteSelected, spriteDeselected }) if (w is not null) w.Width = width;
        // The caption keeps 10 units free on each side if centred, and never gets a negative
        // width. For a width of 200 it is 180 wide, the badge sits at x = 88 and the sale mark at
        // x = -60.
        if (labelNav is not null) labelNav.Width = MathF.Max(0f, width - 20f);
        Corner(badgeTransform, width / 2f - 12f);
        Corner(saleTransform, -width / 2f + 40f);
        if (spriteSelected is not null) spriteSelected.SpriteName = "SubnavTabOn1";
        if (spriteDeselected is not null) spriteDeselected.SpriteName = "SubnavTabOff1";
        GameObject.Name = name;
        if (labelNav is not null) labelNav.Text = text;
        SetBadgeCount(0);
        ShowSaleBadge(false);
        HighlightNav(false, 0f);
    }

    static void Corner(GameObject? go, float x)
    {
        if (go is null) return;
        var p = go.Transform.LocalPosition;
        go.Transform.LocalPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
    }

    /// <summary>The touch area covers the whole cell, so the gap between tabs still takes a press.</summary>
    public void FitCell(float cell)
    {
        // The height comes from widgetSelect, else spriteDeselected, else 64. The widget's width
        // drops the cell's fraction while the collider keeps it: a cell of 150.5 gives 150 and
        // 150.5.
        float h = widgetSelect?.Height ?? spriteDeselected?.Height ?? 64f;
        if (widgetSelect is not null) widgetSelect.Width = (int)cell;
        if (collider is not null) collider.Size = new System.Numerics.Vector2(cell, h);
    }

    public void SetBadgeCount(int count)
    {
        if (labelBadgeCount is not null) labelBadgeCount.Text = count.ToString(CultureInfo.InvariantCulture);
        badgeTransform?.SetActive(count >= 1);
    }

    /// <summary>
    /// Shares saleTransform with ShowSaleBadge, so whichever is called last decides whether the
    /// mark is visible. Empty text hides it.
    /// </summary>
    public void SetBadgeText(string text)
    {
        saleTransform?.SetActive(text.Length > 0);
        if (labelSale is not null) labelSale.Text = text;
    }

    public void ShowSaleBadge(bool flag) => saleTransform?.SetActive(flag);
    public bool SaleBadgeShown => saleTransform is { ActiveSelf: true };

    /// <summary>
    /// Hides the caption through its alpha and freezes the mark, since HighlightNav returns early
    /// while the flag is set. Enabling the tab again does not replay a change skipped meanwhile.
    /// </summary>
    public void DisabledNav(bool flag)
    {
        isDisabled = flag;
        if (labelNav is not null) labelNav.Alpha = flag ? 0f : 1f;
    }

    public void HighlightNav(bool active, float fade)
    {
        if (isDisabled) return;
        Marked = active;
        if (labelNav is not null)
        {
            // Only the caption's colour fades; the sprites and the sale mark's scale switch at
            // once. A fade of 0, as InitializeNav passes, sets the colour directly.
            if (fade > 0f) TweenColor.Begin(labelNav.GameObject, fade, active ? colorActive : colorInactive);
            else labelNav.Color = active ? colorActive : colorInactive;
        }
        if (spriteSelected is not null) spriteSelected.Alpha = active ? 1f : 0f;
        if (spriteDeselected is not null) spriteDeselected.Alpha = active ? 0f : 1f;
        if (saleTransform is not null) saleTransform.Transform.LocalScale = active ? new System.Numerics.Vector3(1.1f, 1.1f, 1f) : System.Numerics.Vector3.One;
    }

    public void OnButton_Select() => _panelNav?.AttemptSubNavigation(_index);

    public void OnClick() => OnButton_Select();
}
