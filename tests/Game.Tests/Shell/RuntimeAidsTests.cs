/*
 * Tests the frame-rate label, the component that asks for 60 frames, and the choice and merging of
 * language tables. The readout tests step the host at a fixed 1/30 second and then read the label,
 * the style or the recorded draw list. The language tests first load a small table of their own,
 * then choose a language and read texts back. The language is static state, so the tests that read
 * texts in another language set English again at their end.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The frame-rate readout, the 60-frame scenes and the language choice.</summary>
public sealed class RuntimeAidsTests : ShellTest
{
    /// <summary>
    /// Both halves go to the even neighbour: 59.5 becomes 60 and 58.5 becomes 58, where rounding up
    /// would give 59.
    /// </summary>
    [Theory]
    [InlineData(59.5f, "FPS :60")]
    [InlineData(58.5f, "FPS :58")]
    [InlineData(30.2f, "FPS :30")]
    public void The_readout_rounds_halves_to_even(float fps, string label) => Assert.Equal(label, Fps.Label(fps));

    [Fact]
    public void The_readout_shows_pause_while_time_is_stopped_and_a_frame_rate_scene_runs_at_60()
    {
        var o = new GameObject("Fps");
        var fps = o.AddComponent<Fps>();
        o.AddComponent<FrameRate>();
        // Thirty steps of 1/30 second make one second of frames. The label then shows the measured
        // 30, although the scene asks for a target of 60.
        Host.RunFrames(30, 1f / 30f);
        Assert.Equal("FPS :30", fps.label);
        Assert.Equal(60, App.TargetFrameRate);
        Time.TimeScale = 0f;
        Host.RunFrames(30, 1f / 30f);
        Assert.Equal("Pause", fps.label);
    }

    [Fact]
    public void The_readout_is_a_wrapping_text_area_over_half_black_drawn_under_the_other_gui_passes()
    {
        var o = new GameObject("Fps");
        var fps = o.AddComponent<Fps>();
        // The colour is set before any frame runs, so the style carries it when it is first used.
        fps.textColor = new Color(10, 200, 30);
        Host.RunFrames(20, 1f / 30f);
        var style = fps.TextStyle;
        // Two reads must give one instance: the style is kept, not built anew on each read.
        Assert.Same(style, fps.TextStyle);
        Assert.Equal((UITextAlignment.Left, true, true, false, 25f, fps.textColor), (style.Alignment, style.WordWrap, style.StretchHeight, style.StretchWidth, style.FontSize, style.TextColor));
        var back = style.Background!;
        Assert.Equal((150, 30), (back.Width, back.Height));
        Assert.Equal((0, 0, 0, 128), (back.Pixels[0], back.Pixels[1], back.Pixels[2], back.Pixels[3]));
        Assert.Equal(Fps.GUI_DEPTH, fps.GuiDepth);
        // A label too long for its place wraps and the place grows down to hold it, never sideways.
        fps.label = "FPS :60 and a good deal more than one line holds";
        Host.RunFrames(1, 1f / 30f);
        // The draw list is copied out first so that the text lines (path "fps") and their
        // background (path "fps/back") can be picked from the same frame.
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        var lines = drawn.Where(c => c.Path == "fps" && c.Kind == DrawKind.Text).ToList();
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.InRange(l.Rect.X + l.Rect.Width, fps.pos.X, fps.pos.X + fps.pos.Width + 1f));
        var drawnBack = drawn.Last(c => c.Path == "fps/back");
        Assert.Equal(fps.pos.Width, drawnBack.Rect.Width);
        // The font size is 25, so three wrapped lines, for example, need a background at least 75
        // high.
        Assert.True(drawnBack.Rect.Height >= lines.Count * 25f);
        Assert.Same(back, drawnBack.Texture);
    }

    [Theory]
    [InlineData("English", "English")]
    [InlineData("French", "French")]
    [InlineData("Klingon", "English")]
    [InlineData("ChineseTraditional", "Chinese (Simplified)")]
    [InlineData("Portuguese", "Portuguese (Brazil)")]
    public void The_language_is_the_devices_when_the_table_has_it_else_english(string device, string chosen)
    {
        Localization.LoadTable("Key,English,French,Chinese (Simplified),Portuguese (Brazil)\nk_A,One,Un,Yi,Um\n");
        // Starting each case from English gives the unknown "Klingon" a known language to end on.
        LocalizationSetup.SetLanguage("English");
        LocalizationSetup.SetLanguage(device);
        Assert.Equal(chosen, Localization.Language);
    }

    [Fact]
    public void The_delivered_table_is_merged_into_the_built_in_texts_so_keys_it_lacks_keep_theirs()
    {
        Localization.LoadTable("Key,English\nk_A,One\nk_B,Two\n");
        LocalizationSetup.SetLanguage("English");
        // An older build's table: it lacks k_B, gives k_A anew, adds a key, a language and a text left empty.
        LocalizationSetup.Refresh("Key,English,French\r\nk_A,Uno,Un\r\nk_C,Three,Trois\r\nk_B,,Deux\r\n");
        // The empty English cell of k_B leaves "Two" standing, though "Deux" from the same row is
        // taken.
        Assert.Equal(("Uno", "Two", "Three"), (Localization.Get("k_A"), Localization.Get("k_B"), Localization.Get("k_C")));
        LocalizationSetup.SetLanguage("French");
        // French is the last column of a table with CRLF line ends, so a carriage return left on
        // the cell would make these comparisons fail.
        Assert.Equal(("Un", "Deux", "Trois"), (Localization.Get("k_A"), Localization.Get("k_B"), Localization.Get("k_C")));
        LocalizationSetup.SetLanguage("English");
    }

    [Fact]
    public void A_language_with_a_region_falls_back_to_the_table_column_without_it()
    {
        // This table has the plain "Portuguese" column and no "(Brazil)" one, the reverse of the
        // table in the language-choice test above.
        Localization.LoadTable("Key,English,Portuguese\nk_A,One,Um\n");
        LocalizationSetup.SetLanguage("Portuguese");
        Assert.Equal("Portuguese", Localization.Language);
        Assert.Equal("Um", Localization.Get("k_A"));
        LocalizationSetup.SetLanguage("English");
    }
}
