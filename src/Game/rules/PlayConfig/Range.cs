namespace Qorvanguard.Game.Rules.PlayConfig;

/// <summary>A pair of bounds with a test of whether a value lies between them.</summary>
public abstract class Range<T>
{
    public T min = default!;
    public T max = default!;

    public abstract bool IsInRange(T value);
}
