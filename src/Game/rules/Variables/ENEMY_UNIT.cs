/*
 * Supplies the defaults of the EnemyUnit section of GameVariables, kept until an overlay brings a
 * section of its own.
 */
namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Enemy attack constants.</summary>
public class ENEMY_UNIT
{
    public int EU_RATING_DIFF_MIN = 0;
    public int EU_RATING_DIFF_MAX = 20;
    public float EU_ATTACK_SPEED_PERCENT_MAX = 1.5f;
    public float EU_ATTACK_ENTRY_PERCENT_MIN = 0f;
    public float EU_BOSS_POINT_NAVIGATION_SPEED = 12.0f;
    public float EU_ATTACK_TIME_FAILED = 0.3f;
}
