namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>The ceilings of a territory's income generator.</summary>
public struct MaxIncomeDetails
{
    public int MaxCoins;
    public int MaxGems;
}
