using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Remote;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.StandIn;

/// <summary>
/// The events screen of a signed-in player against the stand-in: the entry fee is a wallet debit the server
/// confirms, and a won fight comes back as the ladder's move that the screen then counts up.
/// </summary>
[Trait("Category", "EventsPlay")]
public sealed class EventsPlayStandInTests : EventStandInTest
{
    static readonly DateTimeOffset Seeded = new(2031, 10, 4, 9, 0, 0, TimeSpan.Zero);
    UIManager ui = null!;

    public EventsPlayStandInTests() : base(new ManualTimeProvider(Seeded))
    {
        PanelMenuEvents.ResetForTests();
        AsyncQORPlayerData.ResetForTests();
        GameManager.IsLocalProfile = false;
        GameManager.SyncLocalProfile = false;
        GameManager.ProgressionData = new PlayerProgressionData();
        GameManager.ProgressionData.TutorialData.SetTutorialCompleteAll();
        GameManager.EventManager = Live;
        PanelMenuEvents.NotGuest = static () => true;
        PanelMenuEvents.NetworkAvailable = static () => true;
        PanelMenuEvents.NetworkConnected = static () => true;
        PanelMenuEvents.LoginCreated = static () => true;
    }

    public override void Dispose()
    {
        foreach (var c in EngineObject.FindAll<AsyncQORPlayerData>(includeInactive: true)) EngineObject.Destroy(c.GameObject);
        Host.Step(1f / 30f);
        PanelMenuEvents.ResetForTests();
        AsyncQORPlayerData.ResetForTests();
        PopupManager.ResetForTests();
        GameManager.EventManager = null;
        GameManager.ProgressionData = null;
        GameManager.IsLocalProfile = false;
        UIManager.ResetForTests();
        base.Dispose();
    }

    PanelMenuEvents Screen => (PanelMenuEvents)ui[UIPanelId.MenuEvents]!;

    void BuildScreen()
    {
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Create(UIPanelId.Blocker);
        ui.Create(UIPanelId.MenuEvents);
        ui.Create(UIPanelId.MenuSquad);
        Host.RunFrames(3);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.EVENTS, UIManager.MenuState.HOME, UIManager.GameState.NULL);
        Screen.Enable(true);
        Host.RunFrames(15);
    }

    /// <summary>
    /// A player of the events' level on the stand-in with this much gold there and here (and a fighter when asked),
    /// the events screen built over it.
    /// </summary>
    (string User, Qorvanguard.Game.Player.PlayerData Player) SignedInWithGold(int gold, bool fighter)
    {
        LoginWithEvents();
        var user = Facade.CurrentPlayer!.userName!;
        var player = GameManager.PlayerData!;
        player.SetLevel(BalanceData.Unlocks!.EventsUnlockLevel);
        if (fighter) player.AddCharacter(Game.Rules.Characters.ePlayerCharacter.Korvath, 1, false, null);
        player.Wallet.Init(gold, 0);
        new GameObject("stats").AddComponent<AsyncQORPlayerData>();
        Host.Step(1f / 30f);
        Facade.CreditWallet(user, new Dictionary<string, float> { [AsyncQORPlayerData.GOLD] = gold }, "seed");
        AwaitFacade("seed", "credit");
        BuildScreen();
        return (user, player);
    }

    async Task<(long Requests, long Gold)> ServerWallet()
    {
        var user = Facade.CurrentPlayer!.userName!;
        long requests = Convert.ToInt64(await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar(
            "SELECT COUNT(*) FROM wallet_requests w JOIN identities i ON i.account_id = w.account_id WHERE i.mode = 'username' AND i.ident = @p0", user)),
            System.Globalization.CultureInfo.InvariantCulture);
        var micros = await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar(
            "SELECT w.micros FROM wallet w JOIN identities i ON i.account_id = w.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND w.currency = @p1",
            user, AsyncQORPlayerData.GOLD));
        return (requests, micros is null ? 0 : Convert.ToInt64(micros, System.Globalization.CultureInfo.InvariantCulture) / 1_000_000);
    }

    [Theory]
    // fee, taps on the entry button: debits the stand-in records
    [InlineData(1, 2, 1)]
    [InlineData(0, 2, 0)]
    public async Task The_fee_is_one_server_debit_however_often_entry_is_tapped(int fee, int taps, int debits)
    {
        var (_, player) = SignedInWithGold(20, true);
        Shown("Siege of the Ashen Gate", fee);
        var (requestsBefore, goldBefore) = await ServerWallet();

        for (int i = 0; i < taps; i++) Screen.OnButton_Entry();
        if (fee > 0)
        {
            // The run is paid only once the server confirms the debit.
            Assert.True(Screen.StateLoading);
            Assert.False(Screen.continueOption);
            RunUntilReal(() => !Screen.StateLoading, 15, "the debit's answer");
        }
        Host.RunFrames(30);
        var (requests, gold) = await ServerWallet();
        Assert.Equal((requestsBefore + debits, goldBefore - fee * debits), (requests, gold));
        Assert.Equal(20 - fee * debits, player.Wallet.Gold);
        Assert.Equal(fee > 0, Screen.continueOption);
        Assert.Equal(eEventsState.SQUAD, Screen.State);
    }

    /// <summary>
    /// The game closed and started again on the same account: the facade, the event manager and the screen made
    /// anew, the player's events taken in from what the stand-in kept.
    /// </summary>
    void Restart(string user)
    {
        foreach (var c in EngineObject.FindAll<AsyncQORPlayerData>(includeInactive: true)) EngineObject.Destroy(c.GameObject);
        EngineObject.Destroy(ui.GameObject);
        foreach (var f in EngineObject.FindAll<KX_AsyncMultiplayer>(includeInactive: true))
        {
            f.UnRegisterEventHandlers();
            EngineObject.Destroy(f.GameObject);
        }
        Host.Step(1f / 30f);
        Live.Dispose();
        KX_AsyncMultiplayer.ResetForTests();
        KX_AsyncMultiplayer.NetworkProbe = () => true;
        EventManager.ResetForTests();
        EventData.ResetForTests();
        PanelMenuEvents.ResetForTests();
        PopupManager.ResetForTests();
        UIManager.ResetForTests();
        PanelMenuEvents.NotGuest = static () => true;
        PanelMenuEvents.NetworkAvailable = static () => true;
        PanelMenuEvents.NetworkConnected = static () => true;
        PanelMenuEvents.LoginCreated = static () => true;
        Live = new EventManager();
        GameManager.EventManager = Live;
        LoginWithEvents(user);
        new GameObject("stats").AddComponent<AsyncQORPlayerData>();
        Host.Step(1f / 30f);
        BuildScreen();
    }

    EventData Shown(string name, int fee)
    {
        var record = Live.Events.Single(e => e.league!.name == name && e.Status == KX_LeagueStatus.Started);
        record.eligibilityData = null;
        record.modeData!.cost = fee;
        record.modeData.costType = Qorvanguard.Game.Rules.eCurrency.Gold;
        Screen.OnEventEnter(record);
        Host.RunFrames(30);
        Assert.Equal(eEventsState.INFO, Screen.State);
        return record;
    }

    // A paid fee is the player's until the run is over: leaving the squad picker before the fight, with or without
    // starting the game again, must find the entry paid, on the record and on the button, and entering must not
    // debit the server a second time.
    [Theory]
    [InlineData("Siege of the Ashen Gate", true)]
    [InlineData("Ember Sprint", true)]
    [InlineData("Siege of the Ashen Gate", false)]
    public async Task A_fee_paid_before_leaving_or_a_restart_is_not_asked_again(string name, bool restart)
    {
        var (user, _) = SignedInWithGold(300, true);
        Shown(name, 150);
        var (requestsBefore, goldBefore) = await ServerWallet();
        Screen.OnButton_Entry();
        RunUntilReal(() => !Screen.StateLoading, 15, "the debit's answer");
        Host.RunFrames(30);
        Assert.Equal(eEventsState.SQUAD, Screen.State);
        // Every upload the entry made has landed before the game goes away.
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the entry's uploads");
        Assert.Equal((requestsBefore + 1, goldBefore - 150), await ServerWallet());

        Screen.OnSquadSelect(Game.Rules.Characters.ePlayerCharacter.None);
        Host.RunFrames(10);
        Assert.Equal(eEventsState.HOME, Screen.State);
        if (restart) Restart(user);
        var record = Shown(name, 150);
        Assert.True(record.IsPaidOnce);
        Assert.True(Screen.continueOption);
        Screen.OnButton_Entry();
        Host.RunFrames(30);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the entry's uploads");
        Assert.False(Screen.StateLoading);
        Assert.Equal(eEventsState.SQUAD, Screen.State);
        Assert.Equal((requestsBefore + 1, goldBefore - 150), await ServerWallet());
    }

    // The entry as the player's record holds it: "paid" of a league's entry, the 7th "data" value of a pit run's.
    static bool SavedPaid(EventData e)
    {
        var text = KX_AsyncMultiplayer.GetExistingEventsData(e.LeagueId);
        if (e.Mode != eGameMode.PITRUN) return text.Contains("\"paid\":1", StringComparison.Ordinal);
        var data = System.Text.RegularExpressions.Regex.Match(text, "\"data\":\"([^\"]*)\"").Groups[1].Value.Split('^');
        return data.Length > 6 && data[6] == "1";
    }

    // The game dies in the moment between the server taking the fee and the entry's paid flag reaching the player's
    // record: the flag's write is lost with the process. The next start (memory and outbox read back from the data
    // folder) must find the entry paid from the outbox, save it so, and enter without a second debit. Killed before
    // the debit's answer (sent or not), the next start sends it again under its id: still one debit.
    [Theory]
    [InlineData("Siege of the Ashen Gate", true)]
    [InlineData("Ember Sprint", true)]
    [InlineData("Siege of the Ashen Gate", false)]
    [InlineData("The Pit", true)]
    public async Task A_fee_taken_just_before_a_kill_holds_the_entry_at_the_next_start(string name, bool answered)
    {
        var (user, _) = SignedInWithGold(300, true);
        var shown = Shown(name, 150);
        var (requestsBefore, goldBefore) = await ServerWallet();
        var lost = new List<string>();
        EventData.EntryWriter = (league, entry) => lost.Add(league);
        Screen.OnButton_Entry();
        if (answered)
        {
            RunUntilReal(() => !Screen.StateLoading, 15, "the debit's answer");
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the entry's uploads");
            Assert.Contains(shown.LeagueId, lost);
            Assert.Equal((requestsBefore + 1, goldBefore - 150), await ServerWallet());
        }
        else Assert.True(WalletOutbox.HeldBy(user, EventFee.Marker(shown)) is { Paid: false });

        WalletOutbox.ResetForTests();
        Restart(user);
        RunUntilReal(() => WalletOutbox.HeldBy(user, EventFee.Marker(shown)) is { Paid: true }, 15, "the fee's answer");
        var record = Shown(name, 150);
        Assert.True(record.IsPaidOnce);
        // A pit run's entry is its run: the run drawn in place of the lost one is the paid one.
        Assert.True(record.Mode == eGameMode.PITRUN ? record.pitRunProgression is { IsPaid: true } : Screen.continueOption);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the entry's uploads");
        Assert.True(SavedPaid(record));

        // A third start reads the entry back paid from the server: a pit run's record of the fee is then spent (its
        // run holds it); a league entry's stays, its fight still to be played.
        Assert.NotNull(WalletOutbox.HeldBy(user, EventFee.Marker(record)));
        WalletOutbox.ResetForTests();
        Restart(user);
        record = Shown(name, 150);
        Assert.True(record.IsPaidOnce);
        Assert.Equal(record.Mode == eGameMode.PITRUN, WalletOutbox.HeldBy(user, EventFee.Marker(record)) is null);
        Screen.OnButton_Entry();
        Host.RunFrames(30);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the entry's uploads");
        Assert.False(Screen.StateLoading);
        if (record.Mode != eGameMode.PITRUN) Assert.Equal(eEventsState.SQUAD, Screen.State);
        Assert.Equal((requestsBefore + 1, goldBefore - 150), await ServerWallet());
    }

    // The fee buys the entry's fight: once that fight has started, an entry from the list (the menu made anew, as
    // after the fight or a restart) is a new one and pays its own fee, where a fee whose fight never started was kept.
    [Fact]
    public async Task An_entry_whose_fight_started_pays_its_fee_again_from_the_list()
    {
        var (user, _) = SignedInWithGold(300, true);
        var shown = Shown("Siege of the Ashen Gate", 150);
        var (requestsBefore, goldBefore) = await ServerWallet();
        Screen.OnButton_Entry();
        RunUntilReal(() => !Screen.StateLoading, 15, "the debit's answer");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the entry's uploads");
        Host.RunFrames(30);
        Assert.Equal(eEventsState.SQUAD, Screen.State);
        Screen.OnSquadSelect(Game.Rules.Characters.ePlayerCharacter.Korvath);
        Host.RunFrames(75);
        Assert.Equal(1, Screen.FightsStarted);
        Assert.Null(WalletOutbox.HeldBy(user, EventFee.Marker(shown)));

        Restart(user);
        Shown("Siege of the Ashen Gate", 150);
        Assert.False(Screen.continueOption);
        Screen.OnButton_Entry();
        RunUntilReal(() => !Screen.StateLoading, 15, "the second debit's answer");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the entry's uploads");
        Assert.Equal((requestsBefore + 2, goldBefore - 300), await ServerWallet());
    }

    // The fee the outbox keeps for a kill pays one run: once the pit run's chest is paid, the run drawn next is not
    // marked paid from it, and entering it debits its own fee.
    [Fact]
    public async Task A_pit_runs_next_run_pays_its_own_fee()
    {
        var (user, _) = SignedInWithGold(300, false);
        var record = Shown("The Pit", 150);
        var (requestsBefore, goldBefore) = await ServerWallet();
        Screen.OnButton_Entry();
        RunUntilReal(() => !Screen.StateLoading, 15, "the debit's answer");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the entry's uploads");
        Assert.True(record.pitRunProgression is { IsPaid: true });
        Assert.True(WalletOutbox.HeldBy(user, EventFee.Marker(record)) is { Paid: true });

        record.pitRunProgression!.GiveReward();
        Host.RunFrames(10);
        Assert.Null(WalletOutbox.HeldBy(user, EventFee.Marker(record)));
        Screen.ChangeState(eEventsState.HOME);
        Host.RunFrames(10);
        record = Shown("The Pit", 150);
        Assert.False(record.pitRunProgression is { IsPaid: true });
        Screen.OnButton_Entry();
        RunUntilReal(() => !Screen.StateLoading, 15, "the second run's debit");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the entry's uploads");
        Assert.Equal((requestsBefore + 2, goldBefore - 300), await ServerWallet());
    }

    // The results screen sends a won event fight only to a session-based league: a ladder fed otherwise would
    // never move, and INFO would have nothing to count up on the way back.
    [Theory]
    [InlineData("Siege of the Ashen Gate")]
    [InlineData("Ember Sprint")]
    public async Task A_ladder_events_won_fight_is_sent_as_its_session_and_moves_its_board(string name)
    {
        LoginWithEvents();
        var record = Entered(name);
        Assert.True(record.league!.bIsSessionBased);
        Won(record, 120);
        Assert.Equal(120.0, await StandInScore(record));
    }

    // The pit run moves only on the league's answer to a session: a won fight of the stand-in's pit must go out
    // as one, or the summary keeps "Fight 0 of 1" and the run never ends.
    [Fact]
    public void A_won_pit_fight_is_sent_as_its_session_and_counts_one_fight_of_the_run()
    {
        LoginWithEvents();
        GameManager.PlayerData!.AddCharacter(Game.Rules.Characters.ePlayerCharacter.Korvath, 1, false, null);
        var record = Entered("The Pit");
        Assert.True(record.league!.bIsSessionBased);
        Assert.NotNull(PanelMenuEvents.GetPitRunCharacterList(record));
        var run = record.pitRunProgression!;
        run.IsPaid = true;
        run.SelectCharacter(run.characterDataList![0]);
        Assert.Equal((0, false), (run.fight, run.IsFinished));
        Won(record, 100);
        Assert.Same(run, record.pitRunProgression);
        Assert.Equal(1, run.fight);
        Assert.Equal(run.fightMax == 1, run.IsFinished);
    }
}
