/*
 * Offers a home screen icon for each unlocked mode and turns the id of a pressed one into a menu
 * navigation. Init creates the single instance, whose main task is to hold the experience
 * subscription, and each check walks Rows against the current level. On a shortcut start,
 * CheckForNavigation reads the launch id, maps it to a state and sub-state and raises
 * OnAttemptNavigationEvent. That handler has to be attached beforehand, since the id is reset
 * whether or not anyone listens.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Platform.Shortcuts;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Launcher shortcuts of the unlocked modes (re-offered on every experience change) and the navigation a
/// shortcut start leads to.
/// </summary>
public sealed class KXShortcutManager
{
    /// <summary>The menu's navigation states, by their values.</summary>
    public enum NavigationState { HOME = 0, SQUAD = 1, STORY = 2, SCOUTING = 3, VERSUS = 4, ALLIANCE = 5, EVENTS = 6, LOOT = 7, STASH = 8, STORE = 9, MAX = 10 }

    /// <summary>The menu's navigation sub-states used by shortcuts, by their values.</summary>
    public enum NavigationSubState { NONE = -1, STORY_QUESTS = 4, VERSUS_DEFENSE = 11, ALLIANCE_MAIN = 12, STORY_EVENTS = 23, MAX = 24 }

    public const string key_constant = "com.tovringames.qorvanguard.";
    /// <summary>
    /// These ids are handed out with the icons and matched by exact text in CheckForNavigation, so
    /// an icon offered under an older text would no longer lead anywhere. They must stay constants
    /// to serve as switch patterns.
    /// </summary>
    public const string key_alliance = "com.tovringames.qorvanguard.ALLIANCE";
    public const string key_versus = "com.tovringames.qorvanguard.VERSUS";
    public const string key_events = "com.tovringames.qorvanguard.EVENTS";
    public const string key_scouting = "com.tovringames.qorvanguard.SCOUTING";

    /// <summary>
    /// Unlocked receives the unlock levels and the player's level at each check, so a row holds no
    /// state of its own.
    /// </summary>
    sealed record Row(Func<UnlockCalculation, int, bool> Unlocked, string Title, string SubTitle, string Id, string Image);

    /// <summary>
    /// A new row also needs a case in CheckForNavigation; without it the icon appears, but its
    /// start is read, reset and answered with false.
    /// </summary>
    static readonly Row[] Rows =
    [
        new((u, l) => u.GetAllianceUnlocked(l), "Alliance", "Launch Alliance", key_alliance, "NavAlliance.png"),
        new((u, l) => u.GetEventsUnlocked(l), "Event", "Launch Event", key_events, "NavEvents.png"),
        new((u, l) => u.GetVersusUnlocked(l), "Versus", "Launch Versus", key_versus, "NavVersus.png"),
        new((u, l) => u.GetScoutingUnlocked(l), "Scouting", "Launch Scouting", key_scouting, "NavScouting.png"),
    ];

    /// <summary>
    /// Null until Init has run; the static methods that need it call Init themselves.
    /// </summary>
    public static KXShortcutManager? instance;

    /// <summary>The menu's navigation request (the navigation panel's event); none before the menu exists.</summary>
    public static Action<NavigationState, NavigationSubState>? OnAttemptNavigationEvent;

    /// <summary>The unlock levels of the balance data.</summary>
    public static Func<UnlockCalculation?> Unlocks { get; set; } = () => BalanceData.Unlocks;

    /// <summary>The player's level.</summary>
    public static Func<int> PlayerLevel { get; set; } = () => GameManager.PlayerData?.Level ?? 0;

    /// <summary>
    /// The handler must be removed while the instance is still known, as a delegate is matched by
    /// its target; otherwise the old instance would go on answering experience changes.
    /// </summary>
    internal static void ResetForTests()
    {
        if (instance != null) UIManager.OnExperienceChangeEvent -= instance.OnExperienceChange;
        instance = null;
        OnAttemptNavigationEvent = null;
        Unlocks = () => BalanceData.Unlocks;
        PlayerLevel = () => GameManager.PlayerData?.Level ?? 0;
    }

    /// <summary>
    /// May be called repeatedly: the subscription is made once, with the instance, while the unlock
    /// check runs on each call.
    /// </summary>
    public static KXShortcutManager Init()
    {
        if (instance == null)
        {
            instance = new KXShortcutManager();
            UIManager.OnExperienceChangeEvent += instance.OnExperienceChange;
        }
        CheckForUnlockModes();
        return instance;
    }

    /// <summary>
    /// Checks on every experience change, not just on a level-up; the arguments serve the log at
    /// most.
    /// </summary>
    void OnExperienceChange(long totalXp, long added, bool isLevelUp, string? tag)
    {
        Debug.Log("ShortcutIconsScript.AddShortCutIcons()->>Called, isLevelUp: " + (isLevelUp ? "True" : "False"));
        CheckForUnlockModes();
    }

    /// <summary>
    /// Offers icons but removes none. Missing unlock levels raise an exception that is caught below
    /// and logged, so callers carry on without icons. An exception in one row also ends the pass
    /// for the rows after it.
    /// </summary>
    public static void CheckForUnlockModes()
    {
        try
        {
            var unlocks = Unlocks() ?? throw new InvalidOperationException("no unlock levels loaded");
            int level = PlayerLevel();
            foreach (var row in Rows)
                if (row.Unlocked(unlocks, level)) KXNativeShortcutIconUtil.AddHomeScreenIcon(row.Title, row.SubTitle, row.Id, row.Image);
        }
        catch (Exception e) { Debug.Log("Exception in checking scout mode: " + e.Message); }
    }

    /// <summary>
    /// Gives an empty string when there is no launch id, and leaves the id in place; resetting is
    /// left to CheckForNavigation. The first call may also offer icons, through Init.
    /// </summary>
    public static string GetShotcutPressed()
    {
        if (instance == null) Init();
        return KXNativeShortcutIconUtil.GetShortcutIconLaunchValue() ?? "";
    }

    /// <summary>Turns a shortcut start into a navigation; the stored id is reset once read.</summary>
    public static bool CheckForNavigation()
    {
        if (instance == null) Init();
        var value = GetShotcutPressed();
        Platform.Diagnostics.KX_ExternDeclarations.NativeLog("KXShortcutManager shortcutPressed " + value);
        // An ordinary start ends here, with nothing to reset.
        if (value.Length == 0) return false;
        (NavigationState, NavigationSubState)? target = value switch
        {
            key_alliance => (NavigationState.ALLIANCE, NavigationSubState.ALLIANCE_MAIN),
            key_versus => (NavigationState.VERSUS, NavigationSubState.VERSUS_DEFENSE),
            key_events => (NavigationState.STORY, NavigationSubState.STORY_EVENTS),
            key_scouting => (NavigationState.STORY, NavigationSubState.STORY_QUESTS),
            _ => null,
        };
        // Events and scouting open sub-states of STORY, not the states bearing their own names.
        if (target is { } t) OnAttemptNavigationEvent?.Invoke(t.Item1, t.Item2);
        // Unknown ids are reset too, so one start is not answered twice.
        KXNativeShortcutIconUtil.ResetShortcutIconLaunchValue();
        // True means the id was known, even if no handler was attached to navigate.
        return target != null;
    }
}
