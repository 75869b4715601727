using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>What a command draws; <see cref="Camera"/> puts a camera's 3D picture at its place in the 2D order.</summary>
public enum DrawKind { Quad = 0, Text = 1, Texture = 2, PushClip = 3, PopClip = 4, Line = 5, Camera = 6 }

/// <summary>One 2D draw command in pixels.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Rect Rect;
    public Color Color;
    public string? Text;
    public float FontSize;
    public Texture? Texture;
    /// <summary>The part of the texture drawn, in texel pixels; an empty rectangle means the whole texture. A negative width or height flips.</summary>
    public Rect Source;
    /// <summary>Degrees clockwise about the rectangle's centre.</summary>
    public float Rotation;
    /// <summary>A line's end point (it starts at Rect.X, Rect.Y) and its thickness in pixels.</summary>
    public Vector2 To;
    public float Thickness;
    /// <summary>A name the UI gives the command so tests can find and click it.</summary>
    public string? Path;
    /// <summary>
    /// The camera a <see cref="DrawKind.Camera"/> command draws: straight onto the screen over the commands before it
    /// (its depth cleared, its colour kept) and under those after it, instead of in the 3D picture under all 2D.
    /// </summary>
    public Camera? Camera;

    /// <summary>
    /// Whether drawing the command under the clip (none: the whole screen) can change a pixel: a fully transparent
    /// one cannot, nor an unrotated one wholly outside the clip (a scrolled list's rows out of view). A backend
    /// leaves the others out, which spares their fill and keeps the batch from breaking where they change texture.
    /// Clips always count, and so does a camera's picture, which is drawn whole wherever it stands.
    /// </summary>
    public readonly bool Shows(Rect? clip)
    {
        if (Kind is DrawKind.PushClip or DrawKind.PopClip or DrawKind.Camera) return true;
        if (Color.A == 0) return false;
        if (clip is not { } c || Rotation != 0f || Kind == DrawKind.Line) return true;
        return Rect.X < c.X + c.Width && Rect.Y < c.Y + c.Height && Rect.X + Rect.Width > c.X && Rect.Y + Rect.Height > c.Y;
    }
}

/// <summary>The frame's 2D picture, built in the GUI pass and handed to the backend. Reused across frames.</summary>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[256];
    int count;

    public int Count => count;
    public ref readonly DrawCommand this[int index] => ref items[index];
    public Color Background { get; set; } = new(18, 20, 28);
    /// <summary>Measures text as the backend will draw it.</summary>
    public Func<string, float, Vector2> MeasureText { get; set; } = (text, size) => UIFont.Default.Measure(text, size);

    public void Clear() { Array.Clear(items, 0, count); count = 0; }

    public void Quad(Rect rect, Color color, string? path = null) =>
        Add(new DrawCommand { Kind = DrawKind.Quad, Rect = rect, Color = color, Path = path });

    /// <summary>A quad turned clockwise by <paramref name="rotation"/> degrees about its centre.</summary>
    public void Quad(Rect rect, Color color, float rotation, string? path) =>
        Add(new DrawCommand { Kind = DrawKind.Quad, Rect = rect, Color = color, Rotation = rotation, Path = path });

    public void Text(string text, Vector2 position, float size, Color color, string? path = null)
    {
        var m = MeasureText(text, size);
        Add(new DrawCommand { Kind = DrawKind.Text, Rect = new Rect(position.X, position.Y, m.X, m.Y), Color = color, Text = text, FontSize = size, Path = path });
    }

    public void Image(Texture texture, Rect rect, Color tint, string? path = null) =>
        Add(new DrawCommand { Kind = DrawKind.Texture, Rect = rect, Color = tint, Texture = texture, Path = path });

    public void Text(string text, Rect rect, float size, Color color, float rotation, string? path) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Rect = rect, Color = color, Text = text, FontSize = size, Rotation = rotation, Path = path });

    public void Image(Texture texture, Rect rect, Rect source, Color tint, float rotation, string? path) =>
        Add(new DrawCommand { Kind = DrawKind.Texture, Rect = rect, Source = source, Color = tint, Texture = texture, Rotation = rotation, Path = path });

    public void Line(Vector2 from, Vector2 to, float thickness, Color color, string? path = null) =>
        Add(new DrawCommand { Kind = DrawKind.Line, Rect = new Rect(from.X, from.Y, to.X - from.X, to.Y - from.Y), To = to, Thickness = thickness, Color = color, Path = path });

    /// <summary>Scales the alpha of every command added since <paramref name="start"/>: a drawn panel fading as a whole.</summary>
    public void FadeFrom(int start, float alpha)
    {
        if (alpha >= 1f) return;
        float k = Math.Clamp(alpha, 0f, 1f);
        for (int i = Math.Max(0, start); i < count; i++) items[i].Color = items[i].Color with { A = (byte)(items[i].Color.A * k) };
    }

    /// <summary>The camera's picture drawn here, between the commands before and after; the rectangle is the widget's that asked.</summary>
    public void Scene(Camera camera, Rect rect, string? path = null) =>
        Add(new DrawCommand { Kind = DrawKind.Camera, Rect = rect, Color = Color.White, Camera = camera, Path = path });

    /// <summary>The cameras this frame's 2D draws at their places (<see cref="DrawKind.Camera"/>), which the 3D picture leaves out.</summary>
    public void CamerasDrawnHere(HashSet<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < count; i++) if (items[i] is { Kind: DrawKind.Camera, Camera: { } c }) into.Add(c);
    }

    public void PushClip(Rect rect) => Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = rect });
    public void PopClip() => Add(new DrawCommand { Kind = DrawKind.PopClip });

    /// <summary>Texts drawn this frame, in order; for tests.</summary>
    public List<string> Texts()
    {
        var list = new List<string>();
        for (int i = 0; i < count; i++) if (items[i].Kind == DrawKind.Text && items[i].Text is { } t) list.Add(t);
        return list;
    }

    /// <summary>
    /// The last command that hides everything drawn before it on a screen of the given size: an unclipped,
    /// unrotated quad or picture over the whole screen whose every pixel is opaque. The 3D picture and the
    /// commands before it need not be drawn. -1 when nothing covers the screen.
    /// </summary>
    public int OpaqueCoverIndex(float width, float height)
    {
        int cover = -1, clips = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip: clips++; continue;
                case DrawKind.PopClip: if (clips > 0) clips--; continue;
                case DrawKind.Quad or DrawKind.Texture when clips == 0 && c.Color.A == 255 && c.Rotation == 0f
                    && c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.XMax >= width && c.Rect.YMax >= height:
                    if (c.Kind == DrawKind.Quad || (c.Texture is { } t && OpaqueTexels(t, c.Source))) cover = i;
                    continue;
            }
        }
        return cover;
    }

    readonly Dictionary<(Texture, Rect), (int Version, bool Opaque)> opaqueSources = [];

    /// <summary>
    /// Whether a texture's part and the texels around it that smooth filtering blends in at its edges are all
    /// opaque; remembered per texture, part and pixel version, as covers are drawn every frame.
    /// </summary>
    bool OpaqueTexels(Texture t, Rect source)
    {
        // A camera's picture changes every frame and is read back by no one: never counted as a cover.
        if (t.Target is not null) return false;
        if (opaqueSources.TryGetValue((t, source), out var known) && known.Version == t.Version) return known.Opaque;
        float x0 = source.X, x1 = source.X + source.Width, y0 = source.Y, y1 = source.Y + source.Height;
        if (source.Width == 0f && source.Height == 0f) (x0, x1, y0, y1) = (0f, t.Width, 0f, t.Height);
        int left = Math.Clamp((int)MathF.Floor(MathF.Min(x0, x1)) - 1, 0, t.Width), right = Math.Clamp((int)MathF.Ceiling(MathF.Max(x0, x1)) + 1, 0, t.Width);
        int top = Math.Clamp((int)MathF.Floor(MathF.Min(y0, y1)) - 1, 0, t.Height), bottom = Math.Clamp((int)MathF.Ceiling(MathF.Max(y0, y1)) + 1, 0, t.Height);
        bool opaque = left < right && top < bottom;
        for (int y = top; opaque && y < bottom; y++)
            for (int x = left; x < right; x++)
                if (t.Pixels[(y * t.Width + x) * 4 + 3] != 255) { opaque = false; break; }
        if (opaqueSources.Count >= 64) opaqueSources.Clear();
        opaqueSources[(t, source)] = (t.Version, opaque);
        return opaque;
    }

    /// <summary>Commands made earlier, added as they are.</summary>
    public void Append(ReadOnlySpan<DrawCommand> commands)
    {
        if (count + commands.Length > items.Length) Array.Resize(ref items, Math.Max(count + commands.Length, items.Length * 2));
        commands.CopyTo(items.AsSpan(count));
        count += commands.Length;
    }

    /// <summary>Copies the commands from <paramref name="start"/> on into <paramref name="into"/>.</summary>
    public void CopyTo(int start, Span<DrawCommand> into) => items.AsSpan(start, count - start).CopyTo(into);

    void Add(in DrawCommand c)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = c;
    }
}
