using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Qorvanguard.Engine;

/// <summary>
/// A real window through raylib: the left mouse button is the one touch, Escape is the back key, text is drawn
/// in a TrueType font found on the machine (DejaVu Sans), else raylib's built-in font.
/// </summary>
public sealed unsafe class RaylibBackend : IEngineBackend
{
    static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
    ];

    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    readonly Font font;
    readonly bool ownFont;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    readonly Stack<Rect> clips = new();
    readonly DroppedHandles<Texture, Texture2D> uploaded = new();
    readonly RaylibAudio audio;
    string? pendingScreenshot;
    bool screenshotWritten;
    int targetFps = -1;

    public RaylibBackend(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
        var path = FontCandidates.FirstOrDefault(File.Exists);
        if (path is not null)
        {
            font = Raylib.LoadFontEx(path, 48, null, 0);
            ownFont = Raylib.IsFontValid(font);
            if (ownFont) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (!ownFont) font = Raylib.GetFontDefault();
        audio = new RaylibAudio();
    }

    public IAudioDevice AudioDevice => audio;

    public bool HasWindow => true;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Focused => Raylib.IsWindowFocused();
    public double Clock => clock.Elapsed.TotalSeconds;

    public void PollInput(InputState input)
    {
        input.PointerPosition = Raylib.GetMousePosition();
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left));
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (key, rl) in KeyMap) input.SetKey(key, Raylib.IsKeyDown(rl));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) input.AddTyped((char)c);
    }

    public void Present(DrawList draw)
    {
        // Textures the game has let go of leave the GPU (a texture loaded again is a new one).
        uploaded.ReleaseDropped(Raylib.UnloadTexture);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(draw.Background));
        clips.Clear();
        for (int i = 0; i < draw.Count; i++)
        {
            ref readonly var c = ref draw[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), ToRl(c.Color));
                    break;
                case DrawKind.Text when c.Text is not null:
                    Raylib.DrawTextEx(font, c.Text, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, Spacing(c.FontSize), ToRl(c.Color));
                    break;
                case DrawKind.Texture when c.Texture is not null:
                    var tex = Upload(c.Texture);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                        new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0f, ToRl(c.Color));
                    break;
                case DrawKind.PushClip:
                    var r = clips.Count > 0 ? clips.Peek().Intersect(c.Rect) : c.Rect;
                    clips.Push(r);
                    Scissor(r);
                    break;
                case DrawKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    if (clips.Count > 0) Scissor(clips.Peek()); else Raylib.EndScissorMode();
                    break;
            }
        }
        if (clips.Count > 0) Raylib.EndScissorMode();
        if (pendingScreenshot is not null)
        {
            // Read the frame back before the buffers swap.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            screenshotWritten = Raylib.ExportImage(image, pendingScreenshot);
            Raylib.UnloadImage(image);
            pendingScreenshot = null;
        }
        Raylib.EndDrawing();
    }

    public void CaptureNextFrame(string path)
    {
        pendingScreenshot = Path.GetFullPath(path);
        screenshotWritten = false;
    }

    public bool CaptureWritten => screenshotWritten;

    public Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(size));

    public void SetResolution(int width, int height) => Raylib.SetWindowSize(width, height);

    public void SetTargetFrameRate(int fps)
    {
        if (fps == targetFps) return;
        targetFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    public void Dispose()
    {
        audio.Dispose();
        uploaded.ReleaseAll(Raylib.UnloadTexture);
        if (ownFont) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
    }

    Texture2D Upload(Texture texture)
    {
        if (texture.GpuHandle is Texture2D existing) return existing;
        Texture2D tex;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        texture.GpuHandle = tex;
        uploaded.Track(texture, tex);
        return tex;
    }

    static float Spacing(float size) => size / 24f;
    static void Scissor(Rect r) => Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
