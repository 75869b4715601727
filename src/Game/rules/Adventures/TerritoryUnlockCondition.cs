namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>The share of a neighbour's nodes the player must hold to unlock a territory.</summary>
public class TerritoryUnlockCondition
{
    public eTerritories TerritoryID = eTerritories.None;
    public float Percentage;

    public TerritoryUnlockCondition() { }

    public TerritoryUnlockCondition(eTerritories territoryID, float percentageControl)
    {
        TerritoryID = territoryID;
        Percentage = percentageControl;
    }
}
