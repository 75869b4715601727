using Qorvanguard.Engine;
using static Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>A button of the navigation bar: its state, its sub-options, its highlight and its badge.</summary>
public sealed class PanelMenuNavigationObject : GameBehaviour
{
    public UILabel? labelNav, labelBadge;
    public UISprite? spriteNav, spriteGlow, spriteBkg, spriteBadge;
    public GameObject? widgetNav, widgetSelect, widgetBadge;
    public NavigationState state;
    public int width, height;
    public Color colorActive = Color.FromFloats(1f, 0.19215687f, 0.050980393f, 0.5f);
    public Color colorInactive = Color.FromFloats(1f, 1f, 1f, 0.5f);
    public bool isVertical = true;
    readonly List<SubNavigation> subNavOptions = [];

    public List<SubNavigation> SubNavOptions => subNavOptions;
    public SubNavigation? SelectedSubNav { get; set; }
    /// <summary>The sub-options offered now.</summary>
    public int SubNavCount => subNavOptions.Count(s => s.bIsActive);

    public NavigationState GetState() => state;

    /// <summary>Sets the button up for its state: icon, label, badge and the sub-options the state offers.</summary>
    public void InitializeNav(NavigationState navState, int navWidth, int navHeight)
    {
        state = navState;
        width = navWidth;
        height = navHeight;
        if (spriteNav is not null)
        {
            spriteNav.SpriteName = GetNavigationSprite(navState);
            spriteNav.MakePixelPerfect();
        }
        if (labelNav is not null)
        {
            labelNav.Text = Liveops.LocalizedText.Get(GetNavigationText(navState));
            // Unseen until the first highlight pass gives it the icon's colour.
            labelNav.Color = labelNav.Color.WithAlpha(0f);
        }
        SetBadge(0);
        subNavOptions.Clear();
        SelectedSubNav = null;
        foreach (var sub in SubOptionsOf(navState)) AddSubNavigation(sub);
        // Scouting shows on the story button; a button of its own would offer the campaign alone.
        if (navState == NavigationState.SCOUTING)
            foreach (var s in subNavOptions)
            {
                s.bIsActive = s.state == NavigationSubState.STORY_CAMPAIGN;
                s.bHide = s.state == NavigationSubState.STORY_MAIN;
            }
    }

    public SubNavigation AddSubNavigation(NavigationSubState sub)
    {
        var s = new SubNavigation(this, sub, subNavOptions.Count);
        subNavOptions.Add(s);
        return s;
    }

    public SubNavigation? GetSubNavigation(NavigationSubState sub) => sub == NavigationSubState.NONE ? null : subNavOptions.FirstOrDefault(s => s.state == sub);
    public SubNavigation? GetSelectedOption() => subNavOptions.FirstOrDefault(s => s.IsSelected);
    public SubNavigation? GetHighlightedOption() => subNavOptions.FirstOrDefault(s => s.IsHighlighted);

    public void SetBadge(int count) => NavigationBadge.Show(widgetBadge, labelBadge, spriteBadge, count);
    public void SetBadge(string? icon) => NavigationBadge.ShowIcon(widgetBadge, labelBadge, spriteBadge, icon);

    /// <summary>Glow on and the active colour when the button is the highlighted one.</summary>
    public void ShiftNav(System.Numerics.Vector3 position, float delay, bool active) => ShowSelected(active, delay);

    public void ShowSelected(bool selected, float delay)
    {
        if (spriteGlow is not null) spriteGlow.Enabled = selected;
        var colour = selected ? colorActive : colorInactive;
        if (spriteNav is not null) spriteNav.Color = colour;
        if (labelNav is not null) labelNav.Color = colour;
        Selected = selected;
    }

    /// <summary>Whether the last highlight pass showed this button selected.</summary>
    public bool Selected { get; private set; }

    public void OnButton_Select() => RaiseSelectNavigation(this);

    public void OnButton_Release()
    {
        if (NavStyle == NavigationStyle.DRAG) RaiseSkipSubNavigation();
    }

    public void OnButton_AutoSelect() { }
}
