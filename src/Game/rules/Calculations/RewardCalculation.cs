using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>Fight payouts over the game variables' reward section, in single precision.</summary>
public static class RewardCalculation
{
    static REWARD_CALCULATION Constants => GameVariables.Instance?.RewardCalculation ?? new REWARD_CALCULATION();

    /// <summary>Coins and experience of a won scenario; thresholds are its three star scores.</summary>
    public static void GetScenarioRewards(eGameMode gameMode, int playerLevel, int totalScore, int[]? thresholds, out int currencySoft, out int experience)
    {
        var rc = Constants;
        float lf = rc.RC_REWARD_LVL_CAP > 0 ? Math.Min((playerLevel - 1) / (float)rc.RC_REWARD_LVL_CAP, 1f) : 1f;
        float coinFactor = SafeMath.Lerp(1f, rc.RC_REWARD_COINS_LVL_MULTIPLIER_MAX, lf);
        float xpFactor = SafeMath.Lerp(1f, rc.RC_REWARD_XP_LVL_MULTIPLIER_MAX, lf);
        float third = thresholds is { Length: >= 3 } ? thresholds[2] : 0f;
        // A third-star score of 0 would make 0/0; any score then counts as the best ratio, no score as none.
        float ratio = third > 0f ? totalScore / third : totalScore > 0 ? rc.RC_REWARD_SCORE_RATIO_MAX : 0f;
        if (ratio > rc.RC_REWARD_SCORE_RATIO_MAX) ratio = rc.RC_REWARD_SCORE_RATIO_MAX;
        float sf = SafeMath.InverseLerp(0f, rc.RC_REWARD_SCORE_RATIO_MAX, ratio);
        currencySoft = SafeMath.Trunc(coinFactor * (sf * rc.RC_REWARD_COINS_MAX));
        experience = SafeMath.Trunc(xpFactor * (sf * rc.RC_REWARD_XP_MAX));
    }

    /// <summary>Trophies of alliance fights; a loss gives the quit share, of the same sign.</summary>
    public static void GetTrophyRewards(eGameMode gameMode, int numFights, bool didWin, int playerLevel, int playerTrophy, int oppLevel, int oppTrophy, out int trophiesEarned)
    {
        var rc = Constants;
        int dmax = rc.RC_TROPHY_OPP_DELTA_MAX;
        int d = Math.Clamp(playerTrophy - oppTrophy, -Math.Abs(dmax), Math.Abs(dmax));
        float t = SafeMath.InverseLerp(dmax, -dmax, d);
        int perFight = SafeMath.Trunc(SafeMath.Lerp(rc.RC_TROPHY_REWARD_AVERAGE_AMT - rc.RC_TROPHY_REWARD_DELTA_MAX,
            rc.RC_TROPHY_REWARD_AVERAGE_AMT + rc.RC_TROPHY_REWARD_DELTA_MAX, t));
        trophiesEarned = numFights * perFight;
        if (!didWin) trophiesEarned = SafeMath.Trunc(rc.RC_TROPHY_QUIT_PERCENT * trophiesEarned);
    }

    /// <summary>An Elo-like versus trophy change; a loss gives a negative change.</summary>
    public static void GetVersusTrophyRewards(float PowerRating, float OppRating, bool didWin, out int trophiesEarned)
    {
        var rc = Constants;
        float diff = OppRating - PowerRating;
        double expected = 1.0 / (Math.Pow(rc.RC_VERSUSTROPHY_POWER_OF, diff / (double)rc.RC_VERSUSTROPHY_OFFSET_E) + 1.0);
        trophiesEarned = SafeMath.Trunc(rc.RC_VERSUSTROPHY_OFFSET_K * ((didWin ? 1.0 : 0.0) - expected));
    }
}
