using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Qorvanguard.Engine;

/// <summary>
/// A real window through raylib: the left mouse button is the one touch, Escape is the back key, text is drawn
/// in the bundled font with every glyph placed where the engine's own font metrics put it, so a text measures
/// the same here as without a window.
/// </summary>
public sealed unsafe class RaylibBackend : IEngineBackend
{
    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    static readonly Key[] KeyByRaylib = BuildKeyByRaylib();

    readonly Font font;
    readonly bool ownFont;
    // The font's glyph atlas in RGBA, kept on the CPU until the UI's sprite atlas arrives to share one GPU texture with it.
    Image fontAtlas;
    bool fontAtlasKept;
    // The shared page laid out on a worker once the sprite atlas is decoded: the font's conversion and the copy
    // made the first frame that drew the atlas a tenth of a second long.
    Task<TexturePage>? pageLayout;
    Texture? pageAtlas;
    // A codepoint's glyph within one size's glyphs; the font holds glyphsPerSize for each of GlyphSizes.All.
    readonly Dictionary<int, int> glyphIndex = [];
    int fallbackGlyph, glyphsPerSize;
    // Raylib places each size's glyphs from its baseline cut down to a whole texel; what it cut, by size, in texels.
    float[] baselineCut = [];
    // The sprite atlas with the glyphs beside it: sprites, texts and plain quads then draw as one batch, where
    // each change between the atlas, the font and the shapes' texture would end one.
    Texture2D page;
    bool hasPage;
    Rect[] pageGlyphs = [];
    Vector2[] glyphShift = [];
    readonly UIFont metrics;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    readonly Stack<Rect> clips = new();
    readonly DroppedHandles<Texture, Texture2D> uploaded = new();
    readonly Action<Texture2D> release;
    readonly RaylibAudio audio;
    readonly RaylibScenePass scenePass = new();
    readonly X11ButtonEvents? buttonEvents;
    readonly ScreenSleepKeeper? sleepKeeper;
    SceneDrawList? scene;
    string? pendingScreenshot;
    bool screenshotWritten;
    int targetFps = -1;

    GlxContext? context;

    public RaylibBackend(int width, int height, string title) : this(width, height, title, UIFont.Default, OpenSound()) { }

    /// <summary>A window measuring its texts with the given font and playing on a sound device being opened.</summary>
    internal RaylibBackend(int width, int height, string title, UIFont metrics, Task<RaylibAudio> sound)
    {
        NativeLogLines.Install();
        this.metrics = metrics;
        release = Release;
        // The glyphs need no window: they are rasterised while it opens, on a thread of their own, as the
        // start-up's reads keep most cores busy.
        var file = metrics.File;
        var glyphs = Task.Factory.StartNew(() => file is null ? null : RasteriseFont(file), TaskCreationOptions.LongRunning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            sound.Result.Dispose();
            throw new InvalidOperationException("the window could not be opened");
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
        if (glyphs.Result is { } rasterised)
        {
            font = rasterised.Font;
            font.Texture = Raylib.LoadTextureFromImage(rasterised.Atlas);
            Raylib.UnloadImage(rasterised.Atlas);
            ownFont = Raylib.IsFontValid(font);
            if (ownFont)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                (fontAtlas, fontAtlasKept) = (rasterised.Rgba, true);
                glyphsPerSize = font.GlyphCount / GlyphSizes.All.Length;
                baselineCut = new float[GlyphSizes.All.Length];
                for (int s = 0; s < baselineCut.Length; s++)
                {
                    float baseline = metrics.Ascent * GlyphSizes.All[s];
                    baselineCut[s] = baseline - MathF.Floor(baseline);
                }
                for (int i = 0; i < glyphsPerSize; i++)
                {
                    glyphIndex.TryAdd(font.Glyphs[i].Value, i);
                    if (font.Glyphs[i].Value == '?') fallbackGlyph = i;
                }
            }
            else
            {
                Raylib.UnloadImage(rasterised.Rgba);
                Raylib.UnloadFont(font);
            }
        }
        if (!ownFont) font = Raylib.GetFontDefault();
        scenePass.Uploader = Upload;
        audio = sound.Result;
        buttonEvents = X11ButtonEvents.Open();
        sleepKeeper = ScreenSleepKeeper.OpenX11();
    }

    /// <summary>The sound device, opened on a thread of its own: it needs no window.</summary>
    internal static Task<RaylibAudio> OpenSound()
    {
        // The sound device opens beside the window: the libraries' lines are taken before either starts.
        NativeLogLines.Install();
        return Task.Factory.StartNew(static () => new RaylibAudio(), TaskCreationOptions.LongRunning);
    }

    /// <summary>
    /// The thread that opened the window lets go of its drawing context, for <see cref="TakeContext"/> on the frame
    /// thread. Only where the context is GLX's (an X display); elsewhere the window stays with its opening thread.
    /// </summary>
    internal void LetGoOfContext() =>
        context = GlxContext.LetGo() ?? throw new InvalidOperationException("the window's drawing context cannot move to another thread");

    /// <summary>The calling thread becomes the one that draws.</summary>
    internal void TakeContext() => context?.MakeCurrent();

    /// <summary>
    /// What raylib's font loading does short of the texture, which needs the window, once for each of
    /// <see cref="GlyphSizes.All"/>: the glyphs at that size, packed in rows (clear texels around each) in one
    /// RGBA picture, white with the glyphs' coverage as alpha, and the same in grey and alpha (half the memory) for
    /// the font's own texture, drawn from until the shared page is up; null when the file gives no glyphs. The font's
    /// glyphs and rectangles hold every size's in turn, each size's in the order of <see cref="FontCodepoints"/>.
    /// </summary>
    static (Font Font, Image Atlas, Image Rgba)? RasteriseFont(string path)
    {
        // Two clear texels around each glyph: a text is drawn from at least 1.5 texels a pixel, so filtering at a
        // glyph's edge reads less than one texel past it (raylib's four made the shared page a quarter taller).
        const int Padding = 2, Width = 2048;
        var codepoints = FontCodepoints();
        var sizes = GlyphSizes.All;
        int n = codepoints.Length, count = sizes.Length * n;
        using var file = path.ToUtf8Buffer();
        int length = 0;
        byte* data = Raylib.LoadFileData(file.AsPointer(), &length);
        if (data is null) return null;
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int made = 0;
        for (; made < sizes.Length; made++)
        {
            GlyphInfo* glyphs;
            fixed (int* cp = codepoints) glyphs = Raylib.LoadFontData(data, length, sizes[made], cp, n, FontType.Default);
            if (glyphs is null) break;
            new Span<GlyphInfo>(glyphs, n).CopyTo(new Span<GlyphInfo>(all + made * n, n));
            Raylib.MemFree(glyphs); // its glyphs' images now belong to the combined array
        }
        Raylib.UnloadFileData(data);
        if (made < sizes.Length)
        {
            for (int i = 0; i < made * n; i++) Raylib.UnloadImage(all[i].Image);
            Raylib.MemFree(all);
            Raylib.MemFree(recs);
            return null;
        }
        // Shelves in order: one size's glyphs are of a height, so its rows waste little.
        int x = 0, y = 0, row = 0;
        for (int i = 0; i < count; i++)
        {
            int w = all[i].Image.Width + 2 * Padding, h = all[i].Image.Height + 2 * Padding;
            if (x > 0 && x + w > Width) { x = 0; y += row; row = 0; }
            recs[i] = new Rectangle(x + Padding, y + Padding, all[i].Image.Width, all[i].Image.Height);
            x += w;
            row = Math.Max(row, h);
        }
        var rgba = Raylib.GenImageColor(Width, y + row, new RlColor(255, 255, 255, 0));
        var texels = (byte*)rgba.Data;
        for (int i = 0; i < count; i++)
        {
            ref var image = ref all[i].Image;
            if (image.Format != PixelFormat.UncompressedGrayscale) Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            var coverage = (byte*)image.Data;
            int gx = (int)recs[i].X, gy = (int)recs[i].Y;
            for (int r = 0; r < image.Height; r++)
                for (int c = 0; c < image.Width; c++)
                    texels[((gy + r) * Width + gx + c) * 4 + 3] = coverage[r * image.Width + c];
            // Drawn from the picture only: the glyph's own image would sit in memory for nothing.
            Raylib.UnloadImage(image);
            image = default;
        }
        var font = new Font { BaseSize = sizes[^1], GlyphCount = count, GlyphPadding = Padding, Glyphs = all, Recs = recs };
        var atlas = Raylib.ImageCopy(rgba);
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        return (font, atlas, rgba);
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
        var at = Raylib.GetMousePosition();
        input.PointerPosition = at;
        if (buttonEvents is null)
        {
            input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left));
            input.SetRightButton(Raylib.IsMouseButtonDown(MouseButton.Right));
        }
        else
        {
            // A press counts where the window is under the pointer; its release counts wherever it happens.
            bool inside = at.X >= 0f && at.Y >= 0f && at.X < Width && at.Y < Height;
            while (buttonEvents.Next(out int button, out bool pressed, out double time))
            {
                if (pressed && !inside) continue;
                if (button == 1) input.AddPointerEvent(pressed, at, time);
                else if (button == 3) input.AddRightButtonEvent(pressed, at);
            }
        }
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        sleepKeeper?.Tick(Clock);
        foreach (var (key, rl) in KeyMap) input.SetKey(key, Raylib.IsKeyDown(rl));
        // The key queue keeps presses released again before this frame.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k < KeyByRaylib.Length && KeyByRaylib[k] != Key.None) input.TapKey(KeyByRaylib[k]);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) input.AddTyped((char)c);
    }

    public void Present(DrawList draw)
    {
        // Textures the game has let go of leave the GPU (a texture loaded again is a new one).
        uploaded.ReleaseDropped(release);
        PreparePage();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(draw.Background));
        // A screen under an opaque full-screen backdrop shows nothing of the 3D picture or of what the UI drew
        // first: drawing them (on the CPU with a software renderer) would only slow the frame.
        int cover = draw.OpaqueCoverIndex(Width, Height), first = Math.Max(0, cover);
        draw.CamerasDrawnHere(drawnByUi);
        if (scene is not null) scenePass.Draw(scene, draw.Background, Width, Height, toScreen: cover < 0, drawnByUi);
        clips.Clear();
        for (int i = first; i < draw.Count; i++)
        {
            ref readonly var c = ref draw[i];
            if (!c.Shows(clips.Count > 0 ? clips.Peek() : null)) continue;
            switch (c.Kind)
            {
                case DrawKind.Quad when c.Rotation != 0f:
                    var pivot = new Vector2(c.Rect.Width / 2f, c.Rect.Height / 2f);
                    Raylib.DrawRectanglePro(new Rectangle(c.Rect.X + pivot.X, c.Rect.Y + pivot.Y, c.Rect.Width, c.Rect.Height), pivot, c.Rotation, ToRl(c.Color));
                    break;
                case DrawKind.Quad:
                    Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), ToRl(c.Color));
                    break;
                case DrawKind.Text when c.Text is not null:
                    DrawText(c);
                    break;
                case DrawKind.Texture when c.Texture is { Target: { } target }:
                    // A camera target drawn this frame; its rows lie bottom-up, so the source is flipped.
                    if (scenePass.Find(target) is not { } rt) break;
                    var full = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height);
                    var part = c.Source.Width == 0f && c.Source.Height == 0f ? full
                        : new Rectangle(c.Source.X, rt.Texture.Height - c.Source.Y - c.Source.Height, c.Source.Width, -c.Source.Height);
                    var centre = new Vector2(c.Rect.Width / 2f, c.Rect.Height / 2f);
                    Raylib.DrawTexturePro(rt.Texture, part, new Rectangle(c.Rect.X + centre.X, c.Rect.Y + centre.Y, c.Rect.Width, c.Rect.Height), centre, c.Rotation, ToRl(c.Color));
                    break;
                case DrawKind.Texture when c.Texture is not null:
                    var tex = Upload(c.Texture);
                    var src = c.Source.Width == 0f && c.Source.Height == 0f ? new Rectangle(0, 0, tex.Width, tex.Height)
                        : new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
                    // Raylib flips on negative source sizes itself; rotation turns about the destination's centre.
                    var half = new Vector2(c.Rect.Width / 2f, c.Rect.Height / 2f);
                    Raylib.DrawTexturePro(tex, src, new Rectangle(c.Rect.X + half.X, c.Rect.Y + half.Y, c.Rect.Width, c.Rect.Height), half, c.Rotation, ToRl(c.Color));
                    break;
                case DrawKind.Camera when c.Camera is { } cam && scene is not null:
                    scenePass.DrawOver(scene, cam);
                    break;
                case DrawKind.Line:
                    Raylib.DrawLineEx(new Vector2(c.Rect.X, c.Rect.Y), c.To, MathF.Max(1f, c.Thickness), ToRl(c.Color));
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
            // Like every file the game writes: readable by its user only.
            if (screenshotWritten && !OperatingSystem.IsWindows()) File.SetUnixFileMode(pendingScreenshot, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Raylib.UnloadImage(image);
            pendingScreenshot = null;
        }
        Raylib.EndDrawing();
    }

    public void SubmitScene(SceneDrawList scene) => this.scene = scene;

    readonly HashSet<Camera> drawnByUi = new(ReferenceEqualityComparer.Instance);

    public void CaptureNextFrame(string path)
    {
        pendingScreenshot = Path.GetFullPath(path);
        screenshotWritten = false;
    }

    public bool CaptureWritten => screenshotWritten;

    public Vector2 MeasureText(string text, float size) => metrics.Measure(text, size);

    /// <summary>One line, glyph by glyph at the engine's advances; turned about the line's centre when rotated.</summary>
    void DrawText(in DrawCommand c)
    {
        var text = c.Text!;
        var color = ToRl(c.Color);
        bool turned = c.Rotation != 0f;
        float x = c.Rect.X, y = c.Rect.Y;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.Rect.X + c.Rect.Width / 2f, c.Rect.Y + c.Rect.Height / 2f, 0f);
            Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
            x = -c.Rect.Width / 2f;
            y = -c.Rect.Height / 2f;
        }
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp != ' ' && cp != '\t') DrawGlyph(cp, x, y, c.FontSize, color);
            x += metrics.Advance(cp) * c.FontSize;
        }
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>
    /// One glyph as raylib's own codepoint drawing places it (its offsets and padding at the text's scale), from the
    /// rasterisation <see cref="GlyphSizes.Pick"/> gives the drawn size, on the shared page when there is one.
    /// </summary>
    void DrawGlyph(int cp, float x, float y, float size, RlColor color)
    {
        if (!ownFont) { Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, color); return; }
        int set = GlyphSizes.Pick(size);
        int i = set * glyphsPerSize + (glyphIndex.TryGetValue(cp, out int found) ? found : fallbackGlyph);
        float scale = size / GlyphSizes.All[set], pad = font.GlyphPadding;
        var g = font.Glyphs[i];
        var r = font.Recs[i];
        var src = hasPage
            ? new Rectangle(pageGlyphs[i].X + glyphShift[i].X, pageGlyphs[i].Y + glyphShift[i].Y, r.Width + 2f * pad, r.Height + 2f * pad)
            : new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY + baselineCut[set] - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(hasPage ? page : font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    /// <summary>The characters the font texture holds: ASCII, Latin-1, Latin Extended-A and the punctuation the texts use.</summary>
    static int[] FontCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x250; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }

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
        buttonEvents?.Dispose();
        sleepKeeper?.Dispose();
        uploaded.ReleaseAll(release);
        scenePass.Dispose();
        // The worker reads the font's pixels until its layout is done.
        try { pageLayout?.Wait(); }
        catch (AggregateException) { }
        if (fontAtlasKept) Raylib.UnloadImage(fontAtlas);
        if (ownFont) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
    }

    Texture2D Upload(Texture texture)
    {
        if (texture.GpuHandle is Texture2D existing) return existing;
        if (texture.UiPage && fontAtlasKept && !hasPage) return UploadPage(texture);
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

    /// <summary>
    /// Once the sprite atlas is decoded (by the layouts' warm-up), its page is laid out on a worker and, when that is
    /// done, uploaded by the next frame, ahead of the first frame that draws from it.
    /// </summary>
    void PreparePage()
    {
        if (!fontAtlasKept || hasPage) return;
        if (pageLayout is null)
        {
            if (UIAtlas.DefaultIfLoaded?.Texture is { UiPage: true } atlas) LayOutPageAhead(atlas);
        }
        else if (pageLayout.IsCompleted && pageAtlas is { } ready) UploadPage(ready);
    }

    // Its own method: a lambda in PreparePage made the compiler allocate its closure on every frame's call.
    void LayOutPageAhead(Texture atlas)
    {
        pageAtlas = atlas;
        pageLayout = Task.Run(() => LayOutPage(atlas));
    }

    Rect[] PaddedGlyphs()
    {
        float pad = font.GlyphPadding;
        var padded = new Rect[font.GlyphCount];
        for (int i = 0; i < padded.Length; i++)
        {
            var r = font.Recs[i];
            padded[i] = new Rect(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        }
        return padded;
    }

    TexturePage LayOutPage(Texture atlas) => new(atlas.Width, atlas.Height, atlas.Pixels, fontAtlas.Width, fontAtlas.Height,
        new ReadOnlySpan<byte>(fontAtlas.Data, fontAtlas.Width * fontAtlas.Height * 4), PaddedGlyphs());

    /// <summary>The sprite atlas and the font's glyphs in one texture (<see cref="TexturePage"/>); the shapes draw from its white block.</summary>
    Texture2D UploadPage(Texture atlas)
    {
        // Laid out ahead for this atlas, or (another atlas, or a worker that failed) here; either way the worker is
        // done with the font's pixels before they are freed.
        TexturePage? ahead = null;
        if (pageLayout is { } task)
            try { ahead = ReferenceEquals(pageAtlas, atlas) ? task.Result : null; task.Wait(); }
            catch (AggregateException e) { EngineLog.Warning("the UI page could not be laid out ahead: " + e.InnerException?.Message); }
        var layout = ahead ?? LayOutPage(atlas);
        // The finished task would keep the page's pixels (the sprite atlas and every glyph) alive with it.
        (pageLayout, pageAtlas) = (null, null);
        var padded = PaddedGlyphs();
        Raylib.UnloadImage(fontAtlas);
        fontAtlasKept = false;
        fixed (byte* p = layout.Pixels)
            page = Raylib.LoadTextureFromImage(new Image { Data = p, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
        pageGlyphs = layout.Glyphs;
        glyphShift = new Vector2[padded.Length];
        // A glyph's source in the font's picture may start short of its padded corner (clamped at the picture's edge).
        for (int i = 0; i < padded.Length; i++) glyphShift[i] = new Vector2(padded[i].X - MathF.Floor(MathF.Max(0f, padded[i].X)), padded[i].Y - MathF.Floor(MathF.Max(0f, padded[i].Y)));
        hasPage = true;
        var white = layout.WhiteSource;
        Raylib.SetShapesTexture(page, new Rectangle(white.X, white.Y, white.Width, white.Height));
        atlas.GpuHandle = page;
        uploaded.Track(atlas, page);
        return page;
    }

    /// <summary>Unloads a texture the game let go of; the shared page hands the shapes back to raylib's own white texel first.</summary>
    void Release(Texture2D tex)
    {
        if (hasPage && tex.Id == page.Id)
        {
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
            hasPage = false;
        }
        Raylib.UnloadTexture(tex);
    }

    static void Scissor(Rect r) => Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    static Key[] BuildKeyByRaylib()
    {
        var byRaylib = new Key[KeyMap.Max(m => (int)m.Raylib) + 1];
        foreach (var (key, rl) in KeyMap) byRaylib[(int)rl] = key;
        return byRaylib;
    }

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
        list.AddRange([(Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown)]);
        return list.ToArray();
    }
}
