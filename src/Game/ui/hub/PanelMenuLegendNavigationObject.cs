/*
 * Binds one sub-state to a strip entry and shows its label, highlight and badge. InitializeNav
 * sets the state that OnButton_Select later hands, with the entry itself, to PanelMenuNavigation;
 * selecting does not highlight the entry here, which is left to a HighLightNav call. Badges go
 * through NavigationBadge, and missing widgets are skipped.
 */
using Qorvanguard.Engine;
using static Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>An entry of the legend strip beside the story screen: a sub-state with its highlight and badge.</summary>
public sealed class PanelMenuLegendNavigationObject : GameBehaviour
{
    public UILabel? labelNav, labelBadge;
    public UISprite? spriteNav, spriteGlow, spriteBkg, spriteBadge;
    public GameObject? widgetNav, widgetSelect, widgetBadge;
    public NavigationSubState state = NavigationSubState.NONE;

    public NavigationSubState State => state;
    public bool Highlighted { get; private set; }

    public void InitializeNav(NavigationSubState sub)
    {
        state = sub;
        if (labelNav is not null)
        {
            labelNav.Text = GetNavigationText(sub);
            labelNav.Alpha = 0f;
        }
        // A count of 0 hides the badge until a real count or icon arrives.
        SetBadge(0);
    }

    public void SetBadge(int count) => NavigationBadge.Show(widgetBadge, labelBadge, spriteBadge, count);
    public void SetBadge(string? icon) => NavigationBadge.ShowIcon(widgetBadge, labelBadge, spriteBadge, icon);

    /// <summary>
    /// The delay is the tweens' duration, not a wait: the glow switches at once while the label
    /// fades and the icon scales between 1 and 1.2.
    /// </summary>
    public void HighLightNav(float delay, bool active)
    {
        Highlighted = active;
        if (spriteGlow is not null) spriteGlow.Enabled = active;
        if (labelNav is not null) Tween(TweenAlpha.Begin(labelNav.GameObject, delay, active ? 1f : 0f));
        if (spriteNav is not null) Tween(TweenScale.Begin(spriteNav.GameObject, delay, new System.Numerics.Vector3(active ? 1.2f : 1f)));
    }

    static void Tween(Tweener t) => t.Ease = Ease.EaseInOut;

    public void OnButton_Select() => RaiseSelectLegendNavigation(this, state);
}
