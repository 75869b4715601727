using System.Collections;

namespace Qorvanguard.Game.Rules.Characters;

/// <summary>A stat at level factor 0 (<see cref="Min"/>) and at level factor 1 (<see cref="Max"/>).</summary>
public struct CharacterStatValue
{
    public float Min;
    public float Max;

    public CharacterStatValue(float min, float max) { Min = min; Max = max; }

    public static CharacterStatValue Default => new(0f, 0f);

    public readonly float GetValue(float factor) => Min + (Max - Min) * SafeMath.Clamp01(factor);

    public readonly List<object?> Pack() => [Min, Max];

    /// <summary>Reads [Min, Max]; both elements are required. No list gives (0, 0).</summary>
    public static CharacterStatValue Load(IList? list)
    {
        if (list is null) return Default;
        if (list.Count < 2) throw new FormatException("a stat value needs [Min, Max]");
        return new CharacterStatValue(PackedValues.ToFloat(list[0]), PackedValues.ToFloat(list[1]));
    }
}
