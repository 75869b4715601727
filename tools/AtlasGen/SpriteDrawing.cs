namespace Qorvanguard.Tools.AtlasGen;

/// <summary>One sprite to draw: its name, cell size, 9-slice border, shape and, optionally, an alpha ramp instead of a shape.</summary>
/// <param name="Inset">Pixels left out of the sprite's rectangle on each side, so flat sprites never sample the transparent gap around them.</param>
/// <param name="Layers">A coloured picture instead of a white shape: layers painted in order, the later over the earlier.</param>
/// <param name="Pixels">A finished picture instead of a shape: RGBA, Width x Height.</param>
public sealed record SpriteDrawing(string Name, int Width, int Height, int Border, Shape? Shape, Func<float, float, float>? Alpha = null, int Inset = 0,
    IReadOnlyList<PaintLayer>? Layers = null, byte[]? Pixels = null);

/// <summary>One flat colour of a coloured sprite.</summary>
public sealed record PaintLayer(Shape Shape, byte R, byte G, byte B);
