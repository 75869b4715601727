using Qorvanguard.Engine;

namespace Qorvanguard.Game.Rules.Characters;

/// <summary>A range of values whose low and high ends each grow with the level factor.</summary>
public struct CharacterStatRange
{
    public CharacterStatValue Min;
    public CharacterStatValue Max;

    public CharacterStatRange(float minAt0, float maxAt0, float minAt1, float maxAt1)
    {
        Min = new CharacterStatValue(minAt0, maxAt0);
        Max = new CharacterStatValue(minAt1, maxAt1);
    }

    public CharacterStatRange(CharacterStatValue min, CharacterStatValue max) { Min = min; Max = max; }

    public readonly (float low, float high) GetRange(float factor)
    {
        float f = SafeMath.Clamp01(factor);
        return (Min.Min + (Max.Min - Min.Min) * f, Min.Max + (Max.Max - Min.Max) * f);
    }

    /// <summary>A uniform draw between the two ends at the factor, both included.</summary>
    public readonly float GetValue(float factor)
    {
        var (low, high) = GetRange(factor);
        return high > low ? Rand.Range(low, high) : low;
    }

    public readonly Dictionary<string, object?> Pack() => new() { ["Min"] = Min.Pack(), ["Max"] = Max.Pack() };

    public static CharacterStatRange Load(IDictionary<string, object?>? map) => new(
        CharacterStatValue.Load(PackedValues.TryGet(map, "Min", out var lo) ? PackedValues.AsList(lo) : null),
        CharacterStatValue.Load(PackedValues.TryGet(map, "Max", out var hi) ? PackedValues.AsList(hi) : null));
}
