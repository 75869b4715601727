using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The replay after a story fight: the page with the pre-fight statuses, the completed node's animation, the
/// fight's stars credited as territory keys (here only, once), the heal, the next node, and the hand-over to the
/// territory map when the territory changed. Input waits meanwhile; state changes leave the sequence running.
/// </summary>
public sealed partial class PanelMenuStory
{
    public const float ProgressStartWait = 0.25f, ProgressNodeWait = 0.5f, ProgressBarWait = 1f, HandOverWait = 1f;
    /// <summary>The longest wait between two stars reaching the bar after a fight (shorter when many arrive).</summary>
    public const float StarArriveGap = 0.25f;

    /// <summary>The stars of the fight just played that this progress mode credited as keys.</summary>
    int fightStarsShown;
    bool fightStarsCredited;

    /// <summary>How many territory keys the story screen has credited from stars since start (tests follow a fight by it).</summary>
    public static int StarKeysCredited { get; private set; }

    public void OnStoryProgressBegin()
    {
        stateProgress = true;
        fightStarsCredited = false;
        fightStarsShown = 0;
        panelBlocker?.SetActive(true);
    }

    void OnStoryProgress()
    {
        StopRoutine(nameof(DelayedStoryProgress));
        StartRoutine(nameof(DelayedStoryProgress));
    }

    /// <summary>
    /// The one place stars become territory keys: the rises of the fight just played, taken from its scenario
    /// record so that no later drawing, reopening or claim credits them again. The results and the reward screen
    /// credit the fight's own keys only.
    /// </summary>
    void CreditFightStars()
    {
        if (!stateProgress || fightStarsCredited) return;
        fightStarsCredited = true;
        var p = GameManager.PersistentData;
        var mission = Story?.GetAdventureProgressData(p.CurrentAdventure)?.GetDifficultyProgressionData((int)p.CurrentDifficulty)
            ?.GetMissionProgressionData(p.CurrentMission);
        if (mission is null || GameManager.PlayerData is not { } player) return;
        // The fight just played, and any earlier fight of the mission whose replay never ran (the very first
        // fight has none): their rises are still in their records.
        int n = 0;
        foreach (var rec in mission.ScenarioLst)
        {
            int rise = rec.TakeChangedStars();
            n += rise;
            if (rec.Index == p.CurrentScenario) fightStarsShown = rise;
        }
        if (n <= 0) return;
        player.Keys.Add(eRewardType.KEY_TERRITORY, n, false);
        StarKeysCredited += n;
        starAdd += n;
        // The stars' records no longer hold these keys: the keys must reach the save.
        GameManager.RequestSave();
    }

    IEnumerator DelayedStoryProgress()
    {
        var p = GameManager.PersistentData;
        int a = p.CurrentAdventure, m = p.CurrentMission, s = p.CurrentScenario;
        var d = p.CurrentDifficulty;
        if (!stateProgress || a < 0 || s < 0 || m < 0)
        {
            yield return StartRoutine(DelayedStoryProgressComplete());
            yield break;
        }
        var story = Story;
        var mission = story?.GetAdventureProgressData(a)?.GetDifficultyProgressionData((int)d)?.GetMissionProgressionData(m);
        if (_state != eStoryState.ADVENTURE)
        {
            State = eStoryState.ADVENTURE;
            while (_state != eStoryState.ADVENTURE) yield return null;
        }
        yield return WaitSeconds.For(ProgressStartWait);
        if (refillEnabled) RefillCharacters();
        CreditFightStars();
        if (story?.StoryStateAfterCompletion == eStoryState.ADVENTURE && mission is { ChangedStatus: true })
        {
            var node = MissionObject(a, m);
            if (node is not { Status: eStatus.COMPLETED })
            {
                mission.ChangedStatus = false;
                yield return WaitSeconds.For(ProgressNodeWait);
                node?.ToggleStatus(eStatus.COMPLETED);
            }
        }
        RefreshStarChest();
        StartRoutine(nameof(DelayedStarsArrive));
        yield return WaitSeconds.For(ProgressBarWait);
        RestartTerritoryRefresh();
        if (a == 0 && m == 2 && !TutorialDone(eTutorial.LOOT_1))
        {
            yield return StartRoutine(DelayedStoryProgressComplete());
            yield break;
        }
        if (a < adventureObjects.Count) adventureObjects[a].SelectDefaultNode(false);
        yield return StartRoutine(DelayedStoryProgressComplete());
    }

    /// <summary>
    /// The stars just credited reach the bar one by one while the replay waits on it: no star flies in from the
    /// fights here, and without their arrival the bar (and the key chest beside it) kept the count of before the
    /// fight for the rest of the visit.
    /// </summary>
    IEnumerator DelayedStarsArrive()
    {
        int n = starAdd;
        if (n <= 0) yield break;
        float gap = MathF.Min(StarArriveGap, ProgressBarWait / (n + 1));
        for (int i = 0; i < n && starAdd > 0; i++)
        {
            yield return WaitSeconds.For(gap);
            RaiseToggleStarChest();
        }
    }

    public void OnStoryProgressComplete() => StartRoutine(DelayedStoryProgressComplete());

    /// <summary>Ends the progress mode: a routine that the caller runs to its end.</summary>
    IEnumerator DelayedStoryProgressComplete()
    {
        panelBlocker?.SetActive(false);
        UI?.ToggleNavigation(true, false);
        foreach (var page in adventureObjects) page.EnableAdventureFarthest();
        yield return StartRoutine(DelayedTerritoryProgress());
        if (!TerritoriesController.HasProgress) UI?.GetMenuTutorialActive();
    }

    IEnumerator DelayedTerritoryProgress()
    {
        if (!ShowTerritoryProgress)
        {
            stateProgress = false;
            yield break;
        }
        // The screen takes no input while it waits to hand over, also when the replay had not blocked it.
        stateProgress = true;
        EngineLog.Info("Story >> territory progress: hand-over to the map");
        UI?.ShowBlocker();
        ScoutingBlocker()?.SetActive(true);
        yield return WaitSeconds.For(HandOverWait);
        ShowTerritoryProgress = false;
        stateProgress = false;
        UI?.HideBlocker();
        // Flagged before the navigation goes: a scouting screen that opens at once must find the progress to play.
        TerritoriesController.HasProgress = true;
        OnStoryBack();
        UI?.ShowBlocker();
        panelBlocker?.SetActive(true);
        yield return null;
        // The navigation bar drops requests during a tutorial or its own transition: the screen then stays, and
        // blockers that only the map's progress lowers would stay up for good. The change waits for the map.
        if (UIManager.StateMenu == UIManager.MenuState.STORY && GameObject.ActiveInHierarchy)
        {
            EngineLog.Info("Story >> the map did not come: the change waits for it");
            UI?.HideBlocker();
            panelBlocker?.SetActive(false);
            yield break;
        }
    }

    /// <summary>
    /// The screen has gone while its progress held the menu (an offer popped over it led to the store): its routines
    /// stopped with it, and the blockers they raised would stay up for good, the back key and the bar refused on
    /// every screen. They go with it, and a change still to show is left for the map, which plays it when it opens.
    /// </summary>
    void ReleaseProgress()
    {
        if (!stateProgress) return;
        stateProgress = false;
        if (ShowTerritoryProgress)
        {
            ShowTerritoryProgress = false;
            TerritoriesController.HasProgress = true;
        }
        panelBlocker?.SetActive(false);
        UI?.HideBlocker();
        UI?.ToggleNavigation(true, false);
        lessonCheckOwed = true;
        EngineLog.Info("Story >> left during its progress: its blockers go with it");
    }

    /// <summary>The progress left before its end never ran the lesson check it ends with.</summary>
    bool lessonCheckOwed;

    /// <summary>
    /// Shown again after its progress was cut short (an offer's buy led to the store): the lesson check the progress
    /// would have ended with runs now, so a lesson due then (the star chest's) comes on this visit, not after the
    /// next fight.
    /// </summary>
    void RunOwedLessonCheck()
    {
        if (!lessonCheckOwed || stateProgress) return;
        lessonCheckOwed = false;
        StartRoutine(DelayedOwedLessonCheck());
    }

    // The screen is enabled before the menu names it: a lesson begun then would take itself for elsewhere.
    IEnumerator DelayedOwedLessonCheck()
    {
        while (UIManager.StateMenu != UIManager.MenuState.STORY || stateTransition) yield return null;
        if (UI is { TutorialActive: false } ui) ui.GetMenuTutorialActive();
    }

    GameObject? ScoutingBlocker() => (UI?[UIPanelId.MenuScout] as PanelMenuScouting)?.panelBlocker;

    /// <summary>The map has played a territory's change: the screen's own blocker goes with the UI manager's.</summary>
    void OnMapBlockersReleased(eTerritories territory) => panelBlocker?.SetActive(false);
}
