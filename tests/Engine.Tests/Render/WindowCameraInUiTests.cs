using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;
using Xunit.Abstractions;

namespace Qorvanguard.Engine.Tests.Render;

/// <summary>
/// In a real window, a camera the 2D pass draws at its place stands over the dim drawn before it and under the
/// 2D drawn after it, while the world's other cameras stay under the dim. Needs a display (run under xvfb-run);
/// without one it says so and checks nothing.
/// </summary>
public sealed class WindowCameraInUiTests(ITestOutputHelper output)
{
    static readonly Color Red = new(220, 30, 30), White = new(240, 240, 240), Blue = new(20, 40, 200);
    const byte DimAlpha = 178;

    sealed class Screen2D : GameBehaviour
    {
        public Camera? Over;
        public bool Placed;
        protected override void OnGuiPass(DrawList draw)
        {
            draw.Quad(new Rect(0, 0, Screen.Width, Screen.Height), Color.Black with { A = DimAlpha });
            if (Placed) draw.Scene(Over!, new Rect(0, 0, Screen.Width, Screen.Height));
            // A panel over the camera's figure: its corner lies over the box's middle.
            draw.Quad(new Rect(0, 0, Screen.Width / 2f, Screen.Height / 2f + 4), Blue);
        }
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.9f, true)]
    [InlineData(1f, false)]
    [InlineData(0.9f, false)]
    public void A_camera_placed_in_the_ui_draws_its_figure_over_the_dim_and_under_the_panels_after_it(float scale, bool placed) =>
        RealWindow.Run(output, "camera-in-ui", (backend, host, folder) =>
        {
            var world = new GameObject("World").AddComponent<Camera>();
            world.Transform.Position = new Vector3(0, 0, -6);
            world.Transform.LookAt(Vector3.Zero);
            world.CullingMask = 1 << 0;
            world.ClearFlags = CameraClearFlags.SolidColor;
            world.BackgroundColor = Red;
            var stage = new GameObject("Stage").AddComponent<Camera>();
            stage.Transform.Position = new Vector3(0, 100, -6);
            stage.Transform.LookAt(new Vector3(0, 100, 0));
            stage.CullingMask = 1 << 5;
            stage.ClearFlags = CameraClearFlags.Depth;
            stage.Depth = 4f;
            ShapeRenderer.Create(new GameObject("Figure").Transform, "Shape", SceneShape.Box, new Vector3(0, 100, 0), new Vector3(1.5f, 1.5f, 0.2f), White, 5);
            var screen = new GameObject("Screen").AddComponent<Screen2D>();
            (screen.Over, screen.Placed) = (stage, placed);
            Scene3D.SetWorldScale(scale);

            host.Step(1f / 30f);
            var frame = RealWindow.NextFrame(backend, host, folder);
            int cx = frame.Width / 2, cy = frame.Height / 2;
            var figure = Pixel(frame, cx + 6, cy + 10);
            var under = Pixel(frame, cx - 6, cy - 10);
            var fight = Pixel(frame, 4, frame.Height - 4);
            output.WriteLine($"scale {scale}, placed {placed}: figure {figure}, panel over it {under}, fight {fight}");
            // The world behind stays dimmed either way: its red at about a third.
            Assert.InRange(fight.R, 40, 100);
            Assert.Equal(Blue, under);
            if (placed) Assert.True(figure.R > 200 && figure.G > 200, "the figure is dimmed: " + figure);
            else Assert.True(figure.R < 100, "a camera left in the 3D picture lies under the dim: " + figure);
        });

    static Color Pixel(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return new Color(t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }
}
