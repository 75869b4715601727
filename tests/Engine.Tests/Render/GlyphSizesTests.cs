namespace Qorvanguard.Engine.Tests.Render;

/// <summary>Which rasterisation of the font a text takes for the size it is drawn at.</summary>
public sealed class GlyphSizesTests
{
    [Theory]
    // drawn size in pixels → rasterised size it takes
    [InlineData(5.5f, 8)]
    [InlineData(7.2f, 8)]
    [InlineData(8f, 8)]
    [InlineData(8.01f, 16)]
    [InlineData(10f, 16)]
    [InlineData(20f, 32)]
    [InlineData(37.3f, 64)]
    [InlineData(64f, 64)]
    [InlineData(107f, 64)]
    public void A_text_takes_the_smallest_rasterisation_at_or_above_its_drawn_size(float drawn, int rasterised) =>
        Assert.Equal(rasterised, GlyphSizes.All[GlyphSizes.Pick(drawn)]);

    /// <summary>
    /// Bilinear filtering reads two texels across a pixel: a glyph drawn at less than half its texels drops strokes
    /// (the single 64-texel rasterisation drew a squad card's 7-pixel "HATHRA" as "HATIIRA").
    /// </summary>
    [Fact]
    public void No_text_from_the_smallest_rasterisation_up_is_drawn_at_less_than_half_its_texels()
    {
        var all = GlyphSizes.All;
        for (int i = 1; i < all.Length; i++) Assert.True(all[i] <= 2 * all[i - 1], $"{all[i - 1]} then {all[i]}");
        for (float drawn = all[0] / 2f; drawn <= all[^1]; drawn += 0.1f)
        {
            int rasterised = all[GlyphSizes.Pick(drawn)];
            Assert.True(rasterised >= drawn - 0.001f && rasterised <= 2f * drawn + 0.001f, $"{drawn:0.0} px drawn from {rasterised} texels");
        }
    }
}
