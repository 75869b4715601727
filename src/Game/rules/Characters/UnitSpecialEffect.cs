/*
 * Holds one effect's kind with its strength and duration curves, evaluates either curve at a level
 * factor, and converts the whole to and from the positional list [Type, Value, Duration].
 */
using System.Collections;

namespace Qorvanguard.Game.Rules.Characters;

/// <summary>One effect of a special move: its kind, its strength and its duration per level.</summary>
public struct UnitSpecialEffect
{
    /// <summary>
    /// Pack writes the member's name, so renaming a member changes the packed form.
    /// </summary>
    public enum EffectType
    {
        NONE = 0,
        DAMAGE = 1,
        DEATH = 2,
        KNOCKDOWN = 3,
        STEAL = 4,
        RANGE = 5,
        STRENGTH = 6,
        TIME = 7,
        SPEED = 8,
    }

    public EffectType Type;
    public CharacterStatValue Value;
    public CharacterStatValue Duration;

    public UnitSpecialEffect(EffectType type, CharacterStatValue value, CharacterStatValue duration)
    {
        Type = type;
        Value = value;
        Duration = duration;
    }

    public readonly float GetValue(float factor) => Value.GetValue(factor);
    public readonly float GetDuration(float factor) => Duration.GetValue(factor);

    public readonly List<object?> Pack() => [Type.ToString(), Value.Pack(), Duration.Pack()];

    public static UnitSpecialEffect Load(IList? list)
    {
        // No list gives a DAMAGE effect, not NONE, with zero strength and duration.
        if (list is null) return new UnitSpecialEffect(EffectType.DAMAGE, default, default);
        var type = list.Count > 0 ? PackedValues.ToEnum<EffectType>(list[0]) : EffectType.DAMAGE;
        // Later elements may be missing, so [Type] alone loads with zero curves, but a list that
        // is present needs two elements or CharacterStatValue.Load throws.
        var value = list.Count >= 2 && PackedValues.AsList(list[1]) is { } v ? CharacterStatValue.Load(v) : default;
        var duration = list.Count >= 3 && PackedValues.AsList(list[2]) is { } d ? CharacterStatValue.Load(d) : default;
        return new UnitSpecialEffect(type, value, duration);
    }
}
