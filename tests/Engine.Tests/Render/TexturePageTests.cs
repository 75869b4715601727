namespace Qorvanguard.Engine.Tests.Render;

/// <summary>
/// The page that holds the sprite atlas and the glyphs in one texture: the atlas keeps every texel where it was,
/// each glyph comes whole at the place the page gives it, the white block is white, nothing overlaps and a clear
/// texel lies between any two of them, so bilinear filtering at a sprite's or glyph's edge reads what it read before.
/// </summary>
public sealed class TexturePageTests
{
    static byte[] Filled(int w, int h, byte seed)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(seed + i % 251 | 1);
        return px;
    }

    /// <summary>Glyph rectangles in rows across the font's picture, as the font's packer lays them, some touching.</summary>
    static Rect[] Rows(int fw, int fh, int w, int h)
    {
        var list = new List<Rect>();
        for (int y = 0; y + h <= fh; y += h)
            for (int x = 0; x + w <= fw; x += w) list.Add(new Rect(x, y, w - (list.Count % 3), h - (list.Count % 2)));
        return [.. list];
    }

    [Theory]
    [InlineData(1024, 4096, 2048, 1024, 44, 72)] // the game's atlas and font
    [InlineData(64, 64, 256, 128, 40, 30)]        // glyphs from a picture wider than the atlas
    [InlineData(8, 5, 16, 6, 5, 3)]
    public void AtlasAndGlyphsKeepTheirTexels_AndEverythingElseIsClear(int aw, int ah, int fw, int fh, int gw, int gh)
    {
        var atlas = Filled(aw, ah, 7);
        var font = Filled(fw, fh, 101);
        var glyphs = Rows(fw, fh, gw, gh);
        var page = new TexturePage(aw, ah, atlas, fw, fh, font, glyphs);

        Assert.Equal(Math.Max(aw, TexturePage.White), page.Width);
        // Packed below the atlas: no more rows than the glyphs' area needs, give or take a row's ragged end.
        Assert.True(page.Height - ah <= (long)fw * fh / page.Width * 3 / 2 + 2 * gh + 3 * TexturePage.Gap + TexturePage.White);
        var owner = new int[page.Width * page.Height];
        void Own(int x, int y, int who)
        {
            Assert.Equal(0, owner[y * page.Width + x]);
            owner[y * page.Width + x] = who;
        }
        for (int y = 0; y < ah; y++)
            for (int x = 0; x < aw; x++)
            {
                Assert.Equal(atlas.AsSpan((y * aw + x) * 4, 4), page.Pixels.AsSpan((y * page.Width + x) * 4, 4));
                Own(x, y, 1);
            }
        for (int g = 0; g < glyphs.Length; g++)
        {
            var from = glyphs[g];
            var to = page.Glyphs[g];
            Assert.Equal((from.Width, from.Height), (to.Width, to.Height));
            for (int y = 0; y < from.Height; y++)
                for (int x = 0; x < from.Width; x++)
                {
                    int src = ((int)from.Y + y) * fw + (int)from.X + x, dst = ((int)to.Y + y) * page.Width + (int)to.X + x;
                    Assert.Equal(font.AsSpan(src * 4, 4), page.Pixels.AsSpan(dst * 4, 4));
                    Own((int)to.X + x, (int)to.Y + y, 2 + g);
                }
        }
        var white = page.WhiteBlock;
        for (int y = (int)white.Y; y < white.YMax; y++)
            for (int x = (int)white.X; x < white.XMax; x++)
            {
                Assert.All(page.Pixels.AsSpan((y * page.Width + x) * 4, 4).ToArray(), b => Assert.Equal(255, b));
                Own(x, y, -1);
            }
        // Outside the parts the page is clear, and no two parts touch, not even at a corner.
        for (int y = 0; y < page.Height; y++)
            for (int x = 0; x < page.Width; x++)
            {
                int o = owner[y * page.Width + x];
                if (o == 0) { Assert.All(page.Pixels.AsSpan((y * page.Width + x) * 4, 4).ToArray(), b => Assert.Equal(0, b)); continue; }
                for (int dy = 0; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((dx, dy) == (0, 0) || nx < 0 || nx >= page.Width || ny >= page.Height) continue;
                        int n = owner[ny * page.Width + nx];
                        Assert.True(n == 0 || n == o, $"parts {o} and {n} touch at {x},{y}");
                    }
            }
        var inner = page.WhiteSource;
        Assert.True(inner.X > white.X && inner.XMax < white.XMax && inner.Y > white.Y && inner.YMax < white.YMax);
    }

    [Fact]
    public void PixelsOfTheWrongSize_AreRefused() =>
        Assert.Throws<ArgumentException>(() => new TexturePage(4, 4, new byte[4 * 4 * 4], 2, 2, new byte[3], []));
}
