namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>The smallest widget a tween can drive: the four values, stored as given.</summary>
public sealed class TestWidget : GameBehaviour, ITweenable
{
    public float Alpha { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public float Width { get; set; } = 100f;
    public float Height { get; set; } = 40f;
}
