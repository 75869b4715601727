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
    // The least of the territory refresh: the progress flag the hand-over to the map reads.
    void LoadFactionInfo() => RestartTerritoryRefresh();
    void RestartTerritoryRefresh() =>
        ShowTerritoryProgress = BalanceData.Adventures?.GetAdventure(Adventure)?.Territory?.HasProgressToShow ?? false;
    void AttackSuccessful(AttackData attack, TerritoryData territory) { }
    public void HireCogClicked() { }
    public void HireProtectionClicked() { }
}
