using System.Numerics;

namespace Qorvanguard.Game.Combat;

/// <summary>An enemy entry point of a level: its entry kind, where the entry starts, whether a boss enters here, and whether it is in use.</summary>
public sealed class EnemyUnitSpawn : UnitSpawn
{
    public enum SpawnType { NONE = 0, JUMP = 1, WALK = 2, RUN = 3, DOOR = 4 }

    public const float DIST_MAX = 7.25f, DIST_MIN = 4.0f;
    /// <summary>Farther than <see cref="DIST_MAX"/> from the player: squared.</summary>
    public const float MinPlayerDistanceSq = DIST_MAX * DIST_MAX;

    public SpawnType Type = SpawnType.WALK;
    /// <summary>Where the entering unit starts in the point's own space (it comes in from there), so it turns with the point.</summary>
    public Vector3 Offset;
    public bool Boss;
    public bool Active;

    public Vector3 StartPosition => Transform.TransformPoint(Offset);

    public bool GetValid(Vector3 playerPosition) => !Active && Vector3.DistanceSquared(Position, playerPosition) > MinPlayerDistanceSq;
}
