using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliances;

/// <summary>
/// Developer key of debug builds in the menu: Shift+F2 lifts the alliance's level lock for this run (the unlock
/// level becomes 1), so a window run reaches the alliance screens the lock otherwise keeps closed.
/// </summary>
public sealed class AllianceDeveloperKeys : GameBehaviour
{
    protected override void Update()
    {
        if (!App.IsDebugBuild || UIManager.State != UIManager.UIState.MENU || !Input.Shift || !Input.KeyDown(Key.F2)) return;
        BalanceData.Unlocks?.SetVersusAllianceUnlock(1);
        EngineLog.Info("alliance unlocked for this run");
        // An alliance screen shown now opens again past the lock.
        if (PanelMenuAlliance.Instance is { Active: true } screen) screen.Enable(true);
    }
}
