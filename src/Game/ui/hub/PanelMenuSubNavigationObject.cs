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
    public Color colorActive = new(255, 49, 13, 128);
    public Color colorInactive = new(38, 255, 255, 128);
    public UILabel? labelBadgeCount;
    public GameObject? badgeTransform;
    public GameObject? saleTransform;
    public UILabel? labelSale;

    int _index;
    PanelMenuSubNavigation? _panelNav;
    public bool isDisabled;

    public int Index => _index;
    public bool Marked { get; private set; }

    public void InitializeNav(int index, PanelMenuSubNavigation strip, string name, string text)
    {
        _index = index;
        _panelNav = strip;
        GameObject.Name = name;
        if (labelNav is not null) labelNav.Text = text;
        SetBadgeCount(0);
        ShowSaleBadge(false);
        HighlightNav(false, 0f);
    }

    public void SetBadgeCount(int count)
    {
        if (labelBadgeCount is not null) labelBadgeCount.Text = count.ToString(CultureInfo.InvariantCulture);
        badgeTransform?.SetActive(count >= 1);
    }

    public void SetBadgeText(string text)
    {
        saleTransform?.SetActive(text.Length > 0);
        if (labelSale is not null) labelSale.Text = text;
    }

    public void ShowSaleBadge(bool flag) => saleTransform?.SetActive(flag);
    public bool SaleBadgeShown => saleTransform is { ActiveSelf: true };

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
