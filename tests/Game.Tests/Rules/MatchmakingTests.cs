/*
 * Tests BotSquadBuilder, which turns a player's power and win streak into a bot's rating, tier,
 * rarity, level, character and record. The constructor seeds Rand and adds mode parameters and
 * TIER_1 rating bands to the shared BalanceData.Calculations, which the base fixture must already
 * have set up. Tests that depend on a streak or on power create a profile first. Because many
 * answers are drawn at random, those tests repeat the draw and check a range or a set of values.
 * The builder remembers the characters it has picked until ResetBotVariables is called.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Matchmaking;
using Qorvanguard.Game.Tests.Player;
using Tier = Qorvanguard.Game.Rules.Characters.CharacterStatData.TierType;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Rules;

public class MatchmakingTests : PlayerFixture
{
    readonly BotSquadBuilder mm = new();

    public MatchmakingTests()
    {
        // A fixed seed makes the random draws repeat from run to run, so a failure can be
        // reproduced.
        Rand.Seed(1234);
        var calc = BalanceData.Calculations!.m_MatchMakingCalc;
        calc.mmpList.Add(new MatchMakingParams { mode = eGameMode.VERSUS_RIVAL });
        // Only TIER_1 gets bands, and other tests use TIER_3 and TIER_2 as tiers without data. The
        // first and last ratings of each rarity matter too, because GetBossRarity is tested
        // against them.
        calc.m_BotSquadData.tierParams.Add(new TierBaseParams
        {
            tierType = Tier.TIER_1,
            rarityParams =
            [
                new RairityBaseParams { rarityType = Rarity.COMMON, levelWiseRating = [10, 20, 30] },
                new RairityBaseParams { rarityType = Rarity.RARE, levelWiseRating = [15, 35] },
                new RairityBaseParams { rarityType = Rarity.EPIC, levelWiseRating = [25, 45] },
                new RairityBaseParams { rarityType = Rarity.LEGENDARY, levelWiseRating = [28, 60] },
            ],
        });
    }

    public override void Dispose()
    {
        // Rand is shared state, so the seeded generator is replaced before the base cleanup;
        // otherwise later tests would go on drawing from it.
        Rand.Use(new Random());
        base.Dispose();
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    [InlineData(14, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 2)]
    [InlineData(20, 2)]
    [InlineData(26, 3)]
    [InlineData(30, 3)]
    [InlineData(999, 3)]
    public void BandLevels(int rating, int level) => Assert.Equal(level, mm.GetBossLevel(Tier.TIER_1, Rarity.COMMON, rating));

    [Fact]
    public void BandLevels_WithoutData_AreOne()
    {
        // The two answers differ without a band: the level falls back to 1, the lowest usable one,
        // but the maximum rating is 0.
        Assert.Equal(1, mm.GetBossLevel(Tier.TIER_3, Rarity.COMMON, 50));
        Assert.Equal(0, BalanceData.Calculations!.m_MatchMakingCalc.m_BotSquadData.GetMaxPowerRating(Tier.TIER_3, Rarity.COMMON));
    }

    [Theory]
    [InlineData(0, 0.77f)]
    [InlineData(4, 0.83f)]
    public void Multiplier(int streak, float expected) =>
        Assert.Equal(expected, mm.GetMultiplier(streak, mm.GetParams(eGameMode.VERSUS_RIVAL)));

    /// <summary>
    /// 160 and 400 both end at 150, so 150 acts as a ceiling whatever the streak.
    /// </summary>
    [Theory]
    [InlineData(85, 0, 82)]
    [InlineData(160, 0, 150)]
    [InlineData(400, 9, 150)]
    public void FilterLevel(int power, int streak, int expected)
    {
        Assert.Equal(expected, mm.GetFilterLevel(eGameMode.VERSUS_RIVAL, power, streak));
        // The same figure can be asked of the builder or of the calculations, and the two must
        // agree.
        Assert.Equal(expected, BalanceData.Calculations!.GetMatchMakingFilterLevel(eGameMode.VERSUS_RIVAL, power, streak));
    }

    [Fact]
    public void ModeWithoutParameters_GivesTheNeutralAnswers()
    {
        // The streak queries below read the current profile, so one has to exist even though the
        // mode has no parameters.
        NewProfile();
        Assert.Equal(20, mm.GetFilterLevel(eGameMode.STORY, 85, 0));
        Assert.Equal(0.77f, mm.GetMultiplier(3, null));
        Assert.Equal(2, mm.GetScaledAddRating(85, null));
        Assert.Equal(0f, mm.GetStreakFactor(eGameMode.STORY));
        Assert.Equal(0, mm.GetBotBestWinStreak(eGameMode.STORY));
        mm.GetBotParams(eGameMode.STORY, out _, out int best, out _, out int wins, out int loss);
        Assert.Equal((0, 0, 0), (best, wins, loss));
    }

    [Fact]
    public void StreakFactor_FollowsTheProfilesStreak()
    {
        var p = NewProfile();
        // Five identical updates build the streak that the factor of 0.1 depends on.
        for (int i = 0; i < 5; i++) p.WinLossStreak.UpdateStreak(eGameMode.VERSUS_RIVAL, 1, true);
        Assert.Equal(0.1f, mm.GetStreakFactor(eGameMode.VERSUS_RIVAL));
        Assert.Equal(0.1f, BalanceData.Calculations!.m_MatchMakingCalc.GetStreakFactor(eGameMode.VERSUS_RIVAL));
    }

    [Fact]
    public void Rarity_NeverRareBetweenTheRareAndEpicMinimums()
    {
        // A rating of 20 is above the lowest RARE rating of 15 but below the lowest EPIC rating of
        // 25, and the answer must still be COMMON. The loop is there because one random draw could
        // hide a wrong choice.
        for (int i = 0; i < 50; i++) Assert.Equal(Rarity.COMMON, mm.GetBossRarity(20));
        Assert.Equal(Rarity.COMMON, mm.GetBossRarity(14));
        Assert.Equal(Rarity.LEGENDARY, mm.GetBossRarity(45));
        // 32 is also above the lowest LEGENDARY rating of 28, yet only RARE and EPIC may be drawn.
        for (int i = 0; i < 50; i++) Assert.Contains(mm.GetBossRarity(32), new[] { Rarity.RARE, Rarity.EPIC });
    }

    [Fact]
    public void Characters_AreDistinctPerBotUntilReset()
    {
        // The fixture roster holds one rare TIER_1 character.
        Assert.Equal(ePlayerCharacter.Brannoc, mm.GetBossCharacter(Tier.TIER_1, Rarity.RARE));
        // The only match was handed out by the call before, so None is returned instead of a
        // repeat.
        Assert.Equal(ePlayerCharacter.None, mm.GetBossCharacter(Tier.TIER_1, Rarity.RARE));
        mm.ResetBotVariables();
        Assert.Equal(ePlayerCharacter.Brannoc, mm.GetBossCharacter(Tier.TIER_1, Rarity.RARE));
        var two = new[] { mm.GetBossCharacter(Tier.TIER_1, Rarity.COMMON), mm.GetBossCharacter(Tier.TIER_1, Rarity.COMMON) };
        Assert.Equal(2, two.Distinct().Count());
        Assert.DoesNotContain(ePlayerCharacter.None, two);
    }

    [Fact]
    public void BotSquad_RatingsStayWithinTheFilterAndLevelsWithinTheBand()
    {
        var p = NewProfile();
        p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        // The cast drops the fraction, and the same whole number feeds both the filter and the
        // range check below.
        int power = (int)p.AvgHighestCombatRating;
        int filter = mm.GetFilterLevel(eGameMode.VERSUS_RIVAL, power, 0);
        for (int bot = 0; bot < 20; bot++)
        {
            // Without the reset, characters and the highest rating of the previous bot would carry
            // over into this one.
            mm.ResetBotVariables();
            int level = mm.GetBotLevel(eGameMode.VERSUS_RIVAL);
            Assert.InRange(level, 1, 1 + 5);
            int rating = mm.GetBossRating(eGameMode.VERSUS_RIVAL);
            // A rating is the average of the power and a share of the filter between 0.2 and 1.2.
            // With power 85 and filter 82 the limits are (16.4 + 85) / 2, cut to 50, and (98.4 +
            // 85) / 2, cut to 91.
            Assert.InRange(rating, (int)((0.2f * filter + power) * 0.5f), (int)((1.2f * filter + power) * 0.5f));
            Assert.Equal(rating, mm.maxbotRating);
            var tier = mm.GetBossTier(eGameMode.VERSUS_RIVAL, rating);
            var rarity = mm.GetBossRarity(rating);
            // The range holds for any tier drawn: TIER_1 tables have at most three entries, and a
            // tier without bands gives 1.
            Assert.InRange(mm.GetBossLevel(tier, rarity, rating), 1, 3);
            Assert.Equal(filter, mm.GetMainBossRating(eGameMode.VERSUS_RIVAL)); // no TIER_2 band: cap 0
        }
        Assert.InRange(mm.GetBotDefenderCount(3), 1, 3);
    }

    [Fact]
    public void BotRecord_WithAStreak_HasWinsAndLossesInRange()
    {
        var p = NewProfile();
        for (int i = 0; i < 10; i++) p.WinLossStreak.UpdateStreak(eGameMode.VERSUS_RIVAL, 1, true);
        for (int i = 0; i < 20; i++)
        {
            mm.GetBotParams(eGameMode.VERSUS_RIVAL, out int w, out int best, out int ls, out int wins, out int loss);
            Assert.Equal((0, 0), (w, ls));
            if (best == 0) { Assert.Equal((0, 0), (wins, loss)); continue; }
            // For a positive best streak, wins lie between it and its double: a best of 4 allows 4
            // to 8. Min and Max keep the limits in order should best be negative.
            Assert.InRange(wins, Math.Min(best, 2 * best), Math.Max(best, 2 * best));
            // Losses are checked only when wins exceed the best streak. Seven wins allow 1 to 3
            // losses, and the inner Max keeps the upper limit from falling below 1.
            if (wins != best) Assert.InRange(loss, 1, Math.Max(1, wins / 2));
        }
    }
}
