namespace Qorvanguard.Engine;

/// <summary>
/// One texture holding the UI's sprite atlas and the font's glyphs, with a small white block for plain shapes:
/// everything a screen's list draws then comes from one texture and needs no change of texture between its
/// commands. The atlas keeps its texel places (sprites' sources stand as they are); the glyphs are packed in rows
/// below it, as wide as the atlas, each whole and a gap apart, so filtering at an edge reads what it read before
/// and the page is little larger than the two pictures were.
/// </summary>
public sealed class TexturePage
{
    public const int Gap = 2, White = 4;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Where each glyph's rectangle, by its index in the font, lies on the page.</summary>
    public Rect[] Glyphs { get; }
    /// <summary>The white block's texels.</summary>
    public Rect WhiteBlock { get; }
    /// <summary>The white block's inner texels: bilinear filtering there reads white only.</summary>
    public Rect WhiteSource => new(WhiteBlock.X + 1, WhiteBlock.Y + 1, White - 2, White - 2);
    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <param name="glyphRects">Each glyph's rectangle in the font's picture, in whole texels, its padding included.</param>
    public TexturePage(int atlasWidth, int atlasHeight, ReadOnlySpan<byte> atlas, int fontWidth, int fontHeight, ReadOnlySpan<byte> font, ReadOnlySpan<Rect> glyphRects)
    {
        if (atlas.Length != atlasWidth * atlasHeight * 4 || font.Length != fontWidth * fontHeight * 4)
            throw new ArgumentException("pixel data does not match the size");
        var rects = new (int X, int Y, int W, int H)[glyphRects.Length];
        int width = Math.Max(atlasWidth, White);
        for (int i = 0; i < rects.Length; i++)
        {
            var r = glyphRects[i];
            int x0 = Math.Clamp((int)MathF.Floor(r.X), 0, fontWidth), y0 = Math.Clamp((int)MathF.Floor(r.Y), 0, fontHeight);
            int x1 = Math.Clamp((int)MathF.Ceiling(r.XMax), x0, fontWidth), y1 = Math.Clamp((int)MathF.Ceiling(r.YMax), y0, fontHeight);
            rects[i] = (x0, y0, x1 - x0, y1 - y0);
            width = Math.Max(width, x1 - x0);
        }
        // Rows of glyphs from below the atlas, then the white block in a row of its own.
        Glyphs = new Rect[rects.Length];
        int x = 0, y = atlasHeight + Gap, row = 0;
        for (int i = 0; i < rects.Length; i++)
        {
            var (_, _, w, h) = rects[i];
            if (x > 0 && x + w > width) { x = 0; y += row + Gap; row = 0; }
            Glyphs[i] = new Rect(x, y, w, h);
            x += w + Gap;
            row = Math.Max(row, h);
        }
        int whiteY = y + row + Gap;
        WhiteBlock = new Rect(0, whiteY, White, White);
        Width = width;
        Height = whiteY + White;
        Pixels = new byte[Width * Height * 4];
        for (int r = 0; r < atlasHeight; r++) atlas.Slice(r * atlasWidth * 4, atlasWidth * 4).CopyTo(Pixels.AsSpan(r * Width * 4));
        for (int i = 0; i < rects.Length; i++)
        {
            var (sx, sy, w, h) = rects[i];
            int dx = (int)Glyphs[i].X, dy = (int)Glyphs[i].Y;
            for (int r = 0; r < h; r++) font.Slice(((sy + r) * fontWidth + sx) * 4, w * 4).CopyTo(Pixels.AsSpan(((dy + r) * Width + dx) * 4));
        }
        for (int r = 0; r < White; r++) Pixels.AsSpan((whiteY + r) * Width * 4, White * 4).Fill(255);
    }
}
