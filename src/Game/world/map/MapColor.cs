using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.World;

/// <summary>The map's colours as four floats (r, g, b, a) and their 8-bit form on the renderers.</summary>
public static class MapColor
{
    public static readonly Vector4 White = Vector4.One;

    public static Vector4 Of(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    public static Vector4 Of(ColorData c) => new(c.r, c.g, c.b, c.a);
    public static Color To(Vector4 v) => Color.FromFloats(v.X, v.Y, v.Z, v.W);
    public static Vector4 WithAlpha(Vector4 v, float a) => new(v.X, v.Y, v.Z, a);

    /// <summary>Within one step of the 8-bit colour: a fade that close is done (the lerp only nears its target).</summary>
    public static bool Close(Vector4 a, Vector4 b) => Vector4.DistanceSquared(a, b) < 1e-6f;
}
