/*
 * Checks the order of GUI passes by giving each probe behaviour a label, running one host frame
 * and reading the labels back from the recorded commands. The wrapping test needs no frame: it
 * draws a GuiStyle straight into its own DrawList and inspects the commands there.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

/// <summary>The GUI passes' drawing depth: a deeper pass draws first, under the shallower ones, whatever the order they came in.</summary>
public sealed class GuiDepthTests : EngineTest
{
    sealed class Pass : GameBehaviour
    {
        public string Label = "";
        /// <summary>
        /// The label is passed as the quad's path, which is how the test tells the passes apart.
        /// </summary>
        protected override void OnGuiPass(DrawList draw) => draw.Quad(new Rect(0, 0, 10, 10), Color.White, Label);
    }

    /// <summary>
    /// With depths 0, 2, 0 the deepest, b, goes first and a and c keep their order of creation.
    /// With -1, 0, 0 the first one made, a, goes last.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, "a b c")]
    [InlineData(new[] { 0, 2, 0 }, "b a c")]
    [InlineData(new[] { 0, 1, 2 }, "c b a")]
    [InlineData(new[] { -1, 0, 0 }, "b c a")]
    public void Deeper_passes_draw_first_and_a_depth_keeps_the_order_of_coming(int[] depths, string order)
    {
        string[] names = ["a", "b", "c"];
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject(names[i]).AddComponent<Pass>();
            p.Label = names[i];
            p.GuiDepth = depths[i];
        }
        Host.RunFrames(1);
        Assert.Equal(order, string.Join(" ", Backend.LastFrame.Where(c => c.Path is "a" or "b" or "c").Select(c => c.Path)));
    }

    [Fact]
    public void A_wrapping_style_grows_its_rectangle_down_and_draws_its_background_under_the_text()
    {
        var back = new Texture(2, 2, new byte[16], "Back");
        var style = new GuiStyle { WordWrap = true, StretchHeight = true, FontSize = 20f, Background = back };
        var draw = new DrawList();
        var used = style.Draw(draw, new Rect(10, 10, 120, 20), "one two three four five six seven eight", "s");
        Assert.Equal(120f, used.Width);
        Assert.True(used.Height > 20f);
        Assert.Equal(DrawKind.Texture, draw[0].Kind);
        Assert.Equal(used, draw[0].Rect);
        // Command 0 is the background, so the texts start at 1. The area ends at x 130, and one
        // pixel of slack is allowed.
        for (int i = 1; i < draw.Count; i++) Assert.InRange(draw[i].Rect.X + draw[i].Rect.Width, 10f, 131f);
        var fixedStyle = style.Copy();
        fixedStyle.StretchHeight = false;
        Assert.Equal(20f, fixedStyle.Draw(new DrawList(), new Rect(10, 10, 120, 20), "one two three four five six seven eight", null).Height);
    }
}
