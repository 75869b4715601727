using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.StandIn;
using Qorvanguard.Game.Tests.Remote;
using Qorvanguard.Game.Ui.Fight;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;
using Xunit.Abstractions;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>
/// The rivals screen as a member of fixture clan A meets it on a fresh stand-in: the alliance screen built from its
/// layout, the rival tile's road into VERSUS, the defence tab, the rival list of the war's group, the match panel,
/// the enemy line and the animation after a won fight, driven through the screen's tree on a scripted clock.
/// </summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalScreenTests : EventStandInTest
{
    static readonly DateTimeOffset Seeded = new(2031, 11, 4, 10, 0, 0, TimeSpan.Zero);
    static readonly string ClanA = ClanFixtures.IdOf("Emberwatch"), ClanB = ClanFixtures.IdOf("Stoneharbor");
    readonly AllianceSquadManager manager;
    readonly PlayerProgressionData progression = new();
    UIManager? ui;
    PanelMenuAlliance screen = null!;
    readonly AsyncAlliance queue = new();

    readonly ITestOutputHelper output;

    public RivalScreenTests(ITestOutputHelper output) : base(new ManualTimeProvider(Seeded))
    {
        this.output = output;
        UIManager.InitializationComplete = true;
        PopupManager.ResetForTests();
        PanelMenuAlliance.ResetForTests();
        PanelMenuAllianceHome.ResetForTests();
        PanelMenuAllianceRivalsdd.ResetForTests();
        PanelMenuAlliance.IsNotGuest = static () => true;
        PanelMenuAlliance.NetworkConnected = static () => true;
        PanelMenuAllianceRivalsdd.NetworkAvailable = static () => true;
        PanelMenuAllianceBase.TestAlliance = queue;
        FloatingText.ResetForTests();
        GameManager.EventManager = Live;
        GameManager.ProgressionData = progression;
        manager = new AllianceSquadManager();
        GameManager.AllianceSquadManager = manager;
    }

    public override void Dispose()
    {
        queue.UnSubscribeListener();
        PanelMenuAllianceBase.TestAlliance = null;
        manager.Dispose();
        progression.AllianceProgressData.ClearListners();
        progression.PVPRivalModeData.ClearAllListeners();
        progression.StoryModeData.ClearListeners();
        GameManager.AllianceSquadManager = null;
        GameManager.ProgressionData = null;
        GameManager.EventManager = null;
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        UIManager.SetStatesForTests(UIManager.UIState.NULL, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        UIManager.InitializationComplete = false;
        PanelMenuAlliance.ResetForTests();
        PanelMenuAllianceHome.ResetForTests();
        PanelMenuAllianceRivalsdd.ResetForTests();
        PopupManager.ResetForTests();
        FloatingText.ResetForTests();
        AsyncMessageManager.ResetForTests();
        BalanceData.Unlocks?.SetVersusAllianceUnlock((BalanceData.Calculations?.m_XpCalc.MAX_PLAYERLEVEL ?? 0) + 1);
        KeyBasedChest.ResetForTests();
        base.Dispose();
    }

    object?[] Ask(Action<string> call, string expected)
    {
        var tag = NewTag();
        call(tag);
        Assert.Equal([expected], Await(tag));
        return Events.All.Last(e => e.Name == expected && Equals(e.Args[^1], tag)).Args;
    }

    void Settle() => RunUntilReal(() => !IsBusy, 15, "the answers");

    void Frames(int n) => Host.RunFrames(n);

    PanelMenuAllianceRivalsdd Rivals => screen.panelRivalsdd!;

    /// <summary>The client in clan A beside a wire peer, the war running, the alliance screen open on HOME.</summary>
    void MemberOfClanA()
    {
        var peer = Created("username", "rp_" + Guid.NewGuid().ToString("N")[..8]);
        var ember = Assert.Single((List<NBClan>)Ask(t => NBClan.Search([new("name", "=Emberwatch")], 0, null, t), "OnClanSearchCompleted")[0]!);
        Ask(t => ember.Join(peer, null, "member", t), "OnClanJoined");
        LoginWithEvents();
        Facade.SendClanJoinRequest(KX_Clan.Create(ember), ClanRole.none, null, "join");
        RunUntilReal(() => Facade.CurrentPlayer!.HasJoinedClan && !IsBusy, 15, "the client's join");
        Assert.Equal(ClanA, Facade.CurrentPlayer!.clan!.id);
        BalanceData.Unlocks!.SetVersusAllianceUnlock(0);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.ALLIANCE, UIManager.MenuState.HOME, UIManager.GameState.NULL);
        OpenMenu();
        Assert.Equal(eAllianceState.HOME, screen.State);
    }

    /// <summary>The menu's UI made anew, as the menu scene makes it when it loads, and the alliance screen opened.</summary>
    void OpenMenu()
    {
        if (ui is not null) EngineObject.DestroyNow(ui.GameObject);
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Create(UIPanelId.Blocker);
        ui.Create(UIPanelId.MenuAlliance);
        Frames(3);
        screen = (PanelMenuAlliance)ui[UIPanelId.MenuAlliance]!;
        screen.Enable(true);
        Frames(15);
    }

    void OwnDefenders(params ePlayerCharacter[] ids)
    {
        foreach (var id in ids) GameManager.PlayerData!.AddCharacter(id, 1, true, null);
    }

    static bool Shown(GameObject? go) => go is { } g && g.ActiveInHierarchy;

    /// <summary>A clan's emblem (its custom data) and trophies (its members' summed) as the stand-in holds them.</summary>
    (string? CustomData, long Trophies) StandInClanLooks(string clan) =>
        Server.Nimbrel.Database.RunAsync(tx => (
            System.Text.Json.JsonDocument.Parse((string)tx.Scalar("SELECT attributes FROM clans WHERE id = @p0", clan)!).RootElement.GetProperty("customData").GetString(),
            Convert.ToInt64(tx.Scalar("SELECT COALESCE(SUM(p.value), 0) FROM profile_scores p JOIN clan_members m ON m.account_id = p.account_id " +
                                      "WHERE m.clan_id = @p0 AND p.name = 'rank'", clan), System.Globalization.CultureInfo.InvariantCulture))).GetAwaiter().GetResult();

    [Theory]
    // the app's states when the war ends under the rivals' squad picker: whether the screen leaves for HOME
    [InlineData(UIManager.UIState.MENU, UIManager.MenuState.ALLIANCE, true)]
    [InlineData(UIManager.UIState.MENU, UIManager.MenuState.SQUAD, false)]
    [InlineData(UIManager.UIState.GAME, UIManager.MenuState.ALLIANCE, false)]
    public void A_war_that_ends_under_the_squad_picker_closes_it_and_brings_the_bar_back_only_on_the_alliance_menu(
        UIManager.UIState uiState, UIManager.MenuState menu, bool leaves)
    {
        MemberOfClanA();
        ui!.Create(UIPanelId.MenuSquad);
        ui.Create(UIPanelId.MenuNavigation);
        Frames(3);
        screen.OnButton_Rivals();
        Frames(15);
        Rivals.OnAllianceDefenseSelect(0);
        Frames(15);
        var squad = ui[UIPanelId.MenuSquad]!;
        var nav = ui[UIPanelId.MenuNavigation]!;
        var blocker = ui[UIPanelId.Blocker]!;
        Assert.Equal(eAllianceRivalState.DEFENSE_SQUAD, Rivals.State);
        Assert.True(squad.Active);
        // The picker has the bar away and the blocker up, as while a choice is sent.
        ui.ToggleNavigation(false, true);
        ui.ShowBlocker();
        Frames(15);
        Assert.False(nav.Active);

        UIManager.SetStatesForTests(uiState, menu, UIManager.MenuState.HOME, UIManager.GameState.NULL);
        manager.AutoNavigate();
        Frames(30);
        Assert.Equal(leaves ? eAllianceState.HOME : eAllianceState.VERSUS, screen.State);
        Assert.Equal((!leaves, leaves, !leaves), (squad.Active, nav.Active, blocker.Active));
    }

    [Theory]
    // slot 3 open, or holding a defender whose card lies over the slot: a tap where the player sees it opens the
    // squad picker for that slot (the filled one once kept the tap in its card, so a defender could not be changed)
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_defence_slot_opens_the_squad_picker_for_that_slot(bool filled)
    {
        MemberOfClanA();
        screen.OnButton_Rivals();
        Frames(15);
        if (filled)
        {
            OwnDefenders(ePlayerCharacter.Korvath);
            Rivals.OnAllianceDefenseSelect(3);
            Frames(15);
            Rivals.OnDefenseSquadSelect(ePlayerCharacter.Korvath, true);
            Frames(15);
        }
        Rivals.defenseIndex = 0;
        Assert.Equal(eAllianceRivalState.DEFENSE, Rivals.State);
        var tile = Rivals.defenseObjects[3];
        Assert.Equal(filled ? ePlayerCharacter.Korvath : ePlayerCharacter.None, tile.squadObject is { GameObject.ActiveInHierarchy: true } c ? c.CharID : ePlayerCharacter.None);

        var r = tile.spriteBorder!.ScreenRect;
        Backend.Tap(r.Center.X, r.Y + r.Height * 0.6f);
        Frames(20);
        Assert.Equal(eAllianceRivalState.DEFENSE_SQUAD, Rivals.State);
        Assert.Equal(3, Rivals.defenseIndex);
    }

    [Fact]
    public void The_back_key_in_the_defence_picker_returns_to_the_defence_tab()
    {
        MemberOfClanA();
        ui!.Create(UIPanelId.MenuSquad);
        Frames(3);
        screen.OnButton_Rivals();
        Frames(15);
        OwnDefenders(ePlayerCharacter.Korvath);
        Rivals.OnAllianceDefenseSelect(0);
        Frames(15);
        var squad = (Qorvanguard.Game.Ui.Squad.PanelMenuSquad)ui[UIPanelId.MenuSquad]!;
        Assert.Equal((eAllianceRivalState.DEFENSE_SQUAD, Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState.DEFENSE), (Rivals.State, squad.State));
        Backend.Back();
        Frames(30);
        Assert.Equal(eAllianceRivalState.DEFENSE, Rivals.State);
        Assert.Equal(eAllianceState.VERSUS, screen.State);
        Assert.False(squad.Active);
    }

    [Fact]
    public void A_member_enters_defenders_picks_clan_B_and_beats_its_first_defender_then_the_line_moves_on()
    {
        MemberOfClanA();
        // The rival tile opens the rivals: the war runs, so VERSUS on DEFENSE with its eight named tiles.
        screen.OnButton_Rivals();
        Frames(15);
        Assert.Equal(eAllianceState.VERSUS, screen.State);
        Assert.Equal(eAllianceRivalState.DEFENSE, Rivals.State);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_Defense"),
            Rivals.defenseObjects.Select(d => d.GameObject.Name));
        Assert.True(Shown(Rivals.panelDefense));
        Assert.DoesNotContain(Rivals.defenseObjects, d => d.BadgeShown);
        Assert.Equal(0, Rivals.subNavigation!.NavState);
        // The fixture war's entry is free, so it counts as paid: continue instead of entry, and no notices.
        Assert.True(manager.RivalData!.IsPaid);
        Assert.True(Shown(Rivals.buttonContinue));
        Assert.False(Shown(Rivals.buttonEntry));
        Assert.False(Shown(Rivals.labelComingSoon?.GameObject));

        // Two defenders placed as the squad picker answers: the second replaces nothing, both are entered.
        OwnDefenders(ePlayerCharacter.Korvath, ePlayerCharacter.Meliska);
        Rivals.OnAllianceDefenseSelect(0);
        Assert.Equal(eAllianceRivalState.DEFENSE_SQUAD, Rivals.State);
        Frames(15);
        Assert.Equal(new System.Numerics.Vector3(0, 1024, 0), Rivals.TabsOffset);
        Rivals.OnDefenseSquadSelect(ePlayerCharacter.Korvath, true);
        Rivals.OnAllianceDefenseSelect(3);
        Rivals.OnDefenseSquadSelect(ePlayerCharacter.Meliska, true);
        Frames(15);
        Assert.Equal(eAllianceRivalState.DEFENSE, Rivals.State);
        Assert.Equal(System.Numerics.Vector3.Zero, Rivals.TabsOffset);
        Assert.Equal([(ePlayerCharacter.Korvath, 0), (ePlayerCharacter.Meliska, 3)], manager.RivalData.characterDataList!.Select(c => (c.charID, c.index)));
        Assert.Equal(eGameMode.ALLIANCE_DEFENSE, GameManager.PlayerData!.GetCharacter(ePlayerCharacter.Korvath)!.StatusData.gameMode);
        Assert.Equal(ePlayerCharacter.Korvath, Rivals.defenseObjects[0].squadObject!.CharID);

        // Continue: the rival list of the war's group once the clan has entered it.
        manager.Participate();
        RunUntilReal(() => manager.SelectedEvent!.league!.groupInfo?.clanList is { Count: 3 } && !IsBusy, 20, "the group");
        Settle();
        Frames(10);
        Rivals.OnButton_Continue();
        Frames(15);
        Assert.Equal(eAllianceRivalState.RIVALLIST, Rivals.State);
        Assert.Equal(1, Rivals.subNavigation.NavState);
        var rows = Rivals.rivalClanObjects;
        Assert.Equal(["Rival_0", "Rival_1", "Rival_2", "Rival_3", "Rival_4"], rows.Select(r => r.GameObject.Name));
        Assert.Equal([true, true, true, false, false], rows.Select(r => r.GameObject.ActiveSelf));
        Assert.Contains(rows.Take(3), r => r.clanID == ClanB);

        // The own clan is refused without a request; clan B's members are fetched and give the match panel.
        int asked = Events.All.Count;
        rows.First(r => r.clanID == ClanA).OnButton_Select();
        Assert.Equal(LocalizedText.Get("k_selectself"), (PopupManager.Current as PanelPopupOk)?.Body);
        Assert.False(Rivals.StateMatch);
        PopupManager.Current!.ClosePopup(true);
        Frames(5);
        rows.First(r => r.clanID == ClanB).OnButton_Select();
        RunUntilReal(() => Rivals.StateMatch && !IsBusy, 15, "clan B's members and the match panel");
        Frames(10);
        var rival = manager.RivalData;
        Assert.True(rival.IsProgressionAvailable);
        Assert.Equal("+" + (rival.oppnCharDataList!.Count * (rival.FightBonus + 3)), Rivals.labelReward!.Text);
        Assert.True(Shown(Rivals.panelMatch));
        Assert.False(Shown(screen.panelWait));
        // The group's clan record carries clan B's emblem and trophies, as the stand-in's clan records do.
        var (icon, trophies) = StandInClanLooks(ClanB);
        Assert.True(trophies > 0);
        Assert.Equal("ClanIcon_" + AsyncAlliance.ClanIcon(icon), Rivals.spriteMatchIcon!.SpriteName);
        Assert.NotEqual("ClanIcon_0", Rivals.spriteMatchIcon.SpriteName);
        Assert.Equal(trophies.ToString(System.Globalization.CultureInfo.InvariantCulture), Rivals.labelMatchTrophies!.Text);
        // The current opponent's row is marked and ignores taps.
        var rowB = rows.First(r => r.clanID == ClanB);
        Assert.True(rowB.IsSelected);
        int clanSelects = 0;
        PanelMenuAllianceRivalsdd.OnAllianceClanSelectEvent += _ => clanSelects++;
        rowB.OnButton_Select();
        Assert.Equal(0, clanSelects);

        // The fight is paid (free here): the enemy line of B's defenders, the first lit, the rest locked.
        Rivals.OnButton_Enemy();
        Frames(20);
        Assert.Equal(eAllianceRivalState.VERSUS_ENEMY, Rivals.State);
        int n = rival.oppnCharDataList.Count;
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i < n), Rivals.enemyObjects.Select(e => e.GameObject.ActiveSelf));
        Assert.Equal(eStatus.ACTIVE, Rivals.enemyObjects[0].Status);
        Assert.All(Rivals.enemyObjects.Skip(1).Take(n - 1), e => Assert.Equal(eStatus.LOCKED, e.Status));
        Assert.StartsWith(rival.oppnName + " - 1/" + n, Rivals.labelEnemyProgress!.Text, StringComparison.Ordinal);
        Assert.True(Shown(Rivals.objButtonQuit));

        // A locked tile, or any tile outside the alliance menu state, starts nothing; the lit one opens the squad pick.
        Rivals.enemyObjects[1].OnButton_Select();
        Assert.Equal(eAllianceRivalState.VERSUS_ENEMY, Rivals.State);
        Rivals.enemyObjects[0].OnButton_Select();
        Assert.Equal(eAllianceRivalState.VERSUS_SQUAD, Rivals.State);
        Assert.Equal(rival.leagueID, GameManager.PersistentData.MissionSeeded!.tag);
        Rivals.OnSquadSelect(ePlayerCharacter.None);
        Assert.Equal(eAllianceRivalState.VERSUS_ENEMY, Rivals.State);

        // A won fight as the results screen wins it; back in the menu the line slashes the first and lights the second.
        GameManager.PersistentData.CurrentGameMode = eGameMode.ALLIANCE_RIVAL;
        GameManager.AttemptCompleteAllianceRivalScenario();
        Assert.False(PanelGameResults.AllianceRivalFightWon([], 3));
        Assert.Equal(eAllianceRivalState.VERSUS_ENEMY, PanelMenuAllianceRivalsdd.AfterMatchState);
        Settle();
        OpenMenu();
        Assert.Equal(eAllianceState.VERSUS, screen.State);
        Assert.Equal(eAllianceRivalState.VERSUS_ENEMY, Rivals.State);
        Assert.True(Rivals.StateProgress);
        Assert.Equal(eAllianceRivalState.NONE, PanelMenuAllianceRivalsdd.AfterMatchState);
        // The fight's trophies are not trophy keys: taken off the chest's key count they must not show it below zero.
        KeyBasedChest.ResetForTests();
        RewardServices.LoadTables();
        progression.TrophyChest = KeyBasedChest.Create(eChestType.TROPHY_CHEST, eGameMode.VERSUS_RIVAL);
        Rivals.RefreshTrophyChest();
        Assert.True(Rivals.trophyAdd > progression.TrophyChest!.Count);
        Assert.Equal("0 / " + Rivals.trophyMax, Rivals.labelTrophyChest!.Text);
        ui!.AttemptShowProgress();
        RunUntilReal(() => !Rivals.StateProgress, 15, "the after-fight animation");
        Assert.True(Rivals.LastProgressSlid);
        Assert.Equal(eStatus.COMPLETED, Rivals.enemyObjects[0].Status);
        Assert.Equal(eStatus.ACTIVE, Rivals.enemyObjects[1].Status);
        Assert.Equal(rival.oppnName + " - 2 / " + n, Rivals.labelEnemyProgress.Text);

        // The warm enemy line at rest: what a frame allocates on the main thread (the countdown redraws once a second).
        Frames(90);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long idle = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        output.WriteLine("idle rivals screen (VERSUS_ENEMY), clan feed polling: " + idle + " bytes a frame");
        Assert.True(idle <= 512, idle + " bytes a frame on the warm rivals screen");
        // Without the clan feed's poll (its answers are parsed on the main thread every few seconds), the screen's
        // own frames make nothing: the countdown makes its text only when the text changes.
        Facade.StopClanActivityPolling();
        Settle();
        Frames(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long own = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine("idle rivals screen (VERSUS_ENEMY), no poll: " + own + " bytes in 300 frames");
        Assert.True(own <= 128, own + " bytes in 300 idle frames of the rivals screen");
        Facade.StartClanActivityPolling(0, null);

        // The quit: B gets its defence win and the screen goes back to the rival list.
        Rivals.OnButton_QuitMatch();
        Assert.IsType<PanelPopupYesNo>(PopupManager.Current);
        Rivals.OnAlliancePopUpYes(PanelMenuAllianceRivalsdd.TagQuit, null);
        Frames(5);
        Assert.Equal(eAllianceRivalState.RIVALLIST, Rivals.State);
        Assert.False(rival.IsProgressionAvailable);
    }
    [Fact]
    public void An_unpaid_entry_notices_once_refuses_the_tabs_and_a_failed_group_request_gives_the_price_back()
    {
        MemberOfClanA();
        Assert.True(manager.InitRivalEvent());
        var war = manager.SelectedEvent!;
        var rival = manager.RivalData!;
        war.modeData!.cost = 100;
        war.modeData.costType = Qorvanguard.Game.Rules.eCurrency.Gold;
        rival.IsPaid = false;
        var wallet = GameManager.PlayerData!.Wallet;
        wallet.AttemptCredit(Qorvanguard.Game.Rules.eCurrency.Gold, 500, null, false, null, "TEST");
        long gold = wallet.Gold;
        screen.OnButton_Rivals();
        Frames(15);

        // Unpaid: the entry and its price, dim without defenders; the three notices queued once, in order.
        Assert.Equal(eAllianceRivalState.DEFENSE, Rivals.State);
        Assert.True(Shown(Rivals.buttonEntry));
        Assert.False(Shown(Rivals.buttonContinue));
        Assert.Equal("100", Rivals.labelEntryCost!.Text);
        Assert.Equal(0.5f, Rivals.buttonEntry!.GetComponent<UIWidget>()!.Alpha);
        string[] notices = [LocalizedText.Get("k_pruleone"), LocalizedText.Get("k_pruletwo"), LocalizedText.Get("k_RIVAL_BONUS")];
        IEnumerable<string?> Queued() => DropDownNotification.Instance!.Queue.Select(q => q.msg).Where(notices.Contains);
        Assert.Equal(notices, Queued());
        Assert.Equal(PanelMenuAllianceBase.Format("k_minrequiredchar", rival.CharMin), Rivals.labelRequirement!.Text);

        // The other tabs say "not paid" and stay; coming back to DEFENSE does not queue the notices again.
        foreach (int tab in new[] { 1, 2, 3 }) PanelMenuAllianceRivalsdd.RaiseSubNavigation(PanelMenuAllianceRivalsdd.GetSubNavigationState(tab));
        Assert.Equal(eAllianceRivalState.DEFENSE, Rivals.State);
        Assert.Contains(LocalizedText.Get("k_notpaid"), FloatingText.Shown);
        Rivals.ChangeState(eAllianceRivalState.DEFENSE_SQUAD);
        Rivals.ChangeState(eAllianceRivalState.DEFENSE);
        Assert.Equal(notices, Queued());

        // Too few defenders: nothing is debited.
        Rivals.OnButton_Entry();
        Frames(5);
        Assert.Equal(gold, wallet.Gold);
        OwnDefenders(ePlayerCharacter.Korvath, ePlayerCharacter.Meliska);
        Rivals.OnAllianceDefenseSelect(0);
        Rivals.OnDefenseSquadSelect(ePlayerCharacter.Korvath, true);
        Rivals.OnAllianceDefenseSelect(1);
        Rivals.OnDefenseSquadSelect(ePlayerCharacter.Meliska, true);
        Assert.Equal(1f, Rivals.buttonEntry.GetComponent<UIWidget>()!.Alpha);

        // The debit waits for the server's wallet answer (the online bridge gives it; here the test does), and only
        // then is the entry paid; the group request of the new entry fails (a league the stand-in does not know):
        // the price comes back once.
        var debits = new List<string?>();
        void OnGold(long balance, int change, string? tag) { if (change < 0) debits.Add(tag); }
        UIManager.OnSoftCurrencyChangeEvent += OnGold;
        try
        {
            war.league!.id = "987654321";
            Rivals.OnButton_Entry();
            Assert.Equal(gold - 100, wallet.Gold);
            Assert.False(rival.IsPaid);
            wallet.ProcessResponce(true, Assert.Single(debits));
        }
        finally { UIManager.OnSoftCurrencyChangeEvent -= OnGold; }
        RunUntilReal(() => wallet.Gold == gold && !rival.IsPaid && !IsBusy, 20, "the refund");
        Frames(10);
        Assert.Equal(gold, wallet.Gold);
        Assert.False(rival.IsPaid);
        Assert.False(Shown(screen.panelWait));
        Assert.Equal(eAllianceRivalState.DEFENSE, Rivals.State);

        // The war's time runs out: the timer says so.
        Settle();
        Frames(10);
        Assert.Same(war, Rivals.Data);
        // (A league without an end time is never counted down by the clock, so its 0 stays for the timer to read.)
        war.league!.endTimeStamp = 0;
        war.league.timeRemaining = 0;
        Frames(45);
        Assert.Equal(LocalizedText.Get("k_EV_ENDED"), Rivals.labelTimer!.Text);

        // A war that is no longer running keeps the rivals shut: back from a fight the alliance screen opens HOME.
        war.league.Status = KX_LeagueStatus.Completed;
        GameManager.PersistentData.CurrentGameMode = eGameMode.ALLIANCE_RIVAL;
        OpenMenu();
        Assert.Equal(eAllianceState.HOME, screen.State);
        Assert.False(Rivals.GameObject.ActiveSelf);
    }
}
