namespace Qorvanguard.Game.Rewards;

/// <summary>
/// An integer range of the balance tables. (0, 0) is empty and (-1, -1) infinite; as a level range Min is inclusive
/// and Max exclusive; an amount draw gives Min .. Max - 1.
/// </summary>
public class RangeMinMax
{
    public int Min;
    public int Max;

    public RangeMinMax() { }

    public RangeMinMax(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public RangeMinMax GetCopy() => new(Min, Max);

    public void Add(int min, int max)
    {
        Min += min;
        Max += max;
    }

    public void Add(RangeMinMax? other)
    {
        if (other != null) Add(other.Min, other.Max);
    }

    /// <summary>Widens one end towards the other range: the lower end when it reaches lower, else the upper end.</summary>
    public void AccumudateRange(RangeMinMax? other)
    {
        if (other is null) return;
        if (other.Min < Min) Min = other.Min;
        else if (other.Max > Max) Max = other.Max;
    }

    public bool IsInRange(int value) => Min <= value && value < Max;

    public int Range => Math.Abs(Max - Min);

    public bool IsEmpty => Min == 0 && Max == 0;

    public bool IsInfinite => Min == -1 && Max == -1;

    /// <summary>0 for the empty and the infinite range, else a draw from Min .. Max - 1.</summary>
    public int GetRandom() => IsEmpty || IsInfinite ? 0 : GachaRandom.Scaled(Min, Max);

    public override string ToString() => $"Min {Min} Max {Max}";
}
