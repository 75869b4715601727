using System.Numerics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using AttackType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// One attack of an enemy at its level: its kind, the tier it needs, its weight in the choice, damage, approach
/// speed and wind-up range. A fight rated above the player's fighter makes attacks faster with a shorter wind-up.
/// </summary>
public readonly record struct EnemyAttack(AttackType Type, float LevelRequired, float Damage, float Weight, float Speed, Vector2 TimeIdle, Vector2 TimeEntry)
{
    /// <summary>The attack at the level factor, scaled by the gap between the fight's rating and the fighter's.</summary>
    public static EnemyAttack Load(EnemyCharacterStatAttack stats, float level, float fRating, float cRating)
    {
        var v = BalanceData.GameVariables?.EnemyUnit ?? new ENEMY_UNIT();
        var (speed, entry) = RatingFactors(v, fRating - cRating);
        var type = (AttackType)(int)stats.Type;
        var (low, high) = stats.TimeEntry.GetRange(level);
        float e = type == AttackType.DEFEND ? 1f : entry;
        return new EnemyAttack(type, stats.LevelRequired, stats.Damage.GetValue(level), stats.Weight.GetValue(level),
            speed * stats.Speed.GetValue(level), Vector2.Zero, new Vector2(low * e, high * e));
    }

    /// <summary>(speed factor, wind-up factor) for a rating gap: 1 and 1 at or below the low end, the maxima at the high end.</summary>
    public static (float Speed, float Entry) RatingFactors(ENEMY_UNIT v, float gap)
    {
        if (gap <= v.EU_RATING_DIFF_MIN) return (1f, 1f);
        float min = v.EU_RATING_DIFF_MIN, max = v.EU_RATING_DIFF_MAX;
        float t = max == min ? 0f : (Math.Clamp(gap, min, max) - min) / (max - min);
        return (1f + (v.EU_ATTACK_SPEED_PERCENT_MAX - 1f) * t, v.EU_ATTACK_ENTRY_PERCENT_MIN + (1f - v.EU_ATTACK_ENTRY_PERCENT_MIN) * (1f - t));
    }
}
