using Qorvanguard.Game.Rewards;
namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>Bonus rewards of a won fight by game mode, scaled by the win streak.</summary>
public class FightEndBonus
{
    public List<FightBonusRewards> bonusRewards = [];

    /// <summary>The mode's rewards at the current streak; null when the mode has no valid entry.</summary>
    public List<RewardData>? GetRewards(eGameMode mode) => GetRewards(mode, BalanceData.Calculations?.m_MatchMakingCalc);

    public List<RewardData>? GetRewards(eGameMode mode, MatchMakingCalculation? matchMaking)
    {
        if (bonusRewards is null || bonusRewards.Count == 0) return null;
        var entry = bonusRewards.FirstOrDefault(b => b != null && b.mode == mode);
        if (entry is null || !entry.IsValid) return null;
        float f = matchMaking?.GetStreakFactor(mode) ?? 0f;
        var result = new List<RewardData>();
        foreach (var r in entry.rewards)
        {
            if (r is null || !r.IsValid) continue;
            int amount = SafeMath.Ceil(SafeMath.Lerp(r.min, r.max, f));
            if (amount < 1) continue;
            result.Add(new RewardData(r.reward, -1, amount));
        }
        return result;
    }
}
