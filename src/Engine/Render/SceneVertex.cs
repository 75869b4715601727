using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>A world-space vertex with its own colour, for strips, fans and ribbons.</summary>
public struct SceneVertex(Vector3 position, Color color)
{
    public Vector3 Position = position;
    public Color Color = color;
}
