/*
 * Checks text measuring, line breaking, overflow, in-place text changes and markup against widths
 * worked out straight from the font file. FontWidth is the yardstick: it reads the file through
 * StbTrueType without going through UIFont, so an error in the engine's own measuring can't hide
 * in the expected value. Most tests add a label, run a frame so that it is laid out and drawn, and
 * then compare its properties with the draw commands recorded under its name. Label sizes are in
 * UI units and command rectangles in pixels, hence the factor UIRoot.PixelsPerUnit.
 */
using StbTrueTypeSharp;

namespace Qorvanguard.Engine.Tests.UI;

public sealed unsafe class TextTests : UITest
{
    /// <summary>The width of a line straight from the font file: advances scaled so ascender to descender is the size.</summary>
    static float FontWidth(string text, float size)
    {
        var info = StbTrueType.CreateFont(File.ReadAllBytes(Path.Combine(App.ResourcesPath, UIFont.DefaultPath)), 0);
        int ascent, descent, gap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
        // Descent is negative in the font's metrics, so the subtraction gives the full height.
        // With ascent 800, descent -200 and size 20 the scale is 0.02, and an advance of 500 adds
        // 10 units.
        float scale = size / (ascent - descent), w = 0;
        // Only advances are summed, with no kerning between pairs, so a label must lay its
        // characters out the same way to match.
        foreach (var c in text)
        {
            int adv, lsb;
            StbTrueType.stbtt_GetCodepointHMetrics(info, c, &adv, &lsb);
            w += adv * scale;
        }
        return w;
    }

    [Theory]
    [InlineData("Gravehold", 32f)]
    [InlineData("3 × 250 – Élan", 40f)]
    [InlineData("Ashen Märch, Ñoë", 18f)]
    public void A_label_measures_as_the_font_file_says_and_draws_at_that_width(string text, float size)
    {
        // The label is far wider than the texts, so the overflow mode doesn't alter the size or
        // break the line.
        var label = Add<UILabel>("L", Root.Transform, 0, 0, 2000, 100);
        label.Text = text;
        label.FontSize = size;
        Frame();
        Assert.Equal(FontWidth(text, size), label.PrintedSize.X, 0.01f);
        var cmd = Assert.Single(Commands("L"));
        Assert.Equal(FontWidth(text, size) * UIRoot.PixelsPerUnit, cmd.Rect.Width, 0.01f);
        Assert.Equal(size * UIRoot.PixelsPerUnit, cmd.FontSize, 0.01f);
        Assert.Equal(Backend.MeasureText(text, size).X, FontWidth(text, size), 0.01f);
    }

    [Fact]
    public void The_bundled_font_has_every_glyph_the_english_table_uses()
    {
        var font = UIFont.Default;
        // The whole file is scanned as raw characters, including keys and separators. Control
        // characters are left out because line breaks need no glyph.
        var missing = File.ReadAllText(Path.Combine(App.ResourcesPath, "LocalizationData", "LocalizationCSV.csv"))
            .Where(c => !char.IsControl(c) && !font.HasGlyph(c)).Distinct().ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// An empty widest text gives width 0, which means no limit, so only the text's own breaks
    /// count. A "\r\n" is one break, spaces at a wrap belong to neither line even when there are
    /// two, and a break at the very end leaves an empty last line.
    /// </summary>
    [Theory]
    [InlineData("one two three four", "", new[] { "one two three four" })]
    [InlineData("one\ntwo\r\nthree", "", new[] { "one", "two", "three" })]
    [InlineData("one two three four", "three four", new[] { "one two", "three four" })]
    [InlineData("one  two", "one", new[] { "one", "two" })]
    [InlineData("end\n", "", new[] { "end", "" })]
    public void Lines_break_at_their_own_breaks_then_at_spaces(string text, string widest, string[] expected)
    {
        var lines = new List<TextLine>();
        // The slack of 0.01 keeps a rounding difference from wrapping a line that fits exactly.
        float width = widest.Length == 0 ? 0f : FontWidth(widest, 20f) + 0.01f;
        TextLayout.Break(UIFont.Default, text, 20f, width, lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_where_it_overflows()
    {
        const string word = "Unbreakableword";
        float width = FontWidth("Unbre", 20f) + 0.01f;
        var lines = new List<TextLine>();
        TextLayout.Break(UIFont.Default, word, 20f, width, lines);
        Assert.Equal("Unbre", word.Substring(lines[0].Start, lines[0].Length));
        // Joining the pieces must give the word back, so a cut neither drops nor repeats a
        // character.
        Assert.Equal(word, string.Concat(lines.Select(l => word.Substring(l.Start, l.Length))));
        Assert.All(lines, l => Assert.True(l.Width <= width));
    }

    /// <summary>
    /// The label is 300 × 60 at size 40. Shrink lowers the font until two lines fit, Clamp keeps a
    /// single line, and Wrap keeps the size and grows the label: 4 lines × 40 = 160.
    /// </summary>
    [Theory]
    [InlineData(UILabelOverflow.Shrink, 2, 300f, 60f)]
    [InlineData(UILabelOverflow.Clamp, 1, 300f, 60f)]
    [InlineData(UILabelOverflow.Wrap, 4, 300f, 160f)]
    public void Overflow_modes_keep_a_long_text_in_its_width(UILabelOverflow mode, int lines, float width, float height)
    {
        var label = Add<UILabel>("L", Root.Transform, 0, 0, 300, 60);
        label.FontSize = 40;
        label.Overflow = mode;
        label.Text = "The Ashfather rides with the Emberguard tonight";
        Frame();
        Assert.Equal(lines, label.LineCount);
        Assert.True(label.PrintedSize.X <= width + 0.01f);
        Assert.Equal(height, label.Height, 0.01f);
        Assert.Equal(lines, Commands("L").Count);
        // Two lines in 60 units means a drawn size of 30 at most.
        if (mode == UILabelOverflow.Shrink) Assert.True(label.DrawnFontSize < 40f && label.LineCount * label.DrawnFontSize <= 60f);
    }

    [Fact]
    public void A_resizing_label_takes_the_size_of_its_text()
    {
        var label = Add<UILabel>("L", Root.Transform);
        label.Overflow = UILabelOverflow.Resize;
        label.FontSize = 30;
        label.Text = "Victory\nat dawn";
        Frame();
        // "at dawn" is the wider of the two lines and sets the width; the height is two lines ×
        // 30.
        Assert.Equal(FontWidth("at dawn", 30), label.Width, 0.01f);
        Assert.Equal(60f, label.Height, 0.01f);
    }

    [Fact]
    public void Characters_set_again_redraw_in_the_labels_own_string_and_a_copy_keeps_its_own()
    {
        var label = Add<UILabel>("L", Root.Transform, 0, 0, 2000, 100);
        label.Overflow = UILabelOverflow.Resize;
        label.SetText("9m 59s");
        Frame();
        var first = label.Text;
        float wide = label.Width;
        // The copy is made before the label's characters are overwritten, so a string buffer
        // shared by the two would show up as a changed copy.
        var copy = EngineObject.Instantiate(label.GameObject, Root.Transform).GetComponent<UILabel>()!;
        copy.GameObject.Name = "C";

        // The same characters again: nothing to do. New ones of the same length: the label's string, laid out anew.
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText("9m 59s");
        label.SetText("WWm 1s");
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Frame();
        Assert.Equal(0, spent);
        // The same string object now holds other characters: SetText wrote into it, so a reference
        // kept from before, like first, changes with it.
        Assert.Same(first, label.Text);
        Assert.Equal("WWm 1s", label.Text);
        Assert.Equal("WWm 1s", Assert.Single(Commands("L")).Text);
        // The W's are wider than the digits they replace, so an unchanged width would mean the old
        // layout was kept.
        Assert.NotEqual(wide, label.Width);
        Assert.Equal("9m 59s", copy.Text);
        Assert.Equal("9m 59s", Assert.Single(Commands("C")).Text);

        // Another length makes a new string; a text set by the caller is never written into.
        label.SetText("59s");
        Assert.Equal("59s", label.Text);
        // Built at run time, so it is a separate object and no shared literal. It has the length
        // of "12s", the very case in which SetText could write in place.
        string given = new('x', 3);
        label.Text = given;
        label.SetText("12s");
        Assert.Equal("xxx", given);
        Assert.Equal("12s", label.Text);
    }

    // Each case: the label's text → the runs drawn, "text#rrggbb" (the label itself is white).
    [Theory]
    [InlineData("[a6efff]Revive salts", new[] { "Revive salts#a6efff" })]
    [InlineData("[fcd390] [a6efff]Small ration", new[] { " #fcd390", "Small ration#a6efff" })]
    [InlineData("Pay [FFBA4FFF]25[FFFFFF] gems", new[] { "Pay #ffffff", "25#ffba4f", " gems#ffffff" })]
    [InlineData("[ff3030]Run[-] now", new[] { "Run#ff3030", " now#ffffff" })]
    [InlineData("[x]not a colour[zz]", new[] { "[x]not a colour[zz]#ffffff" })]
    public void Colour_markup_is_drawn_as_colour_never_as_text(string text, string[] drawn)
    {
        // Six or eight hex digits in brackets set the colour, and [-] goes back to the one before.
        // Other bracketed text, such as [x] or [zz], is drawn as it stands.
        var label = Add<UILabel>("L", Root.Transform, 0, 0, 2000, 100);
        label.Text = text;
        Frame();
        var cmds = Commands("L").ToList();
        // Alpha is left out of the comparison, so [FFBA4FFF] is expected as ffba4f.
        Assert.Equal(drawn, cmds.Select(c => c.Text + "#" + c.Color.R.ToString("x2") + c.Color.G.ToString("x2") + c.Color.B.ToString("x2")));
        // The runs sit side by side as the plain text would.
        for (int k = 1; k < cmds.Count; k++) Assert.Equal(cmds[k - 1].Rect.XMax, cmds[k].Rect.X, 0.01f);
        Assert.Equal(label.PrintedSize.X * UIRoot.PixelsPerUnit, cmds[^1].Rect.XMax - cmds[0].Rect.X, 0.01f);
    }

    // Each case: the label's text → its shown text and the runs drawn, a bold one twice ("text*" for the second stroke).
    [Theory]
    [InlineData("Found [b]Iron Watch[/b]?", "Found Iron Watch?", new[] { "Found ", "Iron Watch", "Iron Watch*", "?" })]
    [InlineData("[b][ff3030]Run[-][/b] now", "Run now", new[] { "Run", "Run*", " now" })]
    [InlineData("[b]all of it", "all of it", new[] { "all of it", "all of it*" })]
    public void Bold_markup_is_struck_twice_a_hair_apart_never_drawn_as_text(string text, string shown, string[] drawn)
    {
        var label = Add<UILabel>("L", Root.Transform, 0, 0, 2000, 100);
        label.Text = text;
        Frame();
        Assert.Equal(shown, label.ShownText);
        // The static StripMarkup must agree with what the label shows.
        Assert.Equal(shown, UILabel.StripMarkup(text, []));
        var cmds = Commands("L").ToList();
        var names = new List<string>();
        for (int k = 0; k < cmds.Count; k++)
        {
            // A second stroke is recognised by having the same text as the command before it, so a
            // case must not put two equal runs side by side.
            bool second = k > 0 && cmds[k].Text == cmds[k - 1].Text;
            names.Add(cmds[k].Text + (second ? "*" : ""));
            if (second) Assert.Equal(cmds[k - 1].Rect.X + UILabel.BoldShift(cmds[k].FontSize), cmds[k].Rect.X, 0.01f);
        }
        Assert.Equal(drawn, names);
    }
}
