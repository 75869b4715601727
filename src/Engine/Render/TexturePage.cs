namespace Qorvanguard.Engine;

/// <summary>
/// One texture holding the UI's sprite atlas and the font's glyph atlas, with a small white block for plain
/// shapes: everything a screen's list draws then comes from one texture and needs no change of texture between
/// its commands. The atlas keeps its texel places (sprites' sources stand as they are); the glyphs sit below it
/// or beside it, whichever makes the smaller texture, a gap apart so filtering never blends one into the other.
/// </summary>
public sealed class TexturePage
{
    public const int Gap = 4, White = 4;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Where the glyph atlas's top left corner lies on the page.</summary>
    public int GlyphX { get; }
    public int GlyphY { get; }
    /// <summary>The white block's texels; its middle is <see cref="WhiteSource"/>.</summary>
    public Rect WhiteBlock { get; }
    /// <summary>The white block's inner texels: bilinear filtering there reads white only.</summary>
    public Rect WhiteSource => new(WhiteBlock.X + 1, WhiteBlock.Y + 1, White - 2, White - 2);
    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public TexturePage(int atlasWidth, int atlasHeight, ReadOnlySpan<byte> atlas, int fontWidth, int fontHeight, ReadOnlySpan<byte> glyphs)
    {
        if (atlas.Length != atlasWidth * atlasHeight * 4 || glyphs.Length != fontWidth * fontHeight * 4)
            throw new ArgumentException("pixel data does not match the size");
        long below = (long)Math.Max(atlasWidth, fontWidth) * (atlasHeight + Gap + fontHeight + Gap + White);
        long beside = (long)(atlasWidth + Gap + fontWidth) * Math.Max(atlasHeight, fontHeight + Gap + White);
        bool under = below <= beside;
        Width = under ? Math.Max(atlasWidth, fontWidth) : atlasWidth + Gap + fontWidth;
        Height = under ? atlasHeight + Gap + fontHeight + Gap + White : Math.Max(atlasHeight, fontHeight + Gap + White);
        (GlyphX, GlyphY) = under ? (0, atlasHeight + Gap) : (atlasWidth + Gap, 0);
        WhiteBlock = new Rect(GlyphX, GlyphY + fontHeight + Gap, White, White);
        Pixels = new byte[Width * Height * 4];
        for (int y = 0; y < atlasHeight; y++) atlas.Slice(y * atlasWidth * 4, atlasWidth * 4).CopyTo(Pixels.AsSpan(y * Width * 4));
        for (int y = 0; y < fontHeight; y++) glyphs.Slice(y * fontWidth * 4, fontWidth * 4).CopyTo(Pixels.AsSpan(((GlyphY + y) * Width + GlyphX) * 4));
        for (int y = 0; y < White; y++) Pixels.AsSpan((((int)WhiteBlock.Y + y) * Width + GlyphX) * 4, White * 4).Fill(255);
    }
}
