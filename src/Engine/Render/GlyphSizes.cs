namespace Qorvanguard.Engine;

/// <summary>
/// The sizes the window rasterises the font at, and which of them a text drawn at a given size takes. Bilinear
/// filtering reads two texels across per screen pixel, so a glyph drawn smaller than half its rasterised size
/// loses its thin strokes (a 64-texel "A" at 7 pixels keeps no apex); each size here is twice the one before, and a
/// text takes the smallest at or above its own, so no glyph is ever drawn at less than half its texels.
/// </summary>
public static class GlyphSizes
{
    /// <summary>Rasterised sizes, smallest first (a font size: highest ascender to lowest descender, in texels).</summary>
    public static ReadOnlySpan<int> All => [8, 16, 32, 64];

    /// <summary>Index in <see cref="All"/> of the rasterisation a text drawn this many pixels high takes: the smallest at or above it, the largest past them all.</summary>
    public static int Pick(float drawnSize)
    {
        var all = All;
        for (int i = 0; i < all.Length - 1; i++)
            if (drawnSize <= all[i]) return i;
        return all.Length - 1;
    }
}
