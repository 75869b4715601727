using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Versus.Screens;

/// <summary>
/// Developer keys of debug builds, with Ctrl held: L in the menu lifts the player to the versus level (so a fresh
/// profile reaches the versus screen); F11 in a versus fight wins it as its results screen records a win and goes
/// back to the menu, where the versus screen plays the fight's result.
/// </summary>
public sealed class VersusDeveloperKeys : GameBehaviour
{
    protected override void Update()
    {
        if (!App.IsDebugBuild || !Input.Control) return;
        if (Input.KeyDown(Key.L) && UIManager.State == UIManager.UIState.MENU) LiftToVersusLevel();
        else if (Input.KeyDown(Key.F11) && GameManager.State == GameManager.GameState.GAME
                 && GameManager.PersistentData.CurrentGameMode is eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT) WinFight();
    }

    public static void LiftToVersusLevel()
    {
        if (GameManager.PlayerData is not { } player || Rules.BalanceData.Unlocks is not { } unlocks) return;
        if (player.Level < unlocks.VersusUnlockLevel) player.SetLevel(unlocks.VersusUnlockLevel);
        GameManager.RequestSave(true, false);
        Ui.Hub.PanelMenuNavigation.RaiseRefreshNavigation(Ui.Hub.PanelMenuNavigation.NavigationState.VERSUS, Ui.Hub.PanelMenuNavigation.NavigationSubState.NONE);
    }

    public static void WinFight()
    {
        var mode = GameManager.PersistentData.CurrentGameMode;
        Combat.CombatManager.UpdatePlayerActivity(true);
        GameManager.AttemptCompleteVersusScenario();
        var rewards = new List<Game.Rewards.RewardData>();
        Qorvanguard.Game.Ui.Fight.PanelGameResults.VersusFightWon(mode, 1, rewards);
        GameManager.ChestManager?.AddPendingRewards(rewards, false, false);
        GameManager.RequestSave(true, false);
        GameManager.AttemptChangeState(GameManager.GameState.MENU);
    }
}
