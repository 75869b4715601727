using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;
using Xunit.Abstractions;

namespace Qorvanguard.Engine.Tests.Render;

/// <summary>
/// In a real window, a world lowered below the window's resolution is stretched up under a 2D pass drawn at the
/// window's own size. Needs a display (run under xvfb-run); without one it says so and checks nothing.
/// </summary>
public sealed class WindowWorldScaleTests(ITestOutputHelper output)
{
    sealed class Strip : GameBehaviour
    {
        protected override void OnGuiPass(DrawList draw) => draw.Quad(new Rect(250, 0, 30, Screen.Height), Green);
    }

    static readonly Color Red = new(220, 30, 30), Green = new(30, 220, 30);

    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(0.5f, true, false)]
    [InlineData(1f, false, true)]
    [InlineData(0.5f, true, true)]
    public void In_a_window_a_lowered_world_is_stretched_soft_under_a_sharp_full_size_ui(float scale, bool softWorld, bool grey) =>
        RealWindow.Run(output, "worldscale", (backend, host, folder) =>
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -6);
            cam.Transform.LookAt(Vector3.Zero);
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0, 0, 0);
            ShapeRenderer.Create(new GameObject("Box").Transform, "Shape", SceneShape.Box, new Vector3(-0.37f, 0, 0), new Vector3(2.3f, 8, 1), Red, 0);
            new GameObject("Strip").AddComponent<Strip>();
            Scene3D.SetWorldScale(scale);
            // The grey of a frozen fight goes through the effects' own targets, which end on the screen.
            if (grey) cam.Effects.Grayscale = 1f;

            host.Step(1f / 30f);
            var frame = RealWindow.NextFrame(backend, host, folder);
            Assert.Equal((320, 200), (frame.Width, frame.Height));
            int y = frame.Height / 2;
            // Between the flat colours, the pixels that blend them: a stretched picture blends two at each edge,
            // a window's own drawing at most the one its anti-aliasing shares.
            int Between(int channel, int from, int to)
            {
                int full = 0;
                for (int x = from; x < to; x++) full = Math.Max(full, frame.Pixels[(y * frame.Width + x) * 4 + channel]);
                int n = 0;
                for (int x = from; x < to; x++)
                {
                    int v = frame.Pixels[(y * frame.Width + x) * 4 + channel];
                    if (v > full * 0.15f && v < full * 0.85f) n++;
                }
                return n;
            }
            int world = Between(0, 0, 240), ui = Between(1, 240, 290);
            output.WriteLine($"scale {scale}, grey {grey}: world blends {world}, the UI's strip {ui}");
            Assert.Equal(0, ui);
            // Stretched over the whole window: the box spans the columns its faces project to.
            int lit = 0;
            for (int x = 0; x < 240; x++) lit = Math.Max(lit, frame.Pixels[(y * frame.Width + x) * 4]);
            int first = -1, last = -1;
            for (int x = 0; x < 240; x++)
                if (frame.Pixels[(y * frame.Width + x) * 4] > lit / 2) { if (first < 0) first = x; last = x; }
            float left = cam.WorldToScreenPoint(new Vector3(-0.37f - 1.15f, 0, -0.5f)).X, right = cam.WorldToScreenPoint(new Vector3(-0.37f + 1.15f, 0, -0.5f)).X;
            Assert.True(Math.Abs(first - left) <= 2f && Math.Abs(last + 1 - right) <= 2f, $"the box spans {first}..{last}, its face {left:0.0}..{right:0.0}");
            if (softWorld) Assert.True(world >= 3, $"the world's two edges blend {world} pixels");
            else Assert.True(world <= 2, $"the world's two edges blend {world} pixels");
        });
}
