/*
 * Checks how FieldJson reads and writes a Color: as hex text in red, green, blue, alpha order,
 * where "#" and alpha may be left out on reading. Overwrite works on a Tinted that already has its
 * defaults, which shows which fields the data touched.
 */
namespace Qorvanguard.Engine.Tests;

public sealed class ColorJsonTests
{
    public sealed class Tinted
    {
        /// <summary>
        /// As bytes this is 255, 49, 13, 128 (0.5 × 255 = 127.5, rounded up), the values the "{}"
        /// case expects.
        /// </summary>
        public Color active = Color.FromFloats(1f, 0.19215687f, 0.050980393f, 0.5f);
        public Color inactive = Color.White;
    }

    // A colour given in data overrides the field's default; one left out keeps it.
    [Theory]
    [InlineData("{\"active\":\"#FFD870\"}", 255, 216, 112, 255)]
    [InlineData("{\"active\":\"10203040\"}", 16, 32, 48, 64)]
    [InlineData("{}", 255, 49, 13, 128)]
    public void A_colour_in_data_is_its_hex_text_and_overrides_the_default(string json, int r, int g, int b, int a)
    {
        var t = new Tinted();
        FieldJson.Overwrite(json, t);
        // Without alpha digits the colour is opaque: "#FFD870" gives 255, not the default's 128.
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b, (byte)a), t.active);
        Assert.Equal(Color.White, t.inactive);
    }

    [Theory]
    [InlineData("{\"active\":\"red\"}")]
    [InlineData("{\"active\":{\"R\":1}}")]
    [InlineData("{\"active\":255}")]
    public void A_colour_that_is_not_hex_text_is_refused_by_name(string json)
    {
        var e = Assert.ThrowsAny<System.Text.Json.JsonException>(() => FieldJson.Overwrite(json, new Tinted()));
        Assert.Contains("hex text", e.Message);
    }

    [Fact]
    public void A_written_colour_reads_back_the_same()
    {
        var t = new Tinted { active = new Color(1, 2, 3, 4) };
        var json = FieldJson.ToJson(t);
        // Alpha is written too, so a translucent colour survives the round trip.
        Assert.Contains("\"#01020304\"", json);
        Assert.Equal(t.active, FieldJson.FromJson<Tinted>(json)!.active);
    }
}
