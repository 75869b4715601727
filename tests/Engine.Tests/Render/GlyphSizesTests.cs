namespace Qorvanguard.Engine.Tests.Render;

/// <summary>Which rasterisation of the font a text takes for the size it is drawn at.</summary>
public sealed class GlyphSizesTests
{
    [Theory]
    // drawn size in pixels → rasterised size it takes
    [InlineData(4f, 8)]
    [InlineData(5.5f, 11)]
    [InlineData(7.2f, 11)]
    [InlineData(8f, 16)]
    [InlineData(10f, 16)]
    [InlineData(14.7f, 23)]
    [InlineData(20f, 32)]
    [InlineData(26.7f, 45)]
    [InlineData(37.3f, 64)]
    [InlineData(64f, 64)]
    [InlineData(107f, 64)]
    public void A_text_takes_the_smallest_rasterisation_of_one_and_a_half_texels_a_pixel_or_more(float drawn, int rasterised) =>
        Assert.Equal(rasterised, GlyphSizes.All[GlyphSizes.Pick(drawn)]);

    /// <summary>
    /// Below 1.5 texels a pixel bilinear filtering blurs a glyph; far past two it drops thin strokes (the single
    /// 64-texel rasterisation drew a squad card's 7-pixel "HATHRA" as "HATIIRA").
    /// </summary>
    [Fact]
    public void Every_text_up_to_two_thirds_of_the_largest_rasterisation_is_drawn_from_one_and_a_half_to_about_two_texels_a_pixel()
    {
        var all = GlyphSizes.All;
        for (float drawn = all[0] / GlyphSizes.LeastTexelsPerPixel; drawn <= all[^1] / GlyphSizes.LeastTexelsPerPixel; drawn += 0.05f)
        {
            float ratio = all[GlyphSizes.Pick(drawn)] / drawn;
            Assert.True(ratio >= GlyphSizes.LeastTexelsPerPixel - 0.001f && ratio <= 2.2f, $"{drawn:0.00} px drawn from {ratio:0.00} texels a pixel");
        }
    }
}
