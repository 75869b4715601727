namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>One income bracket of a territory: <see cref="Limit"/> (percent held) is the bracket's upper end.</summary>
public class IncomeThreshold
{
    public int Limit = 100;
    public IncomeCls NodeIncomeDetails = new();
}
