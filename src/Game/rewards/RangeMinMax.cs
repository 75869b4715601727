namespace Qorvanguard.Game.Rewards;

/// <summary>A range of whole numbers: Min included, Max excluded where a count is tested against it.</summary>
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
}
