namespace Qorvanguard.Engine.Tests.Render;

/// <summary>
/// The page that holds the sprite atlas and the glyphs in one texture: the atlas keeps every texel where it was,
/// the glyphs come whole at the offset the page gives, the white block is white, nothing overlaps and every texel
/// around the three is clear, so bilinear filtering at a sprite's or glyph's edge reads what it read before.
/// </summary>
public sealed class TexturePageTests
{
    static byte[] Filled(int w, int h, byte seed)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(seed + i % 251 | 1);
        return px;
    }

    [Theory]
    [InlineData(1024, 4096, 1024, 1024)] // the game's tall atlas: the glyphs go beside it
    [InlineData(2048, 512, 512, 512)]    // a wide one: below it
    [InlineData(64, 64, 256, 128)]       // glyphs wider than the atlas
    [InlineData(3, 5, 7, 2)]
    public void AtlasAndGlyphsKeepTheirTexels_AndEverythingElseIsClear(int aw, int ah, int fw, int fh)
    {
        var atlas = Filled(aw, ah, 7);
        var glyphs = Filled(fw, fh, 101);
        var page = new TexturePage(aw, ah, atlas, fw, fh, glyphs);

        Assert.True(page.Width * page.Height <= Math.Min((long)Math.Max(aw, fw) * (ah + fh + 2 * TexturePage.Gap + TexturePage.White),
            (long)(aw + fw + TexturePage.Gap) * Math.Max(ah, fh + TexturePage.Gap + TexturePage.White)));
        var owner = new int[page.Width * page.Height];
        for (int y = 0; y < ah; y++)
            for (int x = 0; x < aw; x++)
            {
                Assert.Equal(atlas.AsSpan((y * aw + x) * 4, 4), page.Pixels.AsSpan((y * page.Width + x) * 4, 4));
                owner[y * page.Width + x] = 1;
            }
        for (int y = 0; y < fh; y++)
            for (int x = 0; x < fw; x++)
            {
                int at = (page.GlyphY + y) * page.Width + page.GlyphX + x;
                Assert.Equal(0, owner[at]);
                Assert.Equal(glyphs.AsSpan((y * fw + x) * 4, 4), page.Pixels.AsSpan(at * 4, 4));
                owner[at] = 2;
            }
        var white = page.WhiteBlock;
        for (int y = (int)white.Y; y < white.YMax; y++)
            for (int x = (int)white.X; x < white.XMax; x++)
            {
                Assert.Equal(0, owner[y * page.Width + x]);
                Assert.All(page.Pixels.AsSpan((y * page.Width + x) * 4, 4).ToArray(), b => Assert.Equal(255, b));
                owner[y * page.Width + x] = 3;
            }
        // Between any two parts lies a clear texel, and outside them the page is clear.
        for (int y = 0; y < page.Height; y++)
            for (int x = 0; x < page.Width; x++)
            {
                int o = owner[y * page.Width + x];
                if (o == 0) { Assert.All(page.Pixels.AsSpan((y * page.Width + x) * 4, 4).ToArray(), b => Assert.Equal(0, b)); continue; }
                if (x + 1 < page.Width) Assert.True(owner[y * page.Width + x + 1] is 0 || owner[y * page.Width + x + 1] == o);
                if (y + 1 < page.Height) Assert.True(owner[(y + 1) * page.Width + x] is 0 || owner[(y + 1) * page.Width + x] == o);
            }
        var inner = page.WhiteSource;
        Assert.True(inner.X > white.X && inner.XMax < white.XMax && inner.Y > white.Y && inner.YMax < white.YMax);
    }

    [Fact]
    public void PixelsOfTheWrongSize_AreRefused() =>
        Assert.Throws<ArgumentException>(() => new TexturePage(4, 4, new byte[4 * 4 * 4], 2, 2, new byte[3]));
}
