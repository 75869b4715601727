/*
 * Drives a CoinGeneration, and the SquadIncome that holds one, from a clock the tests set by hand.
 * A test assigns now, starts a period with Intiate, moves now forward and calls Update or
 * Synchronize, so no real time passes. All times are absolute seconds, and coins are credited for
 * whole ticks that fall inside the period.
 */
using Qorvanguard.Game.Versus;

namespace Qorvanguard.Game.Tests.Versus.Records;

/// <summary>The squad's coin income on a scripted server clock, and its saved texts.</summary>
public sealed class SquadIncomeTests
{
    long now;
    readonly IncomeClock clock;

    /// <summary>
    /// The lambda reads the now field at every call, so assigning now is enough to move time for
    /// objects already built.
    /// </summary>
    public SquadIncomeTests() => clock = new IncomeClock { Now = () => now, FacadeExists = () => true };

    // A tag of its own keeps the shared static events of other records out of the counts.
    readonly string tag = "incomeTest-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// The first tick is at 1060 and they follow every 60. At 1330 that gives 1 + 270 / 60 = 5
    /// whole ticks; at 6000 counting stops at the end, 5000, giving 1 + 3940 / 60 = 66.
    /// </summary>
    [Theory]
    [InlineData(1330, 5, 1330)]
    [InlineData(6000, 66, 6000)]
    public void A_due_generator_credits_the_whole_ticks_up_to_the_period_end(long at, int ticks, long collectedAt)
    {
        now = 1000;
        var g = new CoinGeneration(tag, clock);
        g.Intiate(1060, 2, 60, 5000);
        Assert.Equal(eCoinGenerationStates.Active, g.State);
        now = at;
        g.Update();
        Assert.Equal((2.0 * ticks, collectedAt, eCoinGenerationStates.Claim), (g.CoinsCollected, g.CollectedTimeStamp, g.State));
    }

    [Fact]
    public void A_generator_started_in_the_past_claims_at_once_and_one_past_its_end_credits_one_tick()
    {
        now = 1000;
        var g = new CoinGeneration(tag, clock);
        // The first tick time equals the clock, so nothing is left to wait for and the state is
        // Claim at once.
        g.Intiate(1000, 1, 60, 5000);
        Assert.Equal(eCoinGenerationStates.Claim, g.State);
        g.Intiate(1060, 1, 60, 900);
        g.GrindCoins(950);
        g.Intiate(1060, 1, 60, 900);
        now = 1100;
        g.Update();
        // One tick comes from GrindCoins and one from Update, so restarting with Intiate must keep
        // the coins already collected.
        Assert.Equal(2, g.CoinsCollected);
    }

    /// <summary>
    /// By 1300 the ticks 1060 to 1300 make five. With the period ending at 1200 only 1060, 1120 and
    /// 1180 count, and the stamp is that last tick rather than the clock.
    /// </summary>
    [Theory]
    [InlineData(5000, 5, 1300, false)]
    [InlineData(1200, 3, 1180, true)]
    public void Synchronize_catches_up_the_time_away(long periodEnd, int ticks, long collectedAt, bool claims)
    {
        now = 1000;
        var income = new SquadIncome(tag, clock);
        income.Intiate(periodEnd, 60, 60, 2);
        int generated = 0, claimed = 0;
        void Gen(string t) { if (t == tag) generated++; }
        void Claim(string t) { if (t == tag) claimed++; }
        CoinGeneration.OnCoinsGenerated += Gen;
        SquadIncome.OnClaimReached += Claim;
        try
        {
            now = 1300;
            income.Synchronize(60, tag);
        }
        finally
        {
            CoinGeneration.OnCoinsGenerated -= Gen;
            SquadIncome.OnClaimReached -= Claim;
        }
        Assert.Equal(2L * ticks, income.TotalIncome);
        Assert.Equal(collectedAt, income.Generator.CollectedTimeStamp);
        // Five missed ticks raise one generated event, not five, and a period that has ended
        // raises the claim event instead.
        Assert.Equal(claims ? (0, 1, eCoinGenerationStates.Claim) : (1, 0, eCoinGenerationStates.Active), (generated, claimed, income.State));
    }

    [Fact]
    public void Synchronize_without_an_interval_or_a_facade_does_nothing()
    {
        now = 1000;
        var income = new SquadIncome(tag, clock);
        income.Intiate(5000, 60, 60, 2);
        now = 2000;
        // Sixteen ticks are due by 2000, but this tag has no interval of its own and none is
        // passed. The second call passes one and is stopped by the missing facade.
        income.Synchronize();
        clock.FacadeExists = () => false;
        income.Synchronize(60, tag);
        Assert.Equal(0, income.TotalIncome);
    }

    [Fact]
    public void Update_moves_only_a_running_period_and_ends_it_in_claim()
    {
        now = 1000;
        var income = new SquadIncome(tag, clock);
        income.Update();
        Assert.Equal(eCoinGenerationStates.None, income.State);
        income.Intiate(1100, 60, 60, 1);
        now = 1060;
        income.Update();
        // A lone generator would stop in Claim after its tick; inside a running period the income
        // stays Active.
        Assert.Equal((1L, eCoinGenerationStates.Active), (income.TotalIncome, income.State));
        now = 1200;
        income.Update();
        // The clock is 100 seconds past the end, yet the remaining time is held at 0 and does not
        // go negative.
        Assert.Equal((0L, eCoinGenerationStates.Claim), (income.timeRemaining, income.State));
        income.Update();
        Assert.Equal(eCoinGenerationStates.Claim, income.State);
    }

    [Theory]
    [InlineData("pvpSquadData", true)]
    [InlineData("allianceSquadData", true)]
    [InlineData("otherKey", false)]
    public void Texts_round_trip_with_doubles_in_fifteen_digits(string key, bool catchesUp)
    {
        now = 1000;
        // Five income fields end in "^9;", and the sixth holds the generator's own seven fields,
        // each ending in "^8;".
        string text = $"5000^9;60^9;1000^9;0^9;{key}^9;1060^8;16.6666666666667^8;99.9^8;1000^8;-1^8;0^8;{key}^8;^9;";
        var income = new SquadIncome("x", clock);
        income.Load(text);
        Assert.Equal(text, income.Pack());
        // The total drops the fraction of 99.9 instead of rounding to 100, and the generator's 60
        // seconds are worked out as 1060 - 1000.
        Assert.Equal((99L, key, 60L), (income.TotalIncome, income.Tag, income.Generator.timeRemaining));
        Assert.Contains("16.6666666666667^8;", new CoinGeneration(key, clock).Also(g => g.Intiate(1060, 1000.0 / 60, 60, 5000)).Pack());
        now = 1300;
        income.Synchronize();
        Assert.Equal(catchesUp, income.TotalIncome > 99);
    }

    /// <summary>
    /// In order: no generator field, a bad number in the income, a generator one field short, and a
    /// bad number in the generator.
    /// </summary>
    [Theory]
    [InlineData("5000^9;60^9;1000^9;0^9;k^9;")]
    [InlineData("5000^9;6x^9;1000^9;0^9;k^9;1^8;1^8;1^8;1^8;1^8;0^8;k^8;^9;")]
    [InlineData("5000^9;60^9;1000^9;0^9;k^9;1^8;1^8;1^8;1^8;1^8;0^8;^9;")]
    [InlineData("5000^9;60^9;1000^9;0^9;k^9;1^8;one^8;1^8;1^8;1^8;0^8;k^8;^9;")]
    public void A_malformed_income_text_is_a_format_error(string text) =>
        Assert.Throws<FormatException>(() => new SquadIncome("k", clock).Load(text));
}

static class TestExtensions
{
    /// <summary>
    /// Returns the same object after running the action, so a void setup call can sit inside an
    /// expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act) { act(value); return value; }
}
