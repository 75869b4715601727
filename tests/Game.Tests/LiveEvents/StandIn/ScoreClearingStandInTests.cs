using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Remote;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.StandIn;

/// <summary>
/// Score clearing over the wire: an Add board is cleared by minus the score the player's board showed, a Replace
/// board by 0; a BOUNTY whose ladder is finished applies a new variant only after its board is cleared on the
/// stand-in; offline, a clearing fails at once and the next one runs.
/// </summary>
[Trait("Category", "LiveEventModes")]
public sealed class ScoreClearingStandInTests : EventStandInTest
{
    static readonly DateTimeOffset Seeded = new(2031, 10, 3, 9, 0, 0, TimeSpan.Zero);
    readonly List<(string What, string? Board)> cleared = [];
    readonly List<(string? Variant, bool Success)> selected = [];

    public ScoreClearingStandInTests() : base(new ManualTimeProvider(Seeded))
    {
        EventData.OnScoreClearedSuccessEvent += (_, b) => cleared.Add(("cleared", b));
        EventData.OnScoreClearedFailureEvent += (_, b) => cleared.Add(("failed", b));
        EventData.OnEventDataCollectionSelected += (_, v, ok) => selected.Add((v?.id, ok));
    }

    [Fact]
    public async Task An_add_board_is_cleared_by_minus_the_shown_score_so_a_later_gain_elsewhere_stays()
    {
        LoginWithEvents();
        var record = Entered("Siege of the Ashen Gate");
        Won(record, 120);
        // The ranking board keeps league scores (the milestones' board ranks the sessions), so it clears by a score update.
        var board = Board(record, record.ranked_lb_id, 120);
        // Meanwhile 30 more reach the stand-in from another device; the board here still shows 120.
        var me = new Qorvanguard.Game.Backend.NBUser("username", Facade.CurrentPlayer!.userName!);
        var tag = NewTag();
        me.profile_scores!.UpdateScores(new Dictionary<string, string> { ["score"] = "+30" }, record.LeagueId, tag);
        Await(tag);
        Assert.Equal(150.0, await StandInScore(record));

        record.ClearScore(board);
        // One clearing at a time: a second one while the first is in flight sends nothing.
        record.ClearScore(board);
        RunUntilReal(() => cleared.Count > 0 && !IsBusy, 15, "the clearing");
        Assert.Equal([("cleared", board.id)], cleared);
        Assert.Null(record.cached_lbId);
        Assert.Equal(30.0, await StandInScore(record));
    }

    [Fact]
    public void A_clearing_in_flight_when_its_manager_is_replaced_is_not_answered_to_the_old_record()
    {
        LoginWithEvents();
        var record = Entered("Bounty Board");
        var drawn = record.GetRandomEventDataCollection(3)!;
        record.SelectEventDataCollecton(drawn[0], drawn, false);
        Won(record, 5);
        Board(record, record.progress_lb_id, 5);
        var entry = Facade.CurrentPlayer!.existingEventsData!.GetValueOrDefault(record.LeagueId!);
        record.SelectEventDataCollecton(drawn[1], drawn, false);
        Assert.True(record.bWaitForResponse);
        // The next start's manager takes over before the answer comes: the old record neither applies nor stores the choice.
        Live.Dispose();
        RunUntilReal(() => !IsBusy, 15, "the clearing's answer");
        Assert.Empty(cleared);
        Assert.Same(drawn[0], record.SelectedEventDataCollection);
        Assert.Equal(entry, Facade.CurrentPlayer.existingEventsData!.GetValueOrDefault(record.LeagueId!));
    }

    [Fact]
    public async Task A_finished_bounty_clears_its_replace_board_to_0_before_the_new_variant_applies_and_offline_it_fails_and_the_next_one_runs()
    {
        LoginWithEvents();
        var record = Entered("Bounty Board");
        var drawn = record.GetRandomEventDataCollection(3)!;
        Assert.Equal(3, drawn.Select(v => v.id).Distinct().Count());
        var first = drawn[0];
        record.SelectEventDataCollecton(first, drawn, false);
        Assert.Equal([(first.id, true)], selected);
        Won(record, 5);
        Board(record, record.progress_lb_id, 5);
        Assert.Equal((1f, true), (record.progress, record.currentRewardIndex >= record.ProgressRewardsCount - 1));

        // Offline: the clearing is answered by the network failure, the choice ends as failed, nothing waits.
        NetworkProbe = () => false;
        record.SelectEventDataCollecton(drawn[1], drawn, false);
        NetworkProbe = () => true;
        Assert.Equal(("failed", record.progress_lb_id), cleared.Single());
        Assert.Equal([(first.id, true), (drawn[1].id, false)], selected);
        Assert.False(record.bWaitForResponse);
        Assert.Same(first, record.SelectedEventDataCollection);
        Assert.Equal(5.0, await StandInScore(record));

        // Online again: the board is cleared to 0 on the stand-in, then the variant applies and is stored.
        var writes = Facade.CurrentPlayer!.existingEventsData!.GetValueOrDefault(record.LeagueId!);
        record.SelectEventDataCollecton(drawn[2], drawn, false);
        Assert.True(record.bWaitForResponse);
        RunUntilReal(() => selected.Count == 3 && !IsBusy, 15, "the variant after the clearing");
        Assert.Equal([("failed", record.progress_lb_id), ("cleared", record.progress_lb_id)], cleared);
        Assert.Equal((drawn[2].id, true), selected[^1]);
        Assert.Same(drawn[2], record.SelectedEventDataCollection);
        Assert.Equal(0.0, await StandInScore(record));
        var entry = Facade.CurrentPlayer.existingEventsData![record.LeagueId!];
        Assert.NotEqual(writes, entry);
        Assert.Contains("\"edc_id\":\"" + drawn[2].id + "\"", entry, StringComparison.Ordinal);
        Assert.Equal(drawn[2].description, record.league!.description);
    }
}
