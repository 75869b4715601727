using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// The one light and the ambient of the 3D picture: a window backend shades opaque shapes by it (flat, face by
/// face); rims, translucent shapes and strips stay in their own colours. Off until a scene sets it; a scene
/// change turns it off. A camera with a light of its own (<see cref="Camera.Light"/>) is shaded by that instead.
/// </summary>
public static class SceneLight
{
    public static bool On { get; private set; }
    /// <summary>Where the light shines to (unit length).</summary>
    public static Vector3 Direction { get; private set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public static Color Light { get; private set; } = Color.White;
    public static Color Ambient { get; private set; } = new(110, 110, 120);
    /// <summary>
    /// The light itself, apart from the ambient: switched off, a lit scene is shaded by its ambient alone (darker,
    /// not flat), as a level goes dim behind a figure that another light shows. Setting the light switches it on.
    /// </summary>
    public static bool Shining { get; private set; } = true;

    /// <summary>This frame's shading of the cameras without a light of their own.</summary>
    public static FrameLight Shading => !On ? FrameLight.Unlit : new FrameLight(true, Direction, Shining ? Light : Color.Black, Ambient);

    public static void Set(Vector3 direction, Color light, Color ambient)
    {
        Direction = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Light = light;
        Ambient = ambient;
        On = true;
        Shining = true;
    }

    public static void Off() => On = false;

    /// <summary>Switches the light on or off, keeping the ambient (see <see cref="Shining"/>).</summary>
    public static void Shine(bool on) => Shining = on;

    internal static void Reset()
    {
        On = false;
        Shining = true;
    }
}
