namespace Qorvanguard.Game.Rules.PlayConfig;

/// <summary>An inclusive range of whole numbers.</summary>
public struct IntRange
{
    public int min;
    public int max;

    public IntRange(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly bool Contains(int value) => min <= value && value <= max;
}
