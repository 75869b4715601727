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

    /// <summary>A tab press for a screen: (screen, alliance sub-screen 0 home / 1 rivals, the tab's argument).</summary>
    public static event Action<SubNavType, int, int>? OnSubNavigationEvent;

    public SubNavType navType = SubNavType.NONE;
    public int subNavType;
    public GameObject? widgetNav;
    public UIGrid? gridSubNavigation;

    int navState = -1;
    readonly List<PanelMenuSubNavigationObject> navObjects = [];

    public int NavState => navState;
    public IReadOnlyList<PanelMenuSubNavigationObject> Tabs => navObjects;

    /// <summary>The caption colour of the marked tab, for strips whose mark is the caption's default red.</summary>
    public void MarkCaptions(Color marked)
    {
        foreach (var tab in navObjects) tab.colorActive = marked;
    }

    public void InitializeSubNavigation(IReadOnlyList<string> texts)
    {
        navObjects.Clear();
        var parent = widgetNav ?? GameObject;
        for (int i = 0; i < texts.Count; i++)
        {
            var tab = UIGridExtension.AddChild<PanelMenuSubNavigationObject>(parent, TabTemplate);
            if (tab is null) break;
            tab.InitializeNav(i, this, "Nav_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), texts[i]);
            navObjects.Add(tab);
        }
        gridSubNavigation?.Reposition();
    }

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
