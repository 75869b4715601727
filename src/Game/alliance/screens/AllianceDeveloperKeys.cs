using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// Developer keys of debug builds in the menu: Shift+F2 lifts the alliance's level lock for this run (the unlock
/// level becomes 1, and stays so when an in-game restart loads the balance again), so a window run reaches the alliance screens the lock otherwise keeps closed; Ctrl+R gives the
/// player the fighters a rival war asks for beyond a new profile's two (two defenders and one to fight with).
/// </summary>
public sealed class AllianceDeveloperKeys : GameBehaviour
{
    public static readonly Rules.Characters.ePlayerCharacter[] WarFighters = [Rules.Characters.ePlayerCharacter.Korvath, Rules.Characters.ePlayerCharacter.Meliska];

    protected override void Update()
    {
        if (!App.IsDebugBuild || UIManager.State != UIManager.UIState.MENU) return;
        if (Input.Control && Input.KeyDown(Key.R))
        {
            foreach (var id in WarFighters)
                if (GameManager.PlayerData is { } p && p.GetCharacter(id) is null) p.AddCharacter(id, 1, false, null);
            EngineLog.Info("rival war fighters added");
            return;
        }
        if (!Input.Shift || !Input.KeyDown(Key.F2)) return;
        LiftLock();
        EngineLog.Info("alliance unlocked for this run");
        // An alliance screen shown now opens again past the lock.
        if (PanelMenuAlliance.Instance is { Active: true } screen) screen.Enable(true);
    }

    /// <summary>Opens the alliance at level 1 until the process ends, through the balance's reloads on an in-game restart.</summary>
    public static void LiftLock()
    {
        Rules.Calculations.UnlockCalculation.AllianceUnlockForRun = 1;
        BalanceData.Unlocks?.SetVersusAllianceUnlock(1);
    }
}
