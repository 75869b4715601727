namespace Qorvanguard.Tools.AtlasGen;

/// <summary>One sprite to draw: its name, cell size, 9-slice border, shape and, optionally, an alpha ramp instead of a shape.</summary>
public sealed record SpriteSpec(string Name, int Width, int Height, int Border, Shape? Shape, Func<float, float, float>? Alpha = null);
