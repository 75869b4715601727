using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;
using Xunit.Abstractions;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// Small text in the window keeps its strokes: a line drawn 7.2 px high reads back close to the same line drawn four
/// times as large and averaged down four pixels to one (needs a display).
/// </summary>
public sealed class WindowSmallTextTests(ITestOutputHelper output)
{
    const string Line = "HATHRA KORVATH";
    const float Small = 7.2f, X = 8.25f, Y = 4.5f, LargeTop = 40f;

    sealed class Texts : GameBehaviour
    {
        protected override void OnGuiPass(DrawList draw)
        {
            draw.Quad(new Rect(0, 0, Screen.Width, Screen.Height), new Color(0, 0, 0));
            draw.Text(Line, new Vector2(X, Y), Small, new Color(255, 255, 255));
            draw.Text(Line, new Vector2(4f * X, LargeTop + 4f * Y), 4f * Small, new Color(255, 255, 255));
        }
    }

    /// <summary>One 64-texel rasterisation drew the small line from nine texels a pixel: the A's apex and the R's bowl fell between its samples ("HATIIRA").</summary>
    [Fact]
    public void A_line_drawn_seven_pixels_high_reads_back_as_the_same_line_drawn_large_and_averaged_down() =>
        RealWindow.Run(output, "small-text", (backend, host, folder) =>
        {
            new GameObject("Texts").AddComponent<Texts>();
            host.Step(1f / 30f);
            var frame = RealWindow.NextFrame(backend, host, folder);
            int width = (int)MathF.Ceiling(X + UIFont.Default.Width(Line, Small)) + 2, height = (int)MathF.Ceiling(Y + Small) + 2;
            double off = 0, ink = 0;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    float large = 0f;
                    for (int dy = 0; dy < 4; dy++)
                        for (int dx = 0; dx < 4; dx++) large += Grey(frame, 4 * x + dx, (int)LargeTop + 4 * y + dy);
                    large /= 16f;
                    off += Math.Abs(Grey(frame, x, y) - large);
                    ink += large;
                }
            output.WriteLine($"the small line differs from the large one averaged down by {off / ink:P0} of its ink");
            Assert.True(ink > 50, "the large line drew no ink: " + ink);
            Assert.True(off / ink < 0.4, $"the small line differs from the large one averaged down by {off / ink:P0} of its ink");
        });

    static float Grey(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 1] / 255f;
}
