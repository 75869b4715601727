/*
 * Carries tunable starting values and computes nothing itself. They are mutable instance fields,
 * not constants, so two instances can hold different numbers.
 */
namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Scenario reward and trophy formula constants.</summary>
public class REWARD_CALCULATION
{
    public float RC_REWARD_SCORE_RATIO_MAX = 1.5f;
    public int RC_REWARD_LVL_CAP = 25;
    public int RC_REWARD_COINS_MAX = 15;
    public float RC_REWARD_COINS_LVL_MULTIPLIER_MAX = 4.0f;
    public int RC_REWARD_XP_MAX = 33;
    public float RC_REWARD_XP_LVL_MULTIPLIER_MAX = 4.0f;
    public int RC_TROPHY_REWARD_AVERAGE_AMT = 50;
    public int RC_TROPHY_REWARD_DELTA_MAX = 25;
    public int RC_TROPHY_OPP_DELTA_MAX = 100;
    public float RC_TROPHY_QUIT_PERCENT = 0.5f;
    /// <summary>
    /// Counted in minutes, while the times in VERSUS_SQUAD are in seconds; convert before comparing
    /// them.
    /// </summary>
    public long RC_TERRITORY_INCOME_COLLECT_TIME_MINS = 30;
    public float RC_VERSUSTROPHY_OFFSET_E = 100.0f;
    public float RC_VERSUSTROPHY_OFFSET_K = 60.0f;
    public int RC_VERSUSTROPHY_POWER_OF = 10;
}
