/*
 * Exercises how an event record draws its variants, takes a choice among them and clears a score,
 * using the bounty fixture with its five variants. Bounty builds a started record, entered or not,
 * and each test calls it directly. Two static hooks record the effects: writes collects the
 * entries that would be stored, and selected collects the announced choices with their success
 * flag. Tests compare both lists to tell a choice that was refused, cached, applied instantly or
 * stored. Dispose removes the writer and resets the event state so that later tests start without
 * these hooks.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Tests.LiveEvents.Records;
using Qorvanguard.Game.Tests.Online.Records;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.Modes;

/// <summary>
/// The variants of the fixture BOUNTY: the draw kept while its count holds, a completed variant refused, an
/// instant restore applied without a write, and the clearing's refusals (nothing played, clan boards).
/// </summary>
[Trait("Category", "LiveEventModes")]
public sealed class VariantSelectionTests : RecordTest
{
    readonly List<(string League, string Entry)> writes = [];
    readonly List<(string? Variant, bool Success)> selected = [];

    public VariantSelectionTests()
    {
        EventData.ResetForTests();
        EventData.EntryWriter = (l, e) => writes.Add((l, e));
        EventData.OnEventDataCollectionSelected += (_, v, ok) => selected.Add((v?.id, ok));
    }

    public override void Dispose()
    {
        EventData.EntryWriter = null;
        EventData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// A record that is not entered only caches a choice, so the entered flag decides which path
    /// SelectEventDataCollecton takes.
    /// </summary>
    static EventData Bounty(bool entered = true)
    {
        var record = new EventData(EventContentTests.Read("bounty")) { bIsSelected = entered };
        record.league!.Status = KX_LeagueStatus.Started;
        return record;
    }

    /// <summary>
    /// All five variants start out completed. Asking for 3 gives three distinct ones with the flag
    /// cleared; asking for 5 or 7 gives the whole list in its own order with the flag kept; 0 and
    /// -1 give an empty list, for which the completion check passes without looking at anything.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(5, 5, false)]
    [InlineData(7, 5, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 0, false)]
    public void A_draw_takes_distinct_variants_and_only_a_partial_draw_resets_their_completion(int max, int count, bool reset)
    {
        var record = Bounty();
        foreach (var v in record.eventDataList!) v.bIsCompleted = true;
        var drawn = record.GetRandomEventDataCollection(max, new Random(7))!;
        Assert.Equal(count, drawn.Select(v => v.id).Distinct().Count());
        Assert.All(drawn, v => Assert.Equal(!reset, v.bIsCompleted));
        if (max >= 5) Assert.Equal(record.eventDataList!.Select(v => v.id), drawn.Select(v => v.id));
    }

    [Fact]
    public void A_draw_is_kept_while_the_count_asked_for_holds()
    {
        var record = Bounty();
        var first = record.GetRandomEventDataCollection(3, new Random(1))!.Select(v => v.id).ToList();
        // The second call has a different seed, so equal ids in equal order show that the first
        // draw was reused. Asking for 2 instead of 3 no longer matches the kept count and gives a
        // list of the new size.
        var again = record.GetRandomEventDataCollection(3, new Random(99))!.Select(v => v.id).ToList();
        Assert.Equal(first, again);
        Assert.Equal(2, record.GetRandomEventDataCollection(2, new Random(99))!.Count);
    }

    [Fact]
    public void A_completed_bounty_variant_is_refused_and_a_choice_before_entering_is_only_cached()
    {
        var record = Bounty(entered: false);
        var variants = record.eventDataList!;
        variants[0].bIsCompleted = true;
        record.SelectEventDataCollecton(variants[0], null, false);
        // A refusal is still announced, with false, but leaves no cached choice behind.
        Assert.Equal([(variants[0].id, false)], selected);
        Assert.Null(record.cached_edc);

        record.SelectEventDataCollecton(variants[1], null, false);
        Assert.Same(variants[1], record.cached_edc);
        Assert.True(variants[1].bIsSelected);
        Assert.Null(record.SelectedEventDataCollection);
        Assert.Empty(writes);
        // The count is still one from the earlier refusal, so caching a choice raises no event;
        // the player has not entered yet and nothing is stored.
        Assert.Single(selected);
    }

    [Fact]
    public void An_instant_choice_applies_description_cost_and_rewards_without_a_write_or_an_event_and_a_chosen_one_is_stored()
    {
        var record = Bounty();
        var variants = record.eventDataList!;
        record.SelectEventDataCollecton(variants[1], null, true);
        Assert.Same(variants[1], record.SelectedEventDataCollection);
        // Choosing a variant overwrites the league's description and the mode's cost and currency,
        // so code that reads those fields afterwards sees the variant's values.
        Assert.Equal((variants[1].description, variants[1].cost, variants[1].costType), (record.league!.description, record.modeData!.cost, record.modeData.costType));
        Assert.Empty(writes);
        Assert.Empty(selected);

        // Not instant, and the ladder not finished: applied at once and stored with the drawn list.
        var drawn = record.GetRandomEventDataCollection(5)!;
        record.SelectEventDataCollecton(variants[3], drawn, false);
        Assert.Equal([(variants[3].id, true)], selected);
        var (league, entry) = Assert.Single(writes);
        Assert.Equal(record.LeagueId, league);
        // The stored entry is the mode's number, "~", then JSON. Score, rank and index are -1 and
        // paid is 0 right after the choice, and the drawn list is saved beside the chosen id. The
        // field order is part of the check.
        Assert.StartsWith((int)eGameMode.BOUNTY + "~{\"score\":-1,\"rank\":-1,\"index\":-1,\"edc_id\":\"" + variants[3].id + "\",\"paid\":0,\"edc_list\":\"", entry, StringComparison.Ordinal);
        Assert.DoesNotContain(entry.Split('~')[1], "~", StringComparison.Ordinal);
        Assert.Equal(2, entry.Split('~').Length);
    }

    [Fact]
    public void Without_a_played_entry_or_on_a_clan_board_nothing_is_tried_while_a_played_one_is_tried()
    {
        // ClearScore reaches the online layer through a shared instance, so a facade and an
        // initialized player are installed here and removed in the finally block even when an
        // assertion fails.
        var facade = new Engine.GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        var player = new KX_Player { userName = "wren" };
        player.Initialize();
        SetInstanceForTests(facade, player);
        // Offline, a clearing that is tried fails at once: the failure shows it was tried.
        NetworkProbe = () => false;
        var tried = new List<string?>();
        EventData.OnScoreClearedFailureEvent += (_, b) => tried.Add(b);
        try
        {
            var record = Bounty();
            var board = record.GetLeaderboard(record.progress_lb_id)!;
            // Three calls on one board change one condition at a time: no scores yet, then a score
            // of 4 on a clan board, then the same score on a personal board. The last one alone
            // gets as far as the network and reports the failure.
            record.ClearScore(board);
            board.gameScores = new KX_GameScores { you = new KX_GameScore { score = 4, delta = 0 } };
            board.bIsClanBased = true;
            record.ClearScore(board);
            Assert.Empty(tried);
            board.bIsClanBased = false;
            record.ClearScore(board);
            Assert.Equal([board.id], tried);
            // A failed attempt must not leave the board id cached.
            Assert.Null(record.cached_lbId);
        }
        finally { SetInstanceForTests(null, null); }
    }
}
