/*
 * Checks that analytics reports take their values from the live game. The constructor fills a
 * local player and then wakes a GameManager; tests that need transactions, badges or the inbox
 * count also make a UIManager and destroy it at the end. Sent reads the events back from the
 * native plugin's recorder, and a test counts them before its action so that it looks at the new
 * report alone.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Native;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>
/// The analytics reports of a running game read the game: the player's records once the game manager woke, the
/// transactions once the UI manager runs, the menu's badges and the header's inbox count once the navigation bar is made.
/// </summary>
public sealed class GameAnalyticsTests : ShellTest
{
    readonly PlayerData player;

    public GameAnalyticsTests()
    {
        // The player is filled before the manager wakes, with amounts the reports can be
        // recognised by: 250 gold, 12 gems and enough experience for level 2.
        player = LocalPlayer();
        player.Wallet.Init(250, 12);
        player.Keys.Add(eRewardType.KEY_TROPHY, 3, true);
        player.AddXp(150, null);
        RewardServices.CreateChestManager();
        new GameObject("GameManager").AddComponent<GameManager>();
    }

    /// <summary>
    /// The first argument of a recorded call is the event's name, the second its fields joined by
    /// semicolons. A missing argument reads as empty text, so the split cannot fail on null.
    /// </summary>
    static List<(string Name, string[] Fields)> Sent() =>
        KXPluginsCPPManager.Recorder!.CallsOf("_SendEvent").Select(c => (c.Arg(0) ?? "", (c.Arg(1) ?? "").Split(';'))).ToList();

    [Fact]
    public void The_tap_to_continue_reports_the_loaded_players_level_experience_energy_and_balance()
    {
        int before = Sent().Count;
        KXA.OnTapToContinue();
        // Single also fails when the action sent no report or more than one.
        var (name, f) = Sent().Skip(before).Single();
        Assert.Equal("Get_Player_Stats", name);
        // The range covers fields 3 to 9, as the end of a range is left out.
        Assert.Equal([player.Level.ToString(), player.Xp.ToString(), player.Energy.ToString(), "250", "12", "1", "0"], f[3..10]);
        Assert.Equal(2, player.Level);
    }

    [Fact]
    public void A_transaction_is_reported_once_the_ui_manager_runs_and_the_start_up_completed()
    {
        int before = Sent().Count;
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        // Set by hand, because no start-up runs here to complete it.
        UIManager.InitializationComplete = true;
        PlayerAnalytics.Transaction(KXA.eTransactionType.Source, "CURRENCY_SOFT", 50, 300, -1);
        var (name, f) = Sent().Skip(before).Single();
        Assert.Equal("Transaction_Source", name);
        // Field 20 is the amount moved and field 21 the balance given with it.
        Assert.Equal(("50", "300"), (f[20], f[21]));
        Assert.Equal(player.Level.ToString(), f[23]);
        EngineObject.DestroyNow(ui.GameObject);
    }

    [Fact]
    public void A_session_report_carries_the_menus_badges_and_the_headers_inbox_count()
    {
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Create(UIPanelId.MenuNavigation);
        ui.Create(UIPanelId.MenuPlayer);
        // The frames let the navigation bar and the header come up before badges are set on them.
        Host.RunFrames(2);
        var nav = (Nav)ui.GetPanelNavigation()!;
        nav.SetBadge(Nav.NavigationState.SQUAD, 2);
        nav.SetBadge(Nav.NavigationState.STORE, 5);
        PanelMenuPlayer.RaiseInboxRefresh(4);
        // The inbox screen's own report leaves the catalogue's count at -1: the header's count is the one sent.
        KXA.OnInbox_Icon(4, 0, 4, 0);
        int before = Sent().Count;
        KXA.OnSessionStatusChanged(KXA.eSessionStatus.Start, false);
        var (name, f) = Sent().Skip(before).Single();
        Assert.Equal("Session_Start", name);
        // Squad badge, store badge and inbox count use different numbers, so a mix-up between the
        // fields would show.
        Assert.Equal(("2", "5", "4"), (f[14], f[19], f[20]));
        Assert.Equal(("250", "12"), (f[7], f[8]));
        EngineObject.DestroyNow(ui.GameObject);
    }
}
