/*
 * Supplies the numbers ScenarioInfoData.Rating works with, both as the FightRating section of
 * GameVariables and as its fallback before that data is loaded.
 */
namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Constants of a scenario's fight rating.</summary>
public class FIGHT_RATING
{
    public int FR_NUM_ENEMIES_MIN = 0;
    public int FR_NUM_ENEMIES_MAX = 10;
    public int FR_HEALTH_MIN = 0;
    public int FR_HEALTH_MAX = 2000;
    public int FR_LEVEL_MIN = 0;
    public int FR_LEVEL_MAX = 10;
    public int FR_DAMAGE_MIN = 0;
    public int FR_DAMAGE_MAX = 100;
    /// <summary>
    /// The six factors total 100, matching the division by 100 in Rating; a larger total lets
    /// strong scenarios hit the clamp early.
    /// </summary>
    public int FR_NUM_ENEMIES_FACTOR = 20;
    public int FR_HEALTH_FACTOR = 10;
    public int FR_LEVEL_FACTOR = 20;
    public int FR_BEHAVIOR_FACTOR = 15;
    public int FR_DAMAGE_FACTOR = 20;
    public int FR_DIFFICULTY_FACTOR = 15;
    public int FR_BOSS_INCREASE = 7;
    public int FR_RATING_MIN = -5;
    public int FR_RATING_MAX = 140;
    /// <summary>
    /// Behaviour weights are fractions multiplied by FR_BEHAVIOR_FACTOR, so 0.2 is worth 3 points
    /// and 1.0 the full 15.
    /// </summary>
    public float FR_BEHAVIOR_FTUE = 0f;
    public float FR_BEHAVIOR_ATTACK12RANDOM = 0.2f;
    public float FR_BEHAVIOR_ATTACK12TOGETHER = 0.4f;
    public float FR_BEHAVIOR_DEFAULT = 0.4f;
    public float FR_BEHAVIOR_ATTACK23RANDOM = 0.6f;
    public float FR_BEHAVIOR_ATTACK23TOGETHER = 0.8f;
    public float FR_BEHAVIOR_SWARMBREAK = 0.85f;
    public float FR_BEHAVIOR_AGGRO = 1.0f;
    public float FR_DIFF_EASY = 0f;
    public float FR_DIFF_MED = 0.33f;
    public float FR_DIFF_HARD = 0.66f;
    public float FR_DIFF_INSANE = 1.0f;
}
