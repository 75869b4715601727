namespace Qorvanguard.Game.Rules;

/// <summary>The attack kinds of a fighter; no member has the value 9.</summary>
public enum UnitAttackType
{
    NONE = 0,
    FAST = 1,
    CHARGE = 2,
    RANGED = 3,
    LUNGE = 4,
    SPIN = 5,
    DASH = 6,
    STEALTH = 7,
    DEFEND = 8,
    DIFFUSE = 10,
    FINISHER = 11,
}
