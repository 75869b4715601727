/*
 * Exercises the calculations behind the fight screens by calling them directly with small inputs
 * and comparing exact numbers, strings or text keys. The score tally is the one with the most
 * state: it is stepped in time slices, moves its parts into a total and reports each threshold
 * reached through a callback, so the tests record the granted indexes in order. The notch test
 * alone changes shared static state and puts it back.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The fight screens' sums and texts without a screen: time formats, the energy gate, the refill price, the tally's count, the defeat's choices.</summary>
public sealed class FightScreenRulesTests
{
    [Fact]
    public void A_live_event_reads_as_its_league_ladder_and_rules_and_a_score_not_yet_fetched_as_zero()
    {
        // Reward index 1 is the last of two entries, so the previous limit is 10, the maximum is
        // 30 and the last-milestone flag is true.
        var ladder = new List<Game.Events.RwdData> { new() { limit = 10 }, new() { limit = 30 } };
        var league = new Game.Online.KX_League { id = "9", name = "Embers", bIsSessionBased = true };
        var e = new Game.Events.EventData { league = league, mode = eGameMode.BOUNTY, score = 12, currentRewardIndex = 1, currentRewardProgress = 0.1f,
            progressRewards = ladder, maxDeltaScore = 5, IsSingleFight = true };
        var v = EventStanding.Of(e);
        Assert.Equal((league, "Embers", eGameMode.BOUNTY, 12.0, 1, 0.1f, true, false), (v.League, v.LeagueName, v.Mode, v.Score, v.CurrentRewardIndex, v.CurrentRewardProgress, v.IsSingleFight, v.LeagueCompleted));
        Assert.Same(ladder, v.ProgressRewards);
        Assert.Equal((10.0, 30.0, true), (v.PreviousLimit, v.ScoreMax, v.OnLastMilestone));
        // With a maximum delta of 5, a delta of 6 comes back as 0; it is not clamped to 5.
        Assert.Equal((5.0, 0.0), (v.ValidateDeltaScore(5), v.ValidateDeltaScore(6)));
        e.score = -1;
        Assert.Equal(0.0, EventStanding.Of(e).Score);
        // An event with no ladder set still yields an empty list, so callers can enumerate it
        // without a null check.
        Assert.Empty(EventStanding.Of(new Game.Events.EventData()).ProgressRewards);
    }

    [Fact]
    public void On_a_notched_screen_the_edge_widgets_come_in_by_the_notch_and_the_centre_ones_stay()
    {
        var notch = typeof(UIManager).GetProperty(nameof(UIManager.HasNotch))!;
        // Taken before the flag changes, because the layout properties are read again below and
        // compared with these positions.
        var plain = (FightHud.PlayerBar, FightHud.PauseButton, FightHud.SpecialButton(0, 1), FightHud.ComboMeter, FightHud.BossBar);
        try
        {
            notch.SetValue(null, true);
            // The offset is scaled like the rest of the HUD. The player bar moves right by it,
            // while the pause button, special button and combo meter move left.
            float n = UIManager.NotchOffsetX * FightHud.Scale;
            Assert.Equal(plain.Item1.X + n, FightHud.PlayerBar.X, 3);
            Assert.Equal(plain.Item2.X - n, FightHud.PauseButton.X, 3);
            Assert.Equal(plain.Item3.X - n, FightHud.SpecialButton(0, 1).X, 3);
            Assert.Equal(plain.Item4.X - n, FightHud.ComboMeter.X, 3);
            Assert.Equal(plain.Item5, FightHud.BossBar);
        }
        finally
        {
            // The flag is static, so it is reset even when an assertion fails; otherwise later
            // layouts would still be shifted.
            notch.SetValue(null, false);
        }
    }

    /// <summary>
    /// Half a second truncates to zero and leaves an empty string, and a whole minute keeps its
    /// trailing space. Minutes do not roll over into hours: 3725 s is 62 × 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(90f, "1m 30s")]
    [InlineData(60f, "1m ")]
    [InlineData(45f, "45s")]
    [InlineData(0.5f, "")]
    [InlineData(3725f, "62m 5s")]
    public void The_time_bonus_reads_minutes_and_seconds_leaving_out_the_empty_ones(float seconds, string expected) =>
        Assert.Equal(expected, FightTexts.TimeBonus(seconds));

    /// <summary>
    /// The last field is the fraction times 60, truncated: 0.25 s gives 15, and 0.99 s gives 59.4,
    /// shown as 59.
    /// </summary>
    [Theory]
    [InlineData(83.25f, "1:23:15")]
    [InlineData(0f, "0:00:00")]
    [InlineData(59.99f, "0:59:59")]
    [InlineData(125.5f, "2:05:30")]
    public void A_fight_time_reads_minutes_seconds_and_sixtieths(float seconds, string expected) =>
        Assert.Equal(expected, FightTexts.TallyTime(seconds));

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(5, 4, false)]
    [InlineData(5, 5, true)]
    [InlineData(1, 0, false)]
    public void A_cost_needs_that_much_energy_and_a_cost_of_zero_needs_none(int cost, int energy, bool ok) =>
        Assert.Equal(ok, FightTexts.CanPay(cost, energy));

    /// <summary>
    /// Five of 20 units leaves 15 missing, at 2 each 30. Energy above the maximum, 25 of 20, costs
    /// 0 and not a negative price.
    /// </summary>
    [Theory]
    [InlineData(2, 20, 5, 30)]
    [InlineData(2, 20, 20, 0)]
    [InlineData(2, 20, 25, 0)]
    public void The_refill_costs_the_unit_price_for_each_missing_unit(int unit, int max, int energy, int price) =>
        Assert.Equal(price, FightTexts.RefillPrice(unit, max, energy));

    /// <summary>
    /// Each second covers 0.7 of the range, so half a second from 0 to 100 shows 35. The third step
    /// would reach 140 and stops at 100. Skipping works with no time elapsed, and also when
    /// counting down.
    /// </summary>
    [Fact]
    public void A_count_up_runs_at_seven_tenths_a_second_shows_truncated_values_and_a_skip_jumps_to_the_end()
    {
        var c = new CountUp(0, 100);
        Assert.Equal(35, c.Step(0.5f, false));
        Assert.False(c.Done);
        Assert.Equal(70, c.Step(0.5f, false));
        Assert.Equal(100, c.Step(1f, false));
        Assert.True(c.Done);
        var down = new CountUp(30, 10);
        Assert.Equal(10, down.Step(0f, true));
        Assert.True(down.Done);
    }

    /// <summary>
    /// Steps a tally at 30 frames a second until it is done, collecting granted threshold indexes
    /// through the callback. Each threshold is worth 5. The frame cap keeps a tally that never
    /// finishes from hanging the run.
    /// </summary>
    static (ScoreTally Tally, List<int> Granted, int Frames) Run(int b, int t, int f, int[]? thresholds, bool skipAtStart)
    {
        var granted = new List<int>();
        var tally = new ScoreTally(b, t, f, thresholds, 5, granted.Add);
        int frames = 0;
        while (!tally.Done && frames < 10_000)
        {
            tally.Step(1f / 30f, skipAtStart);
            frames++;
        }
        return (tally, granted, frames);
    }

    /// <summary>
    /// The total is 150 + 60 + 40 = 250, which passes 100 and 200 but not 300: indexes 0 and 1 are
    /// granted, worth 2 × 5. The time and flawless parts count down to 0 as they go into the total.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_total_between_thresholds_grants_those_below_it_in_order_with_or_without_a_skip(bool skip)
    {
        var (tally, granted, frames) = Run(150, 60, 40, [100, 200, 300], skip);
        Assert.Equal(250, tally.ShownTotal);
        Assert.Equal([0, 1], granted);
        Assert.Equal("+10", tally.RewardText);
        Assert.Equal(0, tally.ShownTime);
        Assert.Equal(0, tally.ShownFlawless);
        Assert.Equal(250f / 300f, tally.Fill, 4);
        if (skip) Assert.Equal(1, frames);
        else Assert.True(frames > 30, "the counted tally takes frames, not " + frames);
    }

    /// <summary>
    /// The first step, without a skip, proves the tally is still in phase 0. The skip must then run
    /// through the remaining phases in one step: 500 + 100 passes all three thresholds, for 3 × 5.
    /// </summary>
    [Fact]
    public void Skipping_in_the_first_phase_ends_the_tally_in_that_frame_with_every_reached_threshold_granted()
    {
        var granted = new List<int>();
        var tally = new ScoreTally(500, 100, 0, [100, 200, 300], 5, granted.Add);
        tally.Step(1f / 30f, false);
        Assert.Equal(0, tally.Phase);
        tally.Step(1f / 30f, true);
        Assert.True(tally.Done);
        Assert.Equal(600, tally.ShownTotal);
        Assert.Equal([0, 1, 2], granted);
        Assert.Equal("+15", tally.RewardText);
    }

    /// <summary>
    /// The 150 total passes the first of the two thresholds in the last case, yet nothing is
    /// granted. The bar then ends at the total itself, so it fills completely.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(new int[0])]
    [InlineData(new[] { 100, 200 })]
    public void Fewer_than_three_thresholds_grant_nothing_and_the_bar_ends_at_the_total(int[]? thresholds)
    {
        var (tally, granted, _) = Run(150, 0, 0, thresholds, false);
        Assert.Empty(granted);
        Assert.Equal("+0", tally.RewardText);
        Assert.Equal(150, tally.BarEnd);
        Assert.Equal(1f, tally.Fill);
    }

    /// <summary>
    /// Each entry holds a fighter, a rating and a health fraction. Health decides first, so 0.8
    /// beats 0.5 despite the lower rating; a tie on both goes to the first listed here. With
    /// everyone at 0 health the result is None.
    /// </summary>
    [Fact]
    public void The_best_fighter_has_the_fullest_health_and_the_higher_rating_wins_a_tie()
    {
        var h = ePlayerCharacter.Hathra;
        var a = (ePlayerCharacter)2;
        var b = (ePlayerCharacter)3;
        Assert.Equal(b, PanelGameDeath.PickBest([(h, 50, 0f), (a, 40, 0.5f), (b, 30, 0.8f)]));
        Assert.Equal(a, PanelGameDeath.PickBest([(h, 30, 0.6f), (a, 40, 0.6f)]));
        Assert.Equal(h, PanelGameDeath.PickBest([(h, 40, 0.6f), (a, 40, 0.6f)]));
        Assert.Equal(ePlayerCharacter.None, PanelGameDeath.PickBest([(h, 40, 0f), (a, 20, 0f)]));
    }

    /// <summary>
    /// Story and event defeats with a squad of three share a text when revive is true, but an event
    /// without revive asks for a new hero. With a single fighter, bounty switches to the retry text
    /// when revive is false. The rival quick fight and pit run rows use the event text.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.STORY, 3, true, true, "k_DEFEAT_MSG_STORY")]
    [InlineData(eGameMode.STORY, 1, true, true, "k_DEFEAT_MSG")]
    [InlineData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, 3, true, true, "k_DEFEAT_MSG_EVENT")]
    [InlineData(eGameMode.PITRUN, 1, true, true, "k_DEFEAT_MSG_EVENT")]
    [InlineData(eGameMode.EVENT, 3, true, false, "k_DEFEAT_NEW_HERO_MSG")]
    [InlineData(eGameMode.EVENT, 3, true, true, "k_DEFEAT_MSG_STORY")]
    [InlineData(eGameMode.BOUNTY, 1, true, true, "k_DEFEAT_MSG")]
    [InlineData(eGameMode.BOUNTY, 1, true, false, "k_DEFEAT_RETRY_MSG")]
    [InlineData(eGameMode.ALLIANCE_EVENT, 1, false, false, "k_DEFEAT_MSG_EVENT")]
    public void The_defeat_subtitle_follows_mode_squad_size_and_the_events_rules(eGameMode mode, int squad, bool retry, bool revive, string key) =>
        Assert.Equal(key, PanelGameDeath.SubtitleKey(mode, squad, retry, revive));
}
