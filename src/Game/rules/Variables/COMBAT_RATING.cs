/*
 * Supplies the defaults of the CombatRating section of GameVariables, mostly as MIN and MAX pairs
 * with a separate factor per stat.
 */
namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Constants of the character combat-rating and scout-rating formulas.</summary>
public class COMBAT_RATING
{
    public int CR_HEALTH_MIN = 35;
    public int CR_HEALTH_MAX = 150;
    public int CR_SPEED_MIN = 14;
    public int CR_SPEED_MAX = 20;
    public int CR_ATTACK_MIN = 6;
    public int CR_ATTACK_MAX = 18;
    public float CR_SPEEDFINISHER_MIN = 0f;
    public float CR_SPEEDFINISHER_MAX = 0.99f;
    public float SPEEDFINISHER_SCALAR = 0.5f;
    public float CR_COMBO_MIN = 3.5f;
    public float CR_COMBO_MAX = 7.5f;
    public int CR_RATING_MIN = 0;
    public int CR_RATING_MAX = 150;
    /// <summary>
    /// The five factors total 100 (15 + 10 + 35 + 27 + 13); raising one without lowering another
    /// changes that total.
    /// </summary>
    public int CR_HEALTH_FACTOR = 15;
    public int CR_SPEED_FACTOR = 10;
    public int CR_ATTACK_FACTOR = 35;
    public int CR_COMBO_FACTOR = 27;
    public int CR_SPEEDFINISHER_FACTOR = 13;
    public float CR_RATING_ADJUSTED_PER_MAIN = 1.5f;
    public float CR_RATING_ADJUSTED_PER_SUPPORT = 0f;
    /// <summary>
    /// These two pairs list MAX before MIN, the reverse of the pairs above.
    /// </summary>
    public float SR_SCOUTSPEED_MAX = 10.0f;
    public float SR_SCOUTSPEED_MIN = 0f;
    public float SR_SCOUTCOST_MAX = 10.0f;
    public float SR_SCOUTCOST_MIN = 0f;
}
