namespace Qorvanguard.Game.Combat;

/// <summary>A player start of a level, chosen by the scenario's start index.</summary>
public sealed class PlayerUnitSpawn : UnitSpawn
{
    public int Index;
}
