using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign;

// The least of the adventure page, nodes, tiles, stars, mission details and key chest that the story screen
// calls, until the widgets' own classes land; this file goes when they do.

public class PanelMenuStoryAdventureObject : GameBehaviour
{
    public const float DefaultNodeDelay = 1.5f;
    public readonly List<PanelMenuStoryMissionObject> missionObjects = [];
    public int _index = -1;

    public void InitializeAdventure(int index) => _index = index;

    public void EnableAdventure(CameraCinematicMenu? camera, eDifficulty difficulty, bool progress)
    {
        StopRoutine(nameof(DelayedDisable));
        GameObject.SetActive(true);
        SelectDefaultNode(false);
    }

    public void EnableAdventureFarthest() { }

    public void DisableAdventure(int dir)
    {
        if (dir == 0) GameObject.SetActive(false);
        else StartRoutine(nameof(DelayedDisable));
    }

    System.Collections.IEnumerator DelayedDisable()
    {
        yield return WaitSeconds.For(PanelMenuStory.TIME_TRANSITION);
        GameObject.SetActive(false);
    }

    public void SelectDefaultNode(bool instant)
    {
        CancelCall(nameof(SelectDefaultNode));
        if (instant) SelectDefaultNode();
        else CallLater(nameof(SelectDefaultNode), DefaultNodeDelay);
    }

    public void SelectDefaultNode()
    {
        var story = GameManager.ProgressionData?.StoryModeData;
        if (story is null) return;
        var active = story.ActiveStoryProgress;
        int node = active.InProgress && active.AdventureIndex == _index ? active.MissionIndex : story.GetNextPlayableMissionIndex();
        PanelMenuStory.RaiseSelectMission(node);
    }

    public GameObject? GetMissionObject(int mIndex) => mIndex >= 0 && mIndex < missionObjects.Count ? missionObjects[mIndex].GameObject : null;

    public void AttackSuccessful(AttackData attack, TerritoryData territory) { }
}

public class PanelMenuStoryMissionObject : GameBehaviour
{
    eStatus _status = eStatus.NONE;
    public eStatus Status => _status;
    public void UpdateStatus(eStatus status) => _status = status;
    public void ToggleStatus(eStatus status) => _status = status;
    public void Select() { }
    public void Deselect() { }
}

public class PanelMenuStoryScenarioObject : GameBehaviour
{
    public int _index = -1;
    public eStatus Status { get; private set; } = eStatus.NONE;
    public int Stars { get; private set; }
    public void EnableScenario(int i, string id, string loc, ePlayerCharacter boss)
    {
        _index = i;
        GameObject.SetActive(true);
    }
    public void DisableScenario()
    {
        _index = -1;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
    public void UpdateScenario(eStatus status, int starcnt, bool boss)
    {
        Status = status;
        Stars = starcnt;
    }
}

public class PanelMenuStoryStarObject : GameBehaviour
{
    public void InitializeStar() { }
}

public class PanelMissionDetails : PanelBase
{
    public int Adventure { get; private set; } = -1;
    public int Mission { get; private set; } = -1;
    public void Enable(int adventureIndex, eDifficulty difficulty, int missionIndex, PanelMenuNavigation.NavigationSubState state, bool showTerritoryInfo)
    {
        Adventure = adventureIndex;
        Mission = missionIndex;
        if (!Active) Enable(false);
    }
    public void Clear() { }
}

public class PanelMenuTerritoryKeyChest : PanelBase
{
    public static bool bIsActive;
    public static event Action<bool, float>? OnShowkeyChestEvent;
    public static event Action<bool>? OnTweenAlphaEvent;
    public static bool HasShowListeners => OnShowkeyChestEvent is not null;
    public static void RaiseShowKeyChest(bool on, float delay) => OnShowkeyChestEvent?.Invoke(on, delay);
    public static void RaiseTweenAlpha(bool on) => OnTweenAlphaEvent?.Invoke(on);
}

public partial class PanelMenuStory
{
    public bool starChestInit;
    public int starAdd, starMax;
    public bool ShowTerritoryProgress, stateProgressRewards;

    public void RefreshStarChest() => starChestInit = true;
    void OnToggleStarChest() { }
    void LoadFactionInfo() { }
    void RestartTerritoryRefresh() { }
    void AttackSuccessful(AttackData attack, TerritoryData territory) { }
    public void HireCogClicked() { }
    public void HireProtectionClicked() { }
}
