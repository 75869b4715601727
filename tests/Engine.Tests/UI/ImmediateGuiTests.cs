/*
 * Runs immediate-mode GUI calls inside a behaviour's GUI pass and checks the recorded commands,
 * the answers of the calls and the areas they block. Show puts a pass into a Panel, which calls
 * Begin on the frame's draw list before running it. The markup tests call the text functions
 * directly and need no frame.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

/// <summary>The tool screens' immediate-mode GUI: tags, escapes, wrapping, presses and the pointer it keeps from the UI.</summary>
public sealed class ImmediateGuiTests : EngineTest
{
    sealed class Panel : GameBehaviour
    {
        public Action? Pass;
        protected override void OnGuiPass(DrawList draw)
        {
            // Begin ties the calls that follow to this pass's draw list, so it must come before
            // the pass itself.
            ImmediateGui.Begin(draw);
            Pass?.Invoke();
        }
    }

    Panel Show(Action pass)
    {
        var p = new GameObject("Panel").AddComponent<Panel>();
        p.Pass = pass;
        Host.RunFrames(2);
        return p;
    }

    /// <summary>
    /// A tag with an unknown colour stays in the text as written, though its closing tag is still
    /// dropped. A doubled angle bracket gives a single one.
    /// </summary>
    [Theory]
    [InlineData("<b><color=red>Stop</color></b>", "Stop")]
    [InlineData("a <color=nosuch>b</color>", "a <color=nosuch>b")]
    [InlineData("x << y", "x < y")]
    [InlineData("<color=lime>Please Wait....</color>", "Please Wait....")]
    public void Tags_are_read_and_an_escaped_angle_stays(string text, string plain) => Assert.Equal(plain, ImmediateGui.Plain(text));

    [Fact]
    public void A_name_with_markup_is_drawn_as_written()
    {
        var name = "<color=red>Evil</color>";
        Assert.Equal(name, ImmediateGui.Plain(ImmediateGui.EscapeMarkup(name)));
    }

    [Fact]
    public void A_long_line_wraps_inside_its_area_and_a_button_answers_its_release()
    {
        int pressed = 0;
        var words = string.Join(" ", Enumerable.Repeat("record", 60));
        Show(() =>
        {
            ImmediateGui.BeginArea(new Rect(100, 50, 400, 600));
            if (ImmediateGui.Button(words)) pressed++;
            ImmediateGui.EndArea();
        });
        var texts = Backend.LastFrame.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.True(texts.Count > 1);
        Assert.All(texts, t => Assert.InRange(t.Rect.X + t.Rect.Width, 100, 500));
        var button = Backend.LastFrame.First(c => c.Kind == DrawKind.Quad && c.Path == "Gui/Button/" + words);
        // The lowest line of text must end inside the button, so the button has grown to hold all
        // the wrapped lines.
        Assert.InRange(texts.Max(t => t.Rect.Y + t.Rect.Height), button.Rect.Y, button.Rect.Y + button.Rect.Height);
        Assert.True(Backend.Click("Gui/Button/" + words));
        // The pass runs again in each of these frames, yet the one click may be answered only
        // once.
        Host.RunFrames(3);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void A_blocking_panel_keeps_the_pointer_from_what_lies_below()
    {
        Show(() => ImmediateGui.Block(new Rect(0, 0, 200, 200)));
        Assert.True(ImmediateGui.Blocks(new System.Numerics.Vector2(50, 50)));
        Assert.False(ImmediateGui.Blocks(new System.Numerics.Vector2(250, 50)));
    }
}
