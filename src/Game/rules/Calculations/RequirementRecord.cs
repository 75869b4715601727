namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The points a chest type needs in the chest spawner.</summary>
public class RequirementRecord
{
    public eChestType type;
    public int maxCount;
}
