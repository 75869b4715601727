using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Remote;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.StandIn;

/// <summary>
/// The event manager fed by a real login against the stand-in's fixture events: the running leagues and the
/// upcoming one become records once, and a won fight in the EVENT league goes over the wire, comes back as the
/// ladder's move and pays each crossed milestone once; past the league's end its reward reaches the inbox once.
/// </summary>
[Trait("Category", "LiveEvents")]
public sealed class EventManagerStandInTests : EventStandInTest
{
    static readonly DateTimeOffset Seeded = new(2031, 9, 2, 8, 0, 0, TimeSpan.Zero);

    public EventManagerStandInTests() : base(new ManualTimeProvider(Seeded)) { }

    [Fact]
    public void A_login_brings_the_fixture_events_once_and_a_won_fight_moves_the_ladder_from_50_to_350_paying_two_chests_once()
    {
        int initialised = 0;
        void OnInitialised() => initialised++;
        EventManager.OnEventManagerInitialized += OnInitialised;
        try { LoginWithEvents(); }
        finally { EventManager.OnEventManagerInitialized -= OnInitialised; }
        Assert.Equal(1, initialised);
        var manager = Live;
        var clock = Clock;
        var saves = Saves;
        // One record per league: every mode runs, the offers' event is upcoming; the versus leagues have no event configuration.
        Assert.Equal(manager.Events.Count, manager.Events.Select(e => e.LeagueId).Distinct().Count());
        var modes = manager.Events.Where(e => e.Status == KX_LeagueStatus.Started).Select(e => e.Mode).ToHashSet();
        Assert.Superset(new HashSet<eGameMode> { eGameMode.EVENT, eGameMode.BOUNTY, eGameMode.PITRUN, eGameMode.ALLEGIANCE_EVENT, eGameMode.ALLIANCE_EVENT, eGameMode.ALLIANCE_RIVAL }, modes);
        // Upcoming: the offers' event 30 minutes after seeding (beside the series' next leagues).
        var upcoming = Assert.Single(manager.Events, e => e.league!.name == "Market Days");
        Assert.Equal((KX_LeagueStatus.UpComing, Seeded.AddMinutes(30).ToUnixTimeSeconds()), (upcoming.Status, upcoming.league!.startTimeStamp));

        // The ladder event, entered; two won fights over the wire: 50, then 300 more.
        var record = Entered("Siege of the Ashen Gate");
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
