namespace Qorvanguard.Engine;

/// <summary>
/// What a 3D draw command draws, in its own frame: capsules, cylinders and cones stand along +Y centred on the
/// origin; discs and rings lie flat (normal +Y); a billboard faces the camera; strips and fans take their
/// vertices from the list's vertex buffer in world space.
/// </summary>
public enum SceneShape
{
    Capsule = 0, Sphere = 1, Cylinder = 2, Box = 3, Cone = 4, Disc = 5, Ring = 6,
    TriangleStrip = 7, TriangleFan = 8, Billboard = 9,
}
