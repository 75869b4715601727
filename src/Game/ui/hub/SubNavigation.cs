using static Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One sub-option of a navigation button: choosing it is a navigation request like any other.</summary>
public sealed class SubNavigation
{
    public static event Action<PanelMenuNavigationObject?, SubNavigation>? OnSubNavigationSelectedEvent;
    public static event Action<PanelMenuNavigationObject?, SubNavigation>? OnSubNavigationHighlightedEvent;

    public PanelMenuNavigationObject? navObjectRef;
    public NavigationSubState state = NavigationSubState.NONE;
    bool bSelected, bHighlighted;
    public int index = -1;
    /// <summary>The option is offered; an inactive one takes its slot empty.</summary>
    public bool bIsActive = true;
    /// <summary>A hidden option takes no slot in the strip at all.</summary>
    public bool bHide;

    public SubNavigation(PanelMenuNavigationObject? owner, NavigationSubState state, int index)
    {
        navObjectRef = owner;
        this.state = state;
        this.index = index;
    }

    public bool IsSelected
    {
        get => bSelected;
        set
        {
            // The tab let go after its successor was chosen leaves the button's choice alone.
            if (navObjectRef is not null && (value || navObjectRef.SelectedSubNav == this)) navObjectRef.SelectedSubNav = value ? this : null;
            bSelected = value;
            if (value) OnSubNavigationSelectedEvent?.Invoke(navObjectRef, this);
        }
    }

    public bool IsHighlighted
    {
        get => bHighlighted;
        set
        {
            bHighlighted = value;
            if (value) OnSubNavigationHighlightedEvent?.Invoke(navObjectRef, this);
        }
    }

    public void Select() => RaiseAttemptNavigation(navObjectRef?.GetState() ?? NavigationState.HOME, state);

    internal static void ResetForTests()
    {
        OnSubNavigationSelectedEvent = null;
        OnSubNavigationHighlightedEvent = null;
    }
}
