namespace Qorvanguard.Game.Combat;

/// <summary>A loose prop of an arena that a fight may knock about and a retry puts back: its kind, point (x, z) and size.</summary>
public sealed class ArenaProp
{
    public string Kind { get; set; } = "Crate";
    public float[] Position { get; set; } = [0f, 0f];
    public float Size { get; set; } = 0.5f;
}
