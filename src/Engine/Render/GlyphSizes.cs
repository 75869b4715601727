namespace Qorvanguard.Engine;

/// <summary>
/// The sizes the window rasterises the font at, and which of them a text drawn at a given size takes. Drawn with
/// bilinear filtering, a glyph comes closest to the font rasterised at the drawn size itself when it is drawn from
/// 1.5 to about 2 texels a pixel: nearer one texel a pixel the filter spreads each texel over two pixels (blurred),
/// far past two it reads too few texels and thin strokes drop out (one 64-texel rasterisation drew a 7-pixel
/// "HATHRA" as "HATIIRA"). Each size is about √2 times the one before, so every text up to two thirds of the
/// largest gets its ratio in that band.
/// </summary>
public static class GlyphSizes
{
    /// <summary>Texels a pixel a text is drawn from, at the least (where a larger rasterisation is left).</summary>
    public const float LeastTexelsPerPixel = 1.5f;

    /// <summary>Rasterised sizes, smallest first (a font size: highest ascender to lowest descender, in texels).</summary>
    public static ReadOnlySpan<int> All => [8, 11, 16, 23, 32, 45, 64];

    /// <summary>Index in <see cref="All"/> of the rasterisation a text drawn this many pixels high takes: the smallest of at least <see cref="LeastTexelsPerPixel"/> texels a pixel, the largest past them all.</summary>
    public static int Pick(float drawnSize)
    {
        var all = All;
        float least = drawnSize * LeastTexelsPerPixel;
        for (int i = 0; i < all.Length - 1; i++)
            if (all[i] >= least) return i;
        return all.Length - 1;
    }
}
