/*
 * Renders a red box in a real window, with or without a blue full-screen quad over it, and reads a
 * captured frame back to check its pixels. The backdrop's alpha decides the case: none, opaque or
 * translucent. Only the opaque one may hide the box, so the other two fail if the 3D picture is
 * left out wrongly.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;
using Xunit.Abstractions;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// The window leaves out the 3D picture under a full-screen opaque backdrop: the frame read back must be what
/// drawing everything gives. Needs a display (run under xvfb-run); without one it says so and checks nothing.
/// </summary>
public sealed class WindowCoverTests(ITestOutputHelper output)
{
    sealed class Backdrop : GameBehaviour
    {
        public Color Color;
        protected override void OnGuiPass(DrawList draw) => draw.Quad(new Rect(0, 0, Screen.Width, Screen.Height), Color);
    }

    /// <summary>
    /// Far apart in red and blue, so those two channels tell which layer a pixel came from.
    /// </summary>
    static readonly Color Red = new(220, 30, 30), Blue = new(20, 40, 200);

    public static TheoryData<string, byte, string> Cases => new()
    {
        // backdrop alpha (0: none), what the middle of the screen must show
        { "no backdrop: the 3D box shows", 0, "box" },
        { "opaque backdrop: only the backdrop", 255, "backdrop" },
        { "translucent backdrop: the box shows through", 128, "blend" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frame_under_a_backdrop_reads_back_as_if_everything_were_drawn(string what, byte alpha, string expected) =>
        RealWindow.Run(output, "cover", (backend, host, folder) =>
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -6);
            cam.Transform.LookAt(Vector3.Zero);
            // The 8 by 8 face is centred on the camera's line of sight, six units off, so the
            // middle pixel falls on the box.
            ShapeRenderer.Create(new GameObject("Box").Transform, "Shape", SceneShape.Box, Vector3.Zero, new Vector3(8, 8, 1), Red, 0);
            if (alpha > 0) new GameObject("Backdrop").AddComponent<Backdrop>().Color = Blue with { A = alpha };

            host.Step(1f / 30f);
            var frame = RealWindow.NextFrame(backend, host, folder);
            var middle = Pixel(frame, frame.Width / 2, frame.Height / 2);
            output.WriteLine($"{what}: middle {middle}");
            switch (expected)
            {
                // Bounds rather than an exact colour, which leaves room for shading.
                case "box": Assert.True(middle.R > 150 && middle.B < 80, what + ": " + middle); break;
                case "backdrop":
                    // Corners and middle must match exactly, so a quad that stops short of an edge
                    // fails.
                    foreach (var (x, y) in new[] { (0, 0), (frame.Width - 1, 0), (frame.Width / 2, frame.Height / 2), (0, frame.Height - 1), (frame.Width - 1, frame.Height - 1) })
                        Assert.Equal(Blue, Pixel(frame, x, y));
                    break;
                // At alpha 128 about half of each layer shows: unshaded, red is near 120 and blue
                // near 115. Backdrop alone would add only about 10 of red.
                case "blend": Assert.True(middle.R > 80 && middle.B > 80, what + ": " + middle); break;
            }
        });

    static Color Pixel(Texture t, int x, int y)
    {
        // Four bytes a pixel, rows packed without padding: in a 640-wide frame (2, 1) starts at
        // 2568. An x equal to Width would silently read the next row.
        int i = (y * t.Width + x) * 4;
        return new Color(t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }
}
