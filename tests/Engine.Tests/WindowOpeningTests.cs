/*
 * Checks the way from a draw call to the pixels of a real window. Fill covers the screen with one
 * colour, the host steps frames, and the backend saves one as a picture whose middle pixel must
 * have that colour. The capture is asked for between two steps, because the second step writes the
 * file.
 */
using StbImageSharp;
using Xunit.Abstractions;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// The real window opened on a thread of its own and drawn from the test's thread. Needs a display (run under
/// xvfb-run); without one it says so and checks nothing.
/// </summary>
public sealed class WindowOpeningTests(ITestOutputHelper output)
{
    sealed class Fill : GameBehaviour
    {
        /// <summary>
        /// The three channels differ, so a picture with red and blue swapped would fail the
        /// comparison too.
        /// </summary>
        public static readonly Color Colour = new(200, 40, 120);
        protected override void OnGuiPass(DrawList draw) => draw.Quad(new Rect(0, 0, Screen.Width, Screen.Height), Colour);
    }

    [Fact]
    public void A_window_opened_on_another_thread_shows_what_the_frame_thread_draws()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no X display: not run (use xvfb-run)");
            return;
        }
        var root = Path.Combine(Path.GetTempPath(), "qv-window-opening-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(root, "frame.png");
        Directory.CreateDirectory(root);
        try
        {
            var backend = OpeningBackend.Raylib(320, 200, "opening check");
            Assert.IsType<OpeningBackend>(backend);
            using var host = new EngineHost(backend, new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
            new GameObject("fill").AddComponent<Fill>();
            host.Step(1f / 30f);
            backend.CaptureNextFrame(shot);
            host.Step(1f / 30f);
            Assert.True(backend.CaptureWritten, "no picture was written");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // Four bytes a pixel, rows from the top: in a 320 by 200 picture, (100 * 320 + 160) *
            // 4 = 128640.
            int at = (image.Height / 2 * image.Width + image.Width / 2) * 4;
            Assert.Equal((Fill.Colour.R, Fill.Colour.G, Fill.Colour.B), (image.Data[at], image.Data[at + 1], image.Data[at + 2]));
        }
        finally
        {
            // The host is disposed on leaving the try block, before this delete; a folder still in
            // use must not hide the test's own result.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
