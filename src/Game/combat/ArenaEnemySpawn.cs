namespace Qorvanguard.Game.Combat;

/// <summary>An enemy entry of an arena: the point (x, z), facing in degrees, entry kind, the walk-in start offset (x, z) and whether a boss enters here.</summary>
public sealed class ArenaEnemySpawn
{
    public float[] Position { get; set; } = [0f, 0f];
    public float Yaw { get; set; }
    public EnemyUnitSpawn.SpawnType Type { get; set; } = EnemyUnitSpawn.SpawnType.WALK;
    public float[] Offset { get; set; } = [0f, 0f];
    public bool Boss { get; set; }
}
