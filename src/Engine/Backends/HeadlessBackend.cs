using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// No window: frames are stepped by the caller; input is scripted (taps, drags, keys, typed text) and the
/// last frame's draw list is kept for inspection.
/// </summary>
public sealed class HeadlessBackend : IEngineBackend
{
    readonly Queue<Action<InputState>> script = new();
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    DrawCommand[] lastFrame = [];
    int lastCount;

    public HeadlessBackend(int width = 1280, int height = 720) { Width = width; Height = height; }

    public bool HasWindow => false;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool CloseRequested { get; set; }
    public bool Focused { get; set; } = true;
    public double Clock => clock.Elapsed.TotalSeconds;
    public IReadOnlyList<DrawCommand> LastFrame => new ArraySegment<DrawCommand>(lastFrame, 0, lastCount);

    /// <summary>Texts of the last presented frame.</summary>
    public List<string> LastTexts => LastFrame.Where(c => c.Kind == DrawKind.Text && c.Text is not null).Select(c => c.Text!).ToList();

    /// <summary>Queues what the next frames' input will be, one entry per frame.</summary>
    public void Enqueue(Action<InputState> frame) => script.Enqueue(frame);

    /// <summary>Press at a point on the next frame, release on the one after.</summary>
    public void Tap(float x, float y)
    {
        Enqueue(s => { s.PointerPosition = new Vector2(x, y); s.SetPointer(true); });
        Enqueue(s => s.SetPointer(false));
    }

    /// <summary>Clicks at a point that press and release between two frames, as a quick mouse click or touchpad tap does.</summary>
    public void QuickClick(float x, float y, int clicks = 1) => Enqueue(s =>
    {
        var at = new Vector2(x, y);
        for (int i = 0; i < clicks; i++)
        {
            s.AddPointerEvent(true, at);
            s.AddPointerEvent(false, at);
        }
    });

    /// <summary>Press at one point, move in steps over the given frames, release at the other.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        frames = Math.Max(1, frames);
        Enqueue(s => { s.PointerPosition = from; s.SetPointer(true); });
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Enqueue(s => { s.PointerPosition = p; s.SetPointer(true); });
        }
        Enqueue(s => s.SetPointer(false));
    }

    public void PressKey(Key key)
    {
        Enqueue(s => s.SetKey(key, true));
        Enqueue(s => s.SetKey(key, false));
    }

    public void Back() => PressKey(Key.Escape);

    public void TypeText(string text) => Enqueue(s => { foreach (var c in text) s.AddTyped(c); });

    /// <summary>
    /// Taps the centre of the last frame's command with this path (or of the UI widget or touch target of that
    /// path, which may draw nothing); false when none has it.
    /// </summary>
    public bool Click(string path)
    {
        foreach (var c in LastFrame)
        {
            if (c.Path != path || c.Kind is DrawKind.PushClip or DrawKind.PopClip) continue;
            Tap(c.Rect.Center.X, c.Rect.Center.Y);
            return true;
        }
        if (!UIRoot.TryGetScreenRect(path, out var r)) return false;
        Tap(r.Center.X, r.Center.Y);
        return true;
    }

    /// <summary>Right button press at a point on the next frame, release on the one after.</summary>
    public void RightClick(float x, float y)
    {
        Enqueue(s => { s.PointerPosition = new Vector2(x, y); s.SetRightButton(true); });
        Enqueue(s => s.SetRightButton(false));
    }

    /// <summary>The wheel turned by some notches at a point (positive: away from the user).</summary>
    public void Wheel(float x, float y, float notches) => Enqueue(s => { s.PointerPosition = new Vector2(x, y); s.ScrollDelta = notches; });

    /// <summary>Moves the pointer without pressing (hover).</summary>
    public void MoveTo(float x, float y) => Enqueue(s => s.PointerPosition = new Vector2(x, y));

    public void PollInput(InputState input)
    {
        if (script.Count > 0) script.Dequeue()(input);
    }

    /// <summary>The last frame's 3D picture (the host's list, valid until its next frame).</summary>
    public SceneDrawList? LastScene { get; private set; }

    public void SubmitScene(SceneDrawList scene) => LastScene = scene;

    public void Present(DrawList draw)
    {
        // The copy keeps its buffer across frames, so a frame allocates nothing once warm.
        if (lastFrame.Length < draw.Count) lastFrame = new DrawCommand[Math.Max(draw.Count, lastFrame.Length * 2)];
        for (int i = 0; i < draw.Count; i++) lastFrame[i] = draw[i];
        if (lastCount > draw.Count) Array.Clear(lastFrame, draw.Count, lastCount - draw.Count);
        lastCount = draw.Count;
    }

    /// <summary>The bundled font's metrics, as the window draws them.</summary>
    public Vector2 MeasureText(string text, float size) => UIFont.Default.Measure(text, size);
    public void CaptureNextFrame(string path) { }
    public bool CaptureWritten => false;
    public void SetResolution(int width, int height) { Width = width; Height = height; }
    public void SetTargetFrameRate(int fps) { }
    public void Dispose() { }
}
