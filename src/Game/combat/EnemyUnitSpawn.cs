using System.Numerics;

namespace Qorvanguard.Game.Combat;

/// <summary>An enemy entry point of a level: its entry kind, the walk-in offset, whether a boss enters here, and whether it is in use.</summary>
public sealed class EnemyUnitSpawn : UnitSpawn
{
    public enum SpawnType { NONE = 0, WALK = 1, JUMP = 2 }

    /// <summary>Farther than 7.25 from the player: squared.</summary>
    public const float MinPlayerDistanceSq = 52.5625f;

    public SpawnType Type = SpawnType.WALK;
    /// <summary>Where the entering unit starts, relative to the point (it walks in from there).</summary>
    public Vector3 Offset;
    public bool Boss;
    public bool Active;

    public bool GetValid(Vector3 playerPosition) => !Active && Vector3.DistanceSquared(Position, playerPosition) > MinPlayerDistanceSq;
}
