using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops.Ads.Consent;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Liveops;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>A headless run with the app shell's statics cleared before and after.</summary>
public abstract class ShellTest : LiveopsServiceTestBase
{
    protected ShellTest()
    {
        ResetShell();
        App.SystemLanguage = "English";
    }

    protected static void ResetShell()
    {
        GameManager.ResetForTests();
        UIManager.ResetForTests();
        AudioManager.ResetForTests();
        QualityLevel.ResetForTests();
        StartupTiming.ResetForTests();
        BalancePrefetch.ResetForTests();
        StartupProgress.ResetForTests();
        StartupLogin.ResetForTests();
        QORGameServices.ResetForTests();
        InvasionMissions.ResetForTests();
        MenuSystems.Trace.Clear();
        Qorvanguard.Game.Quests.TextQuests.QuestSystem.ResetForTests();
        PopupManager.ResetForTests();
        DropDownNotification.ResetForTests();
        PanelQORNetworkServerErrorPopUp.ResetForTests();
        FloatingText.ResetForTests();
        Ui.Hub.PanelMenuNavigation.ResetForTests();
        Ui.Hub.PanelMenuEula.ResetForTests();
        Ui.Hub.EnergyCountdown.ResetForTests();
        Ui.Hub.PanelMenuPlayer.ResetForTests();
        PanelLocked.ResetForTests();
        WorldSpaceInput.ResetForTests();
        Game.Player.Wallet.PlayerWallet.ResetForTests();
        PanelReloadRestart.ResetForTests();
        BalanceData.ResetForTests();
        SaveOwners.ResetForTests();
        DailyQuestSystem.ResetForTests();
        EventManager.ResetForTests();
        WarAI.ResetForTests();
        OnlineServices.ResetForTests();
        // A component an earlier test left behind (its host gone, its OnDestroy never run) must not go on hearing
        // the online layer's static events: the facade's and the error road's are cleared too.
        Game.Online.AsyncGameManager.ResetForTests();
        Game.Online.AsyncErrorHandler.ResetForTests();
        Game.Online.KX_AsyncMultiplayer.ResetEventsForTests();
        // Nor a menu world's or a fight camera's: their blur and effect events would start routines on an object
        // long gone.
        Game.World.MenuManager.ResetForTests();
        CameraManager.ResetForTests();
        KXTimer.ResetForTests();
        KXGoogleMobileAds.ResetForTests();
        AttackController.ResetForTests();
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// A local profile as the run's player over an experience curve where level n begins at (n - 1) × 100 (the
    /// levels listed run 1 to <paramref name="curveLevels"/>; the cap is reached at <paramref name="maxXp"/>).
    /// </summary>
    protected static Game.Player.PlayerData LocalPlayer(int maxLevel = 10, int maxXp = 1000, int curveLevels = 9)
    {
        var calc = new Game.Rules.Calculations.GameCalculation();
        calc.m_XpCalc.MAX_PLAYERLEVEL = maxLevel;
        calc.m_XpCalc.MAX_XP = maxXp;
        for (int n = 1; n <= curveLevels; n++) calc.m_XpCalc.XpCurveBaseData.Add(new Game.Rules.Calculations.XpValues { LevelNo = n, Value = (n - 1) * 100 });
        BalanceData.Calculations = calc;
        GameManager.IsLocalProfile = true;
        var player = new Game.Player.PlayerData();
        GameManager.PlayerData = player;
        return player;
    }

    public override void Dispose()
    {
        (GameManager.SaveData as PlayerSaveData)?.DeRegisterCallbacks();
        ResetShell();
        base.Dispose();
    }

    /// <summary>Clicks the popup's button whose label reads the text.</summary>
    protected static void PressLabelled(PopUpBase popup, string text)
    {
        foreach (var label in popup.GetComponentsInChildren<UILabel>())
            if (label.Text == text && label.Transform.Parent is { } button && UIEvents.Send(button.GameObject, UIEvents.Click)) return;
        Assert.Fail("no button labelled " + text + " on " + popup.GameObject.Name);
    }
}
