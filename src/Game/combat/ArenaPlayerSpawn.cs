namespace Qorvanguard.Game.Combat;

/// <summary>A player start of an arena: the index a scenario's start names, the point (x, z) and the facing in degrees.</summary>
public sealed class ArenaPlayerSpawn
{
    public int Index { get; set; }
    public float[] Position { get; set; } = [0f, 0f];
    public float Yaw { get; set; }
}
