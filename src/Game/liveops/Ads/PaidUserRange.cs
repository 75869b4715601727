namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>A spending range of the tier rules; either end may be missing, which disables the range.</summary>
public sealed class PaidUserRange
{
    public int? min;
    public int? max;
}
