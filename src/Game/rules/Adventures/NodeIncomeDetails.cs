namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>What one income step of a territory generates, and how often (seconds).</summary>
public struct NodeIncomeDetails
{
    public int Coins;
    public int Gems;
    public int GenerationTime;
}
