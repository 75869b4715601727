using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// A screen's tab strip beside the navigation bar. The screen marks the tab of its state; a press of another tab
/// asks the screen (through <see cref="OnSubNavigationEvent"/>, by <see cref="navType"/>) to change. An index that
/// is neither -1 nor a tab is ignored rather than breaking the strip.
/// </summary>
public class PanelMenuSubNavigation : GameBehaviour
{
    public enum SubNavType { NONE = -1, ALLIANCE = 0, STORE = 1, EVENTS = 2, VERSUS = 3, SETTINGS = 4, INBOX = 5, TERRITORYINFO = 6 }

    public const string TabTemplate = "Prefabs/UI/Menu/PanelMenuSubNavigationObject";
    public const float TIME_SHIFT = 0.125f;
    /// <summary>Added to each tab's share of the strip's background, so neighbouring tabs keep a gap.</summary>
    public const float WIDTH_OVERLAP = -6f;

    /// <summary>A tab press for a screen: (screen, alliance sub-screen 0 home / 1 rivals, the tab's argument).</summary>
    public static event Action<SubNavType, int, int>? OnSubNavigationEvent;

    public SubNavType navType = SubNavType.NONE;
    public int subNavType;
    public GameObject? widgetNav;
    public UIGrid? gridSubNavigation;
    /// <summary>The strip's background; without one the strip's cells stand for it.</summary>
    public UISprite? spriteBackground;

    int navState = -1;
    readonly List<PanelMenuSubNavigationObject> navObjects = [];

    public int NavState => navState;
    public IReadOnlyList<PanelMenuSubNavigationObject> Tabs => navObjects;

    /// <summary>The caption colour of the marked tab, for strips whose mark is the caption's default red.</summary>
    public void MarkCaptions(Color marked)
    {
        foreach (var tab in navObjects) tab.colorActive = marked;
    }

    /// <summary>
    /// Builds one tab per text. The strip starts where the navigation bar's background ends (at the screen's edge
    /// for settings and inbox, which show no bar) and its cells share the width left up to the quest button.
    /// </summary>
    public void InitializeSubNavigation(IReadOnlyList<string> texts)
    {
        navObjects.Clear();
        var parent = widgetNav ?? GameObject;
        int n = texts.Count;
        float offset = navType is SubNavType.SETTINGS or SubNavType.INBOX ? 0f : BarWidth();
        float width = UIManager.RelativeSize.X > 0 ? (int)UIManager.RelativeSize.X : UIRoot.UnitWidth;
        float cell = n > 0 ? (width - offset - PanelMenuNavigation.QuestsButtonWidth()) / n : 0f;
        if (n > 0)
        {
            if (gridSubNavigation is not null) gridSubNavigation.CellWidth = cell;
            // The grid puts its first cell's centre on its origin: that cell's left edge is the strip's start.
            var at = parent.Transform.Position;
            parent.Transform.Position = new System.Numerics.Vector3(-width / 2f + (int)offset + cell / 2f, at.Y, at.Z);
        }
        int tabWidth = n > 0 ? (int)((spriteBackground?.Width ?? cell * n) / n + WIDTH_OVERLAP) : 0;
        for (int i = 0; i < n; i++)
        {
            var tab = UIGridExtension.AddChild<PanelMenuSubNavigationObject>(parent, TabTemplate);
            if (tab is null) break;
            tab.InitializeNav(i, tabWidth, this, "Nav_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), texts[i]);
            tab.FitCell(cell);
            navObjects.Add(tab);
        }
        gridSubNavigation?.Reposition();
    }

    /// <summary>The navigation bar's background width; 0 without a bar.</summary>
    static float BarWidth() => UIManager.Instance?.GetPanelNavigation() is PanelMenuNavigation { spriteBackground: { } back } ? back.Width : 0f;

    public void SetNavigationObject(int index)
    {
        if (index != -1 && (index < 0 || index >= navObjects.Count))
        {
            EngineLog.Warning("PanelMenuSubNavigation >> no tab " + index + " on the " + navType + " strip");
            return;
        }
        if (navState >= 0 && navState < navObjects.Count) navObjects[navState].HighlightNav(false, TIME_SHIFT);
        if (index == -1) GameObject.SetActive(false);
        else
        {
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
            navObjects[index].HighlightNav(true, TIME_SHIFT);
        }
        navState = index;
    }

    /// <summary>The argument a tab press hands its screen: the index itself, or for territory information 0, 1 or -1.</summary>
    public static int Argument(SubNavType type, int index) => type == SubNavType.TERRITORYINFO ? (index is 0 or 1 ? index : -1) : index;

    public void AttemptSubNavigation(int index)
    {
        if (index == navState) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        if (navType == SubNavType.NONE || (navType == SubNavType.ALLIANCE && subNavType is not (0 or 1))) return;
        OnSubNavigationEvent?.Invoke(navType, subNavType, Argument(navType, index));
    }

    public void SetBatchCount(int index, int count) { if (Tab(index) is { } t) t.SetBadgeCount(count); }
    public void SetBatchText(int index, string text) { if (Tab(index) is { } t) t.SetBadgeText(text); }
    public void ShowSaleBadge(int index, bool flag) { if (Tab(index) is { } t) t.ShowSaleBadge(flag); }
    public void DisableNav(int index, bool flag) { if (Tab(index) is { } t) t.DisabledNav(flag); }

    PanelMenuSubNavigationObject? Tab(int index) => index >= 0 && index < navObjects.Count ? navObjects[index] : null;

    internal static void ResetForTests() => OnSubNavigationEvent = null;
}
