namespace Qorvanguard.Game.Combat;

/// <summary>A blocking pillar, rock or wall stub of an arena: centre (x, z), radius and height.</summary>
public sealed class ArenaWall
{
    public float[] Position { get; set; } = [0f, 0f];
    public float Radius { get; set; } = 0.6f;
    public float Height { get; set; } = 2.5f;
}
