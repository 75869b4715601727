using System.Numerics;

namespace Qorvanguard.Engine;

public enum DrawKind { Quad = 0, Text = 1, Texture = 2, PushClip = 3, PopClip = 4, Line = 5 }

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

    public void PushClip(Rect rect) => Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = rect });
    public void PopClip() => Add(new DrawCommand { Kind = DrawKind.PopClip });

    /// <summary>Texts drawn this frame, in order; for tests.</summary>
    public List<string> Texts()
    {
        var list = new List<string>();
        for (int i = 0; i < count; i++) if (items[i].Kind == DrawKind.Text && items[i].Text is { } t) list.Add(t);
        return list;
    }

    void Add(in DrawCommand c)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = c;
    }
}
