namespace Qorvanguard.Engine;

/// <summary>
/// What a tween can drive on a widget besides its transform. Widgets implement it; tweens find the first
/// component on their object that does.
/// </summary>
public interface ITweenable
{
    /// <summary>The widget's own alpha, 0..1 (children inherit it multiplied).</summary>
    float Alpha { get; set; }
    Color Color { get; set; }
    /// <summary>Size in UI units.</summary>
    float Width { get; set; }
    float Height { get; set; }
}
