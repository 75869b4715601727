using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Online;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Tests.Remote;
using Qorvanguard.Game.Ui.Fight;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.StandIn;

/// <summary>
/// The event manager fed by a real login against the stand-in's fixture events: the running leagues and the
/// upcoming one become records once, and a won fight in the EVENT league goes over the wire, comes back as the
/// ladder's move and pays each crossed milestone once.
/// </summary>
[Trait("Category", "LiveEvents")]
public sealed class EventManagerStandInTests : FacadeFlowTest
{
    static readonly DateTimeOffset Seeded = new(2031, 9, 2, 8, 0, 0, TimeSpan.Zero);
    readonly EventManager manager;
    readonly RecordingSaveHub saves = new();
    readonly List<string> answers = [];
    readonly ManualTimeProvider clock;

    public EventManagerStandInTests() : this(new ManualTimeProvider(Seeded)) { }

    EventManagerStandInTests(ManualTimeProvider clock) : base(clock)
    {
        this.clock = clock;
        // As the game's start-up sets them: the league service is asked only with all three.
        (KX_ServerLayer.gameID, KX_ServerLayer.version) = ("qorvanguard", "1.4");
        EventManager.ResetForTests();
        EventData.ResetForTests();
        GameManager.SaveData = saves;
        Qorvanguard.Game.Rules.BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        var gacha = new NewGachaCalculation();
        foreach (var name in new[] { "SILVER_EVENT_CHEST", "GOLD_EVENT_CHEST", "PLATINUM_EVENT_CHEST", "DIAMOND_EVENT_CHEST" })
            gacha._gachaContainers.Add(new NewGachaContainer { name = name });
        RewardServices.NewGacha = gacha;
        RewardServices.CreateChestManager();
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent += OnSent;
        KX_AsyncMultiplayer.OnSendSessionFailureEvent += OnFailed;
        Qorvanguard.Game.Liveops.Inbox.Inbox.ResetForTests();
        DropDownNotification.ResetForTests();
        manager = new EventManager();
    }

    void OnSent(KX_Session? s, int i, string? tag) { lock (answers) answers.Add("sent " + tag); }

    void OnFailed(int code, string? m, string? tag) { lock (answers) answers.Add("failed " + tag + " " + m); }

    public override void Dispose()
    {
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent -= OnSent;
        KX_AsyncMultiplayer.OnSendSessionFailureEvent -= OnFailed;
        manager.Dispose();
        RewardServices.ResetForTests();
        Qorvanguard.Game.Liveops.Inbox.Inbox.ResetForTests();
        DropDownNotification.ResetForTests();
        GameManager.SaveData = null;
        GameManager.PlayerData = null;
        Qorvanguard.Game.Rules.BalanceData.ResetForTests();
        EventManager.ResetForTests();
        EventData.ResetForTests();
        base.Dispose();
    }

    int Chests(eChestType type) => GameManager.ChestManager!.GetChestCount(type);

    void Won(EventData record, double delta)
    {
        int before;
        lock (answers) before = answers.Count;
        Assert.True(PanelGameResults.SendWonSession(GameManager.DummyOpponent, record.league!, delta));
        RunUntilReal(() => { lock (answers) return answers.Count > before; }, 15, "the session's answer");
        lock (answers) Assert.Equal("sent " + record.LeagueId, answers[^1]);
        Host.Step(1f / 30f);
    }

    [Fact]
    public void A_login_brings_the_fixture_events_once_and_a_won_fight_moves_the_ladder_from_50_to_350_paying_two_chests_once()
    {
        int initialised = 0;
        void OnInitialised() => initialised++;
        EventManager.OnEventManagerInitialized += OnInitialised;
        try
        {
            LoggedIn();
            RunUntilReal(() => EventManager.IsInitialized && manager.Events.Any(e => e.Status == KX_LeagueStatus.UpComing && e.league!.customConfigs is { Count: > 0 }) && !KX_AsyncMultiplayer.IsBusy, 20,
                "the running and upcoming events");
        }
        finally { EventManager.OnEventManagerInitialized -= OnInitialised; }
        Assert.Equal(1, initialised);

        // One record per league: every mode runs, the offers' event is upcoming; the versus leagues have no event configuration.
        Assert.Equal(manager.Events.Count, manager.Events.Select(e => e.LeagueId).Distinct().Count());
        var modes = manager.Events.Where(e => e.Status == KX_LeagueStatus.Started).Select(e => e.Mode).ToHashSet();
        Assert.Superset(new HashSet<eGameMode> { eGameMode.EVENT, eGameMode.BOUNTY, eGameMode.PITRUN, eGameMode.ALLEGIANCE_EVENT, eGameMode.ALLIANCE_EVENT, eGameMode.ALLIANCE_RIVAL }, modes);
        // Upcoming: the offers' event 30 minutes after seeding (beside the series' next leagues).
        var upcoming = Assert.Single(manager.Events, e => e.league!.name == "Market Days");
        Assert.Equal((KX_LeagueStatus.UpComing, Seeded.AddMinutes(30).ToUnixTimeSeconds()), (upcoming.Status, upcoming.league!.startTimeStamp));

        // The ladder event, entered; two won fights over the wire: 50, then 300 more.
        var record = manager.Events.Single(e => e.league!.name == "Siege of the Ashen Gate" && e.Status == KX_LeagueStatus.Started);
        Assert.True(manager.SelectEvent(record, null));
        Won(record, 50);
        Assert.Equal(50.0, record.Score);
        Assert.Equal(0, Chests(eChestType.SILVER_EVENT_CHEST));
        Won(record, 300);
        Assert.Equal((350.0, 1, true), (record.Score, record.ProgressRewardIndex, record.IsPlayed));
        Assert.Equal((1, 1, 0), (Chests(eChestType.SILVER_EVENT_CHEST), Chests(eChestType.GOLD_EVENT_CHEST), Chests(eChestType.PLATINUM_EVENT_CHEST)));

        // The boards asked for after the fight come back from the stand-in with his 350 among the fixture players.
        var progress = record.GetLeaderboard(record.progress_lb_id)!;
        RunUntilReal(() => progress.gameScores?.you is { score: 350 } && !KX_AsyncMultiplayer.IsBusy, 15, "the progress board");
        Assert.True(progress.gameScores!.nearBy!.Count > 1);
        Assert.Equal((350.0, 1), (record.Score, record.ProgressRewardIndex));
        Assert.Equal((1, 1), (Chests(eChestType.SILVER_EVENT_CHEST), Chests(eChestType.GOLD_EVENT_CHEST)));

        // The stand-in's clock past the league's end: its rank reward reaches the inbox once, with one notice, after a
        // forced local save; then the league leaves the player's map.
        record.IsPaidOnce = true;
        int inbox = 0;
        void OnInbox() => inbox++;
        EventManager.OnInboxRewardsAdded += OnInbox;
        try
        {
            long now = clock.GetUtcNow().ToUnixTimeSeconds(), toEnd = record.league!.endTimeStamp - now + 31;
            clock.Advance(TimeSpan.FromSeconds(toEnd));
            KX_AsyncMultiplayer.SetTimeForTests(now + toEnd);
            Facade.CurrentPlayer!.Update(toEnd);
            RunUntilReal(() => inbox > 0 && !KX_AsyncMultiplayer.IsBusy, 20, "the ended league's rewards");
            Host.Step(1f / 30f);
        }
        finally { EventManager.OnInboxRewardsAdded -= OnInbox; }
        Assert.Equal(1, inbox);
        Assert.Single(Qorvanguard.Game.Liveops.Inbox.Inbox.GetAllRewardList()!);
        Assert.Equal(1, DropDownNotification.PendingCount);
        Assert.True(saves.ForcedLocal >= 1);
        Facade.CheckForLeagueRewards(null, true);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the league map's upload");
        Assert.DoesNotContain(Facade.CurrentPlayer!.existingLeagues!.Values, v => v.StartsWith(record.LeagueId + "|", StringComparison.Ordinal));
    }
}
