/*
 * Computes how strong an opponent a search accepts and draws the ratings, tier, rarity, level,
 * characters and win record of a made-up one. The filter level, built from the player's rating and
 * win streak, feeds both boss rating methods. Two pieces of state link the calls: the highest
 * rating drawn so far, which the main boss builds on, and the characters already handed out. So
 * the ordinary boss ratings must be drawn before the main boss rating, and the state reset between
 * bots. Missing balance data or profile leads to fallback values.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rules.Matchmaking;

/// <summary>
/// The matchmaking operations over the calculation asset's matchmaking section: the search filter level, the
/// streak factor and every part of a computer-made opponent (bot). Holds the working state of the bot under
/// construction; the versus screen resets it at the start of each bot. Draws come from the engine's random source.
/// The player's values are those of the run's profile.
/// </summary>
public class BotSquadBuilder
{
    /// <summary>
    /// Called again on each access rather than read once, so a section that is loaded or replaced
    /// after construction is picked up.
    /// </summary>
    readonly Func<MatchMakingCalculation?> section;

    /// <summary>The highest defender rating handed out to this bot so far.</summary>
    public int maxbotRating;

    /// <summary>Characters already given to this bot.</summary>
    public readonly List<ePlayerCharacter> botCharList = [];

    public BotSquadBuilder() : this(() => BalanceData.Calculations?.m_MatchMakingCalc) { }

    public BotSquadBuilder(Func<MatchMakingCalculation?> section) => this.section = section;

    MatchMakingCalculation? Calc => section();

    BotSquadData? Bands => Calc?.m_BotSquadData;

    static PlayerData? Player => GameManager.PlayerData;

    static int Power => (int)Math.Clamp(Player?.AvgHighestCombatRating ?? 0, int.MinValue, int.MaxValue);

    static int PlayerLevel => Player?.Level ?? 1;

    static int Streak(eGameMode mode) => Player?.WinLossStreak.GetData(mode, PlayerData.WinLossStreakData.eType.WIN_STREAK) ?? 0;

    public MatchMakingParams? GetParams(eGameMode mode) => Calc?.GetParams(mode);

    /// <summary>min(streak / MaxWinStreak, 1); 0 without parameters.</summary>
    public float GetStreakFactor(eGameMode mode)
    {
        var p = GetParams(mode);
        if (p is null || p.MaxWinStreak <= 0) return 0f;
        return Math.Min(Streak(mode) / (float)p.MaxWinStreak, 1f);
    }

    /// <summary>
    /// Linear from MinAddRating at MinPower to MaxAddRating at MaxPower, rounded up, and continuing
    /// along the same line outside that range. With powers 0 to 100 and additions 2 to 10, a rating
    /// of 30 gives 240 / 100 + 2 = 4.4, so 5.
    /// </summary>
    public int GetScaledAddRating(int playerPowerRating, MatchMakingParams? mmp)
    {
        if (mmp is null) return 2;
        int span = mmp.MaxPower - mmp.MinPower;
        if (span == 0) return mmp.MinAddRating;
        int product = (mmp.MaxAddRating - mmp.MinAddRating) * (playerPowerRating - mmp.MinPower);
        return SafeMath.Ceil(MathF.Ceiling(product / (float)span + mmp.MinAddRating));
    }

    /// <summary>StartMultiplier + 2^sqrt(streak) x MultiplierMult, to two decimals.</summary>
    public float GetMultiplier(int playerWinStreak, MatchMakingParams? mmp)
    {
        if (mmp is null) return 0.77f;
        // A negative streak counts as 0 because its square root would be NaN. Streak 0 still adds
        // MultiplierMult once, as 2^0 is 1; streak 4 adds it four times.
        float m = mmp.StartMultiplier + MathF.Pow(2f, MathF.Sqrt(Math.Max(0, playerWinStreak))) * mmp.MultiplierMult;
        return MathF.Round(m * 100f, MidpointRounding.ToEven) / 100f;
    }

    /// <summary>The highest opponent rating a search accepts.</summary>
    public int GetFilterLevel(eGameMode mode, int playerPowerRating, int playerWinStreak)
    {
        var p = GetParams(mode);
        if (p is null) return 20;
        int add = GetScaledAddRating(playerPowerRating, p);
        float mult = GetMultiplier(playerWinStreak, p);
        // MaxPower caps the whole sum: rating 100 with multiplier 1.5 and addition 5 gives 155, or
        // 120 when MaxPower is 120.
        int filter = Math.Min(p.MaxPower, add + SafeMath.Ceil(MathF.Ceiling(mult * playerPowerRating)));
        Debug.LogFormat("#MM PowerRating {0} WinStreak {1} ScaledAddRating {2} Multiplier {3} FilterLevel {4}",
            new object?[] { playerPowerRating, playerWinStreak, add, mult, filter });
        return filter;
    }

    public int GetBotBestWinStreak(eGameMode mode)
    {
        var p = GetParams(mode);
        if (p is null || p.MaxWinStreak <= 0) return 0;
        int a = Streak(mode);
        float w = p.MaxWinStreak;
        // Both ends of the percentage range slide with the streak, from the MinMin and MinMax
        // offsets at 0 to MaxMin and MaxMax at MaxWinStreak. The float w keeps the division
        // fractional.
        int lowShift = SafeMath.Ceil(MathF.Ceiling((p.RandOffsetMaxMin - p.RandOffsetMinMin) / w * a));
        int highShift = SafeMath.Ceil(MathF.Ceiling((p.RandOffsetMaxMax - p.RandOffsetMinMax) / w * a));
        int r = Rand.Range(p.RandOffsetMinMin + lowShift, p.RandOffsetMinMax + highShift);
        // Streaks 0 and 1 take a base of 2 and 3, so the percentage has something to act on:
        // streak 0 with r = 30 gives 0.6, rounded up to 1.
        int g = a > 1 ? a : a + 2;
        return a + SafeMath.Ceil(MathF.Ceiling(r * 0.01f * g));
    }

    public void GetBotParams(eGameMode mode, out int winstreak, out int bestWinStreak, out int lossStreak, out int wins, out int loss)
    {
        bestWinStreak = GetBotBestWinStreak(mode);
        lossStreak = 0;
        winstreak = 0;
        // The best streak has to be drawn first, since it bounds the wins from below; a win total
        // equal to it goes with no losses.
        wins = bestWinStreak == 0 ? 0 : Rand.Range(bestWinStreak, 2 * bestWinStreak);
        loss = wins == bestWinStreak ? 0 : Rand.Range(1, wins / 2);
    }

    public int GetBotDefenderCount(int unlockedPlayerSlots) => Rand.Range(0, unlockedPlayerSlots) + 1;

    public int GetBotLevel(eGameMode mode)
    {
        int level = PlayerLevel;
        var p = GetParams(mode);
        if (p is null) return level;
        // The + 1 makes the top offset reachable, as the upper bound is exclusive: level 5 with a
        // difference of 2 gives 3 to 7. A result below the unlock level is replaced by that level
        // or the player's own, at even odds.
        int candidate = level + Rand.Range(-p.OffsetLevelDiff, p.OffsetLevelDiff + 1);
        int unlock = BalanceData.Unlocks?.VersusUnlockLevel ?? 0;
        if (candidate >= unlock) return candidate;
        return Rand.Value < 0.5f ? unlock : level;
    }

    float RandAdd(eGameMode mode) => (GetParams(mode) ?? new MatchMakingParams()).RandAdd;

    public int GetBossRating(eGameMode mode)
    {
        int power = Power;
        int filter = GetFilterLevel(mode, power, Streak(mode));
        // Averages the player's power with a randomly scaled filter level: a draw of 0.5, RandAdd
        // 0.5, filter 120 and power 100 give 110.
        int rating = SafeMath.Trunc(((Rand.Value + RandAdd(mode)) * filter + power) * 0.5f);
        if (rating > maxbotRating) maxbotRating = rating;
        return rating;
    }

    public int GetMainBossRating(eGameMode mode)
    {
        int filter = GetFilterLevel(mode, Power, Streak(mode));
        int cap = Bands?.GetMaxPowerRating(CharacterStatData.TierType.TIER_2, CharacterStatData.RarityType.LEGENDARY) ?? 0;
        // Goes above the strongest rating drawn so far, but only while the sum stays under the top
        // legendary TIER_2 rating. With 110 drawn, RandAdd 0.5 and filter 120 the sum is 170; a
        // cap of 170 or less gives the filter level, 120, instead. The same happens when no rating
        // was drawn yet.
        if (maxbotRating >= 1)
        {
            float x = RandAdd(mode) * filter + maxbotRating;
            if (x < cap) return SafeMath.Trunc(x);
        }
        return filter;
    }

    public CharacterStatData.TierType GetBossTier(eGameMode mode, int Bossrating)
    {
        // Without bands the minimum is 0, so a positive rating already gets the even draw between
        // the tiers.
        int min = Bands?.GetMinPowerRating(CharacterStatData.TierType.TIER_2, CharacterStatData.RarityType.COMMON) ?? 0;
        if (Bossrating > min) return Rand.Value > 0.5f ? CharacterStatData.TierType.TIER_2 : CharacterStatData.TierType.TIER_1;
        return CharacterStatData.TierType.TIER_1;
    }

    public CharacterStatData.RarityType GetBossRarity(int BotBossRating)
    {
        // The first matching test wins, so the order matters: passing a rarer band's minimum
        // widens the draw upwards, then passing a commoner band's maximum raises its low end. The
        // limits are those of TIER_1 whichever tier was drawn. The casts depend on the enum's
        // numbers, so renumbering RarityType changes the outcome. Without bands the limits are 0
        // and a rating of 0 or more gives LEGENDARY.
        int Min(CharacterStatData.RarityType r) => Bands?.GetMinPowerRating(CharacterStatData.TierType.TIER_1, r) ?? 0;
        int Max(CharacterStatData.RarityType r) => Bands?.GetMaxPowerRating(CharacterStatData.TierType.TIER_1, r) ?? 0;
        int x = BotBossRating;
        if (x < Min(CharacterStatData.RarityType.RARE)) return CharacterStatData.RarityType.COMMON;
        if (x < Min(CharacterStatData.RarityType.EPIC)) return (CharacterStatData.RarityType)Rand.Range(1, 2);
        if (x < Min(CharacterStatData.RarityType.LEGENDARY)) return (CharacterStatData.RarityType)Rand.Range(1, 3);
        if (x < Max(CharacterStatData.RarityType.COMMON)) return (CharacterStatData.RarityType)Rand.Range(1, 4);
        if (x < Max(CharacterStatData.RarityType.RARE)) return (CharacterStatData.RarityType)Rand.Range(2, 4);
        if (x < Max(CharacterStatData.RarityType.EPIC)) return (CharacterStatData.RarityType)Rand.Range(3, 4);
        return CharacterStatData.RarityType.LEGENDARY;
    }

    public int GetBossLevel(CharacterStatData.TierType tier, CharacterStatData.RarityType rarity, int rating) => BotBands.GetLevel(Bands, tier, rarity, rating);

    /// <summary>A roster character of the tier and rarity not yet given to this bot; None (-1) when none is left.</summary>
    public ePlayerCharacter GetBossCharacter(CharacterStatData.TierType tier, CharacterStatData.RarityType rarity)
    {
        var pool = (BalanceData.PlayerStats?.GetCharacters(rarity, tier, true) ?? [])
            .Select(c => c.CharID)
            .Where(id => id != ePlayerCharacter.None && !botCharList.Contains(id))
            .ToList();
        if (pool.Count == 0) return ePlayerCharacter.None;
        var pick = pool[Rand.Range(0, pool.Count)];
        // Recording the pick is what keeps the next call for this bot from returning the same
        // character.
        botCharList.Add(pick);
        return pick;
    }

    public void ResetBotVariables()
    {
        // Left over from the previous bot, the rating would inflate the next main boss and the
        // character list would shrink its pool.
        maxbotRating = 0;
        botCharList.Clear();
    }
}
