/*
 * Covers territory income from the arithmetic up to the payout. The static helpers choose an
 * income bracket and an amount per minute; an IncomeGeneration turns elapsed whole minutes into a
 * pot; EndlessIncome owns one generator per territory, updates them and pays the pots into the
 * wallet. Tests advance the fixture's clock and then call Update, since pots grow only in that
 * call. Pack and Load use a text of fields ended by "^8;", and several tests read the unrounded
 * coin pot from its third field.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World;

public sealed class EndlessIncomeTests : WorldFixture
{
    /// <summary>
    /// Sets nothing but the limits, because choosing a bracket depends on no other value of a
    /// threshold.
    /// </summary>
    static List<IncomeThreshold?> Limits(params int[] limits) => [.. limits.Select(l => new IncomeThreshold { Limit = l })];

    /// <summary>
    /// A share equal to a limit already belongs to the next bracket: with limits 50 and 100, 50
    /// gives 1. At 100 there is no next one, so the last bracket is kept.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50, 100 }, 40f, 0)]
    [InlineData(new[] { 50, 100 }, 50f, 1)]
    [InlineData(new[] { 50, 100 }, 99f, 1)]
    [InlineData(new[] { 50, 100 }, 100f, 1)]
    [InlineData(new[] { 30, 60, 100 }, 10f, 0)]
    [InlineData(new[] { 30, 60, 100 }, 30f, 1)]
    [InlineData(new[] { 30, 60, 100 }, 60f, 2)]
    [InlineData(new[] { 30, 60, 100 }, 100f, 2)]
    public void A_limit_is_the_upper_end_of_its_bracket_and_the_last_runs_to_100(int[] limits, float held, int bracket) =>
        Assert.Equal(bracket, EndlessIncome.Bracket(Limits(limits), held));

    /// <summary>
    /// The amount is multiplied by the nodes and divided by the minutes: 40 * 3 / 60 = 2. The
    /// comparison has no tolerance, so a change in the order or precision of the calculation can
    /// fail it.
    /// </summary>
    [Theory]
    [InlineData(40, 60, 3, 2f)]
    [InlineData(0, 1, 5, 0f)]
    [InlineData(10, 3, 7, 70 / 3f)]
    [InlineData(1, 120, 1, 1 / 120f)]
    public void The_amount_per_tick_is_per_node_over_the_minutes_in_single_precision(int amount, int minutes, int nodes, float perTick) =>
        Assert.Equal(perTick, EndlessIncome.PerTick(amount, minutes, nodes));

    /// <summary>
    /// The rates are amounts per one-minute step, and generation starts at the clock's present
    /// time, so set the clock before calling this.
    /// </summary>
    IncomeGeneration Fresh(double coins, double gems = 0, int maxCoins = 0, int maxGems = 0)
    {
        var g = new IncomeGeneration(maxCoins, maxGems, true, true);
        g.Intiate(coins, gems, Now);
        return g;
    }

    [Fact]
    public void A_fresh_generator_saves_as_its_nine_values_and_reads_back()
    {
        // A fixed clock makes the saved times predictable: 1000 is the start, and the first field,
        // 1060, lies one minute later.
        Clock.UtcNow = GameManager.ConvertFromUnixTimestamp(1000);
        var g = Fresh(2.5);
        Assert.Equal("1060^8;2.5^8;0^8;0^8;0^8;1000^8;-1^8;0^8;^8;", g.Pack());
        // Rates are quoted per hour: 2.5 coins a minute make 150.
        Assert.Equal(150f, g.GetCoinsRate());
        var again = new IncomeGeneration(0, 0, true, true);
        Assert.True(again.Load(g.Pack()));
        Assert.Equal(g.Pack(), again.Pack());
        Assert.Equal(864f, Fresh(0, 1).GetGemsRate());
        Assert.Equal(0f, Fresh(0, 0).GetGemsRate());
    }

    [Fact]
    public void Steps_count_whole_minutes_since_the_last_step_and_two_looks_within_a_minute_add_nothing()
    {
        // At 2 coins a minute, 59 seconds give nothing and one more second gives 2. The three
        // waits of 20 seconds add up to the next step, because looking in between does not restart
        // the minute. An hour adds 120, and 90 seconds count as one minute.
        var g = Fresh(2);
        var pots = new List<int>();
        foreach (var wait in new[] { 59, 1, 20, 20, 20, 3600, 90 })
        {
            Clock.Advance(wait);
            g.Update(Now);
            pots.Add(g.CoinsCollected);
        }
        Assert.Equal([0, 2, 2, 2, 4, 124, 126], pots);
    }

    [Fact]
    public void A_capped_pot_pays_out_every_territorys_pot_of_that_currency_with_a_toast_and_keeps_fractions()
    {
        Take(1, 0, 1, 2, 3);
        Take(0, 0, 1, 2, 3, 4, 5);
        var toasts = new List<(string, string)>();
        // The hook is the run's: a test's own one left behind took the banner of every later test in the process.
        var shown = EndlessIncome.ShowToast;
        EndlessIncome.ShowToast = (t, e) => toasts.Add((t, e));
        // The check sits in its own method so that the hook is restored even when an assertion
        // throws.
        try { PaysOutEveryPot(toasts); }
        finally { EndlessIncome.ShowToast = shown; }
    }

    void PaysOutEveryPot(List<(string, string)> toasts)
    {
        var income = new EndlessIncome();
        income.Intialize();
        var first = income.GetGenerator(0)!;
        // Territory 1 fully held: the upper bracket, 40 coins per node per hour over 6 nodes.
        Assert.Equal(4f, first.GetCoinsRate() / 60f);
        long gold = GameManager.PlayerData!.Wallet.Gold, gems = GameManager.PlayerData.Wallet.Gems;
        // 125 minutes at 4 coins give 500 from the fully held territory, so any gold above 500
        // must come from the other one.
        Clock.Advance(125 * 60);
        income.Update();
        long paid = GameManager.PlayerData.Wallet.Gold - gold;
        Assert.True(paid > 500, "the other territory's coins are paid with the capped pot");
        // The gem pot of territory 1 capped in the same update (5 gems), so the gems went too.
        long paidGems = GameManager.PlayerData.Wallet.Gems - gems;
        Assert.True(paidGems > 5);
        // One toast covers the whole payout, with gold and gems joined by a bar.
        Assert.Equal(("Territories Income Collected", paid + "|" + paidGems), Assert.Single(toasts));
        Assert.Equal(0, first.CoinsCollected);
        Assert.False(first.isMaxCoins);
        // The wallet takes whole coins. The remainder stays in the pot, so a payout does not cost
        // the player the fraction already earned.
        double kept = double.Parse(income.GetGenerator(1)!.Pack().Split("^8;")[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(kept, 0.01, 0.99);
        Assert.Equal(0, income.CoinsAccumlated);
    }

    [Fact]
    public void Losing_the_whole_territory_clears_its_generator_and_keeps_its_pot_for_the_next_payout()
    {
        // The player holds a single node of Territory_3, so losing that node means losing the
        // whole territory.
        Take(2, 0);
        Take(0, 0);
        var income = new EndlessIncome();
        income.Intialize();
        Clock.Advance(3600);
        income.Update();
        var g = income.GetGenerator(2)!;
        int pot = g.CoinsCollected;
        Assert.True(pot > 0);
        WarAI.Instance.SimulateWar((eFactionNames)5, eFactionNames.Player, eTerritories.Territory_3, eNodes.Node_1);
        // The state goes back to None, but the coins already collected remain.
        Assert.Equal((eCoinGenerationStates.None, pot), (g.State, g.CoinsCollected));
        Assert.Equal(eStatus.UNLOCKED, GameManager.ProgressionData!.StoryModeData.GetMissionStatus(2, eDifficulty.EASY, 0));
    }

    /// <summary>
    /// Each text is a readable save spoiled in one way: too few fields, a word, NaN, infinity, a 9
    /// in the eighth field, or a fraction in the first, which must be whole.
    /// </summary>
    public static TheoryData<string> BadTexts => new()
    {
        "1060^8;2.5^8;0^8;",
        "1060^8;abc^8;0^8;0^8;0^8;1000^8;-1^8;0^8;^8;",
        "1060^8;NaN^8;0^8;0^8;0^8;1000^8;-1^8;0^8;^8;",
        "1060^8;2.5^8;Infinity^8;0^8;0^8;1000^8;-1^8;0^8;^8;",
        "1060^8;2.5^8;0^8;0^8;0^8;1000^8;-1^8;9^8;^8;",
        "10.5^8;2.5^8;0^8;0^8;0^8;1000^8;-1^8;0^8;^8;",
    };

    [Theory, MemberData(nameof(BadTexts))]
    public void A_saved_text_that_does_not_read_keeps_the_fresh_generator(string text)
    {
        var income = new EndlessIncome();
        // The entry under "4" uses a decimal comma, which is not the format Pack writes.
        income.Load(new Dictionary<string, object?> { ["3"] = text, ["4"] = "1060^8;1,5^8;0^8;0^8;0^8;1000^8;-1^8;0^8;tag^8;" });
        // This is how a generator packs before it is started. No part of the unreadable text may
        // have been taken over.
        Assert.Equal("-1^8;0^8;0^8;0^8;0^8;-1^8;-1^8;-1^8;^8;", income.GetGenerator(3)!.Pack());
        Assert.Contains(Logs, l => l.Contains("saved text does not read"));
    }

    [Fact]
    public void A_saved_active_generator_without_times_steps_once_not_from_the_epoch()
    {
        var g = new IncomeGeneration(0, 0, true, true);
        // The times are saved as -1. The first update then adds a single step of 3 coins; counting
        // minutes from 1970 would add millions.
        Assert.True(g.Load("5^8;3^8;0^8;0^8;0^8;-1^8;-1^8;0^8;^8;"));
        g.Update(Now);
        Assert.Equal(3, g.CoinsCollected);
    }

    [Fact]
    public void The_section_maps_each_territory_number_to_its_generator_and_reads_back()
    {
        Take(3, 0, 1);
        Take(0, 0);
        var income = new EndlessIncome();
        income.Intialize();
        Clock.Advance(600);
        income.Update();
        var map = income.Pack();
        // Territories without any player node are written as well, so the keys do not depend on
        // what is held.
        Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "7"], map.Keys);
        var again = new EndlessIncome();
        again.Init(map);
        Assert.Equal(map, again.Pack());
        // A missing section leaves the loaded generators as they are.
        again.Init(null);
        Assert.Equal(map, again.Pack());
    }

    [Fact]
    public void A_boost_adds_its_share_of_the_amounts_at_that_moment_and_the_gold_bonus_adds_on_top()
    {
        var g = Fresh(4, 2);
        g.BoostIncome(50);
        // Half of 4 coins and of 2 gems. The boost is stored as an amount, and the hourly rate
        // includes it: (4 + 2) * 60 = 360.
        Assert.Equal((2f, 1f, true), (g.coinBoost, g.gemBoost, g.BoostActive));
        Assert.Equal(360f, g.GetCoinsRate());
        BalanceData.BonusManager = new Bonuses { bIsTerritoryGoldBonus = true };
        g.coinBonusPercent = 10;
        Clock.Advance(60);
        g.Update(Now);
        // The bonus is taken from the boosted amount: 6 plus 10 percent is 6.6. Working from the
        // base 4 would give 6.4.
        Assert.Equal(6.6, double.Parse(g.Pack().Split("^8;")[2], System.Globalization.CultureInfo.InvariantCulture), 5);
        // A boost of 0 percent is how a running boost is ended.
        g.BoostIncome(0);
        Assert.Equal((0f, false), (g.coinBoost, g.BoostActive));
    }
}
