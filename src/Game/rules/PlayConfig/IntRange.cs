using System.Globalization;

namespace Qorvanguard.Game.Rules.PlayConfig;

/// <summary>A named inclusive range of whole numbers, with the switch and factor a table row gives it.</summary>
public class IntRange : Range<int>
{
    public string Name = "";
    public bool Enabled;
    public double Factor;

    public IntRange() { }

    public IntRange(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public override bool IsInRange(int value) => min <= value && value <= max;

    public override string ToString() =>
        "Min = " + min.ToString(CultureInfo.InvariantCulture) + ", Max = " + max.ToString(CultureInfo.InvariantCulture);
}
