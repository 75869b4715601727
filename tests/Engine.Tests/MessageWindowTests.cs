using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// The window a refused start shows its reason in: the title and every word of the reason drawn inside the window,
/// until the player presses a key, clicks or closes it; a backend without a window shows nothing.
/// </summary>
public sealed class MessageWindowTests
{
    /// <summary>A window that keeps the texts it was given and answers as a player would after some frames.</summary>
    sealed class PlayerWindow(Action<InputState>? answer, int answerAt, bool closes = false) : IEngineBackend
    {
        public readonly List<(string Text, Rect Rect)> Texts = [];
        public int Frames;
        public bool HasWindow => true;
        public int Width => 1280;
        public int Height => 720;
        public bool CloseRequested => closes && Frames >= answerAt;
        public bool Focused => true;
        public double Clock => Frames / 30.0;
        public bool CaptureWritten => false;
        public void PollInput(InputState input)
        {
            if (Frames == answerAt) answer?.Invoke(input);
        }
        public void Present(DrawList draw)
        {
            Frames++;
            Texts.Clear();
            for (int i = 0; i < draw.Count; i++) if (draw[i] is { Kind: DrawKind.Text, Text: { } t } c) Texts.Add((t, c.Rect));
        }
        public Vector2 MeasureText(string text, float size) => UIFont.Default.Measure(text, size);
        public void CaptureNextFrame(string path) { }
        public void SetResolution(int width, int height) { }
        public void SetTargetFrameRate(int fps) { }
        public void Dispose() { }
    }

    const string Reason = "Qorvanguard is already running on this game folder (/home/player/.local/share/Qorvanguard).\nSwitch to the window that is open, or close it before starting again.";

    public static IEnumerable<object[]> Answers =>
    [
        ["key", (Action<InputState>)(i => i.TapKey(Key.Escape)), false],
        ["click", (Action<InputState>)(i => { i.AddPointerEvent(true, new Vector2(640, 360)); i.AddPointerEvent(false, new Vector2(640, 360)); }), false],
        ["close", null!, true],
    ];

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_reason_stays_in_the_window_until_the_player_answers(string how, Action<InputState>? answer, bool closes)
    {
        var window = new PlayerWindow(answer, 40, closes);
        int frames = MessageWindow.Show(window, "Qorvanguard cannot start", Reason, TimeSpan.FromMinutes(5));
        Assert.InRange(frames, 40, 41);
        var shown = string.Join(" ", window.Texts.Select(t => t.Text));
        Assert.Contains("Qorvanguard cannot start", shown);
        foreach (var word in Reason.Split([' ', '\n'])) Assert.Contains(word, shown);
        Assert.Contains(MessageWindow.CloseHint, shown);
        // Every line inside the window.
        Assert.All(window.Texts, t => Assert.True(t.Rect.X >= 0 && t.Rect.X + t.Rect.Width <= 1280 && t.Rect.Y >= 0 && t.Rect.Y + t.Rect.Height <= 720, how + ": " + t.Text));
    }

    [Fact]
    public void Nothing_is_shown_without_a_window_and_no_answer_ends_it_at_its_bound()
    {
        Assert.Equal(0, MessageWindow.Show(new HeadlessBackend(), "t", "m", TimeSpan.FromMinutes(5)));
        var window = new PlayerWindow(null, int.MaxValue);
        Assert.True(MessageWindow.Show(window, "t", "m", TimeSpan.FromMilliseconds(200)) > 0);
    }
}
