using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A light of its own for a camera (<see cref="Camera.Light"/>): while it is on (enabled, its object active) the
/// camera shades its shapes by it instead of the scene's light, so a stage seen by a camera of its own can be lit
/// from where that camera looks. Off, the camera falls back to the scene's light.
/// </summary>
public sealed class Light : GameBehaviour
{
    /// <summary>Where the light shines to, in world axes (made unit length when used).</summary>
    public Vector3 Direction = -Vector3.UnitY;
    public Color Color = Color.White;
    public Color Ambient = new(110, 110, 120);

    public bool On => IsActiveAndEnabled;

    public FrameLight Shading => new(true, Direction, Color, Ambient);
}

/// <summary>
/// The light a camera's shapes are shaded by this frame: a direction, the light's colour and the ambient; unlit
/// (<see cref="Lit"/> false) draws the shapes in their own colours.
/// </summary>
public readonly record struct FrameLight(bool Lit, Vector3 Direction, Color Light, Color Ambient)
{
    public static readonly FrameLight Unlit = new(false, -Vector3.UnitY, Color.Black, Color.Black);

    public Vector3 UnitDirection => Direction.LengthSquared() > 1e-6f ? Vector3.Normalize(Direction) : -Vector3.UnitY;

    /// <summary>The light of <paramref name="camera"/>: its own while that is on, else the scene's.</summary>
    public static FrameLight For(Camera camera) => camera.Light is { } own && own && own.On ? own.Shading : SceneLight.Shading;
}
