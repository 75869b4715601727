namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>One income step of a territory.</summary>
public class IncomeThreshold
{
    public int Limit = 100;
    public NodeIncomeDetails NodeIncomeDetails;
}
