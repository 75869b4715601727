using System.Numerics;
using System.Text;

namespace Qorvanguard.Engine;

/// <summary>
/// A small immediate-mode GUI for tool screens: each GUI pass calls the controls in order and they draw into the
/// frame's draw list as they go; a button answers true in the pass in which the pointer was released over it.
/// Controls laid out without a rectangle stack down the current area (or along a horizontal row). Texts take
/// rich-text tags &lt;b&gt; and &lt;color=NAME&gt;; "&lt;&lt;" is a literal "&lt;" (see <see cref="EscapeMarkup"/>).
/// Every control's draw commands carry a path "Gui/KIND/TEXT" (its first line without tags) for tests and scripts.
/// </summary>
public static class ImmediateGui
{
    public const float FontSize = 18f;
    const float Pad = 6f;

    sealed class Area
    {
        public Rect Rect;
        public float Y, X, RowHeight;
        public bool Horizontal;
        public bool Scroll;
        public float ContentStart;
        public string? ScrollKey;
    }

    static DrawList? draw;
    static readonly Stack<Area> areas = new();
    static readonly Dictionary<string, float> scrollHeights = new(StringComparer.Ordinal);
    static string? focusedField;

    static readonly List<(Rect Rect, int Frame)> blocking = [];

    /// <summary>Marks a panel drawn over the UI: the UI below does not take the pointer there (this frame and the next).</summary>
    public static void Block(Rect rect)
    {
        blocking.RemoveAll(b => b.Frame < Time.FrameCount - 1);
        blocking.Add((rect, Time.FrameCount));
    }

    /// <summary>Whether a panel marked in this frame or the last covers the point.</summary>
    public static bool Blocks(Vector2 point)
    {
        foreach (var (r, f) in blocking)
            if (f >= Time.FrameCount - 1 && r.Contains(point)) return true;
        return false;
    }

    /// <summary>Multiplies the colours of the controls drawn after it.</summary>
    public static Color Tint { get; set; } = Color.White;

    /// <summary>Starts a pass over the whole screen.</summary>
    public static void Begin(DrawList list)
    {
        draw = list;
        areas.Clear();
        Tint = Color.White;
        areas.Push(new Area { Rect = new Rect(0, 0, Screen.Width, Screen.Height), Y = 0, X = 0 });
    }

    static DrawList List => draw ?? throw new InvalidOperationException("Begin the GUI pass first");

    /// <summary>A name's own "&lt;" drawn as itself, not as the start of a tag.</summary>
    public static string EscapeMarkup(string? text) => (text ?? "").Replace("<", "<<", StringComparison.Ordinal);

    /// <summary>The text without its tags, as drawn.</summary>
    public static string Plain(string? text)
    {
        var sb = new StringBuilder();
        foreach (var run in Runs(text ?? "", Color.White)) sb.Append(run.Text);
        return sb.ToString();
    }

    /// <summary>Where the next control of the current area goes, from the top of the screen.</summary>
    public static float CursorY => areas.Count > 0 ? areas.Peek().Y : 0;

    public static void BeginArea(Rect rect) => areas.Push(new Area { Rect = rect, Y = rect.Y, X = rect.X });

    public static void EndArea()
    {
        if (areas.Count > 1) areas.Pop();
    }

    public static void BeginHorizontal()
    {
        var a = areas.Peek();
        a.Horizontal = true;
        a.X = a.Rect.X;
        a.RowHeight = 0;
    }

    public static void EndHorizontal()
    {
        var a = areas.Peek();
        a.Horizontal = false;
        a.Y += a.RowHeight;
        a.X = a.Rect.X;
        a.RowHeight = 0;
    }

    public static void Space(float pixels)
    {
        var a = areas.Peek();
        if (a.Horizontal) a.X += pixels;
        else a.Y += pixels;
    }

    /// <summary>A scroll view over the rest of the current area; the wheel over it moves <paramref name="scroll"/>.</summary>
    public static void BeginScrollView(ref Vector2 scroll, string key = "scroll")
    {
        var outer = areas.Peek();
        var rect = new Rect(outer.Rect.X, outer.Y, outer.Rect.Width, Math.Max(0, outer.Rect.Y + outer.Rect.Height - outer.Y));
        if (rect.Contains(Input.PointerPosition) && Input.ScrollDelta != 0) scroll.Y -= Input.ScrollDelta * 40f;
        float content = scrollHeights.TryGetValue(key, out var h) ? h : 0;
        scroll.Y = Math.Clamp(scroll.Y, 0, Math.Max(0, content - rect.Height));
        List.PushClip(rect);
        areas.Push(new Area { Rect = rect, Y = rect.Y - scroll.Y, X = rect.X, Scroll = true, ContentStart = rect.Y - scroll.Y, ScrollKey = key });
        outer.Y = rect.Y + rect.Height;
    }

    public static void EndScrollView()
    {
        if (areas.Count <= 1 || !areas.Peek().Scroll) return;
        var a = areas.Pop();
        scrollHeights[a.ScrollKey!] = a.Y - a.ContentStart;
        List.PopClip();
    }

    public static void Label(string text) => Label(Next(Measure(text, 0)), text);

    public static void Label(Rect rect, string text) => DrawText(rect, text, "Label", Color.White);

    /// <summary>A framed box with a text, not pressable.</summary>
    public static void Box(Rect rect, string text)
    {
        List.Quad(rect, Tinted(new Color(40, 44, 58)), Path("Box", text));
        DrawText(new Rect(rect.X + Pad, rect.Y + Pad, rect.Width - 2 * Pad, rect.Height - 2 * Pad), text, "Box", Color.White);
    }

    public static bool Button(string text) => Button(Next(Measure(text, 2 * Pad)), text);

    public static bool Button(Rect rect, string text)
    {
        bool over = rect.Contains(Input.PointerPosition) && Visible(rect);
        var path = Path("Button", text);
        List.Quad(rect, Tinted(over && Input.PointerHeld ? new Color(90, 96, 120) : new Color(58, 62, 80)), path);
        List.Quad(new Rect(rect.X, rect.Y + rect.Height - 2, rect.Width, 2), Tinted(new Color(110, 116, 140)));
        DrawText(new Rect(rect.X + Pad, rect.Y + Pad, rect.Width - 2 * Pad, rect.Height - 2 * Pad), text, "Button", Color.White, path);
        return over && Input.PointerUp;
    }

    /// <summary>A one-line text field; a click focuses it, typed characters and Backspace edit it.</summary>
    public static string TextField(string text, string key = "field")
    {
        var rect = Next(new Vector2(areas.Peek().Rect.Width, LineHeight + 2 * Pad));
        var path = "Gui/TextField/" + key;
        if (Input.PointerUp) focusedField = rect.Contains(Input.PointerPosition) ? key : focusedField == key ? null : focusedField;
        bool focused = focusedField == key;
        List.Quad(rect, Tinted(focused ? new Color(30, 32, 44) : new Color(22, 24, 32)), path);
        List.Quad(new Rect(rect.X, rect.Y + rect.Height - 2, rect.Width, 2), Tinted(focused ? new Color(230, 200, 90) : new Color(90, 96, 120)));
        if (focused)
        {
            var sb = new StringBuilder(text);
            if (Input.KeyDown(Key.Backspace) && sb.Length > 0) sb.Length--;
            foreach (var c in Input.TypedText) if (!char.IsControl(c)) sb.Append(c);
            text = sb.ToString();
        }
        List.Text(text + (focused ? "|" : ""), new Vector2(rect.X + Pad, rect.Y + Pad), FontSize, Tinted(Color.White), path);
        return text;
    }

    /// <summary>Drops the text field's focus (a new screen, a test).</summary>
    public static void ClearFocus() => focusedField = null;

    static float LineHeight => List.MeasureText("Ag", FontSize).Y;

    static bool Visible(Rect rect)
    {
        foreach (var a in areas)
            if (a.Scroll && (rect.Y + rect.Height < a.Rect.Y || rect.Y > a.Rect.Y + a.Rect.Height)) return false;
        return true;
    }

    static Vector2 Measure(string text, float padding)
    {
        var a = areas.Peek();
        // In a column a text wraps at the area's width; in a row it takes the width it needs.
        float wrap = a.Horizontal ? float.MaxValue : a.Rect.Width - padding;
        var (w, lines) = Layout(text, Color.White, 0, 0, wrap, null, null);
        return new Vector2(w + padding, lines * LineHeight + padding);
    }

    /// <summary>
    /// Lays the text's runs out from (x, y), breaking lines at "\n" and, past <paramref name="wrap"/>, before a word
    /// that would not fit; draws them when a path is given. Answers the widest line and the number of lines.
    /// </summary>
    static (float Width, int Lines) Layout(string text, Color baseColor, float x0, float y0, float wrap, string? path, Rect? clip)
    {
        float lh = LineHeight, x = 0, widest = 0;
        int line = 0;
        foreach (var run in Runs(text, baseColor))
        {
            var parts = run.Text.Replace("\t", "    ", StringComparison.Ordinal).Split('\n');
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) { line++; x = 0; }
                var rest = parts[i];
                while (rest.Length > 0)
                {
                    var piece = rest;
                    float w = List.MeasureText(piece, FontSize).X;
                    if (x + w > wrap)
                    {
                        // The longest head of the rest that ends before a space and fits; a word alone on its line stays whole.
                        int cut = -1;
                        for (int k = rest.IndexOf(' '); k >= 0; k = rest.IndexOf(' ', k + 1))
                        {
                            if (x + List.MeasureText(rest[..k], FontSize).X > wrap) break;
                            cut = k;
                        }
                        if (cut < 0 && x > 0) { line++; x = 0; continue; }
                        if (cut >= 0) piece = rest[..cut];
                        w = List.MeasureText(piece, FontSize).X;
                    }
                    if (path != null && piece.Trim().Length > 0)
                        List.Text(piece, new Vector2(x0 + x, y0 + line * lh), FontSize, Tinted(run.Color), path);
                    x += w;
                    widest = Math.Max(widest, x);
                    rest = rest[piece.Length..];
                    if (rest.Length > 0)
                    {
                        rest = rest.TrimStart(' ');
                        line++;
                        x = 0;
                    }
                }
            }
        }
        return (widest, line + 1);
    }

    /// <summary>The next rectangle of the layout: the area's width in a column, the content's width in a row.</summary>
    static Rect Next(Vector2 size)
    {
        var a = areas.Peek();
        if (a.Horizontal)
        {
            var r = new Rect(a.X, a.Y, size.X + 2 * Pad, size.Y);
            a.X += r.Width;
            a.RowHeight = Math.Max(a.RowHeight, r.Height);
            return r;
        }
        var rect = new Rect(a.Rect.X, a.Y, a.Rect.Width, size.Y);
        a.Y += size.Y;
        return rect;
    }

    static string Path(string kind, string text)
    {
        var plain = Plain(text).Trim();
        int nl = plain.IndexOf('\n');
        return "Gui/" + kind + "/" + (nl < 0 ? plain : plain[..nl].Trim());
    }

    static void DrawText(Rect rect, string text, string kind, Color baseColor, string? path = null)
    {
        path ??= Path(kind, text);
        Layout(text, baseColor, rect.X, rect.Y, areas.Peek().Horizontal ? float.MaxValue : rect.Width, path, null);
    }

    static Color Tinted(Color c) => new((byte)(c.R * Tint.R / 255), (byte)(c.G * Tint.G / 255), (byte)(c.B * Tint.B / 255), (byte)(c.A * Tint.A / 255));

    readonly record struct Run(string Text, Color Color);

    static List<Run> Runs(string text, Color baseColor)
    {
        var runs = new List<Run>();
        var colors = new Stack<Color>();
        colors.Push(baseColor);
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length > 0) runs.Add(new Run(sb.ToString(), colors.Peek()));
            sb.Clear();
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '<') { sb.Append(c); continue; }
            if (i + 1 < text.Length && text[i + 1] == '<') { sb.Append('<'); i++; continue; }
            int end = text.IndexOf('>', i);
            var tag = end < 0 ? "" : text[(i + 1)..end];
            if (tag is "b" or "/b") { i = end; continue; }
            if (tag.StartsWith("color=", StringComparison.Ordinal) && NamedColor(tag[6..]) is { } named)
            {
                Flush();
                colors.Push(named);
                i = end;
                continue;
            }
            if (tag == "/color")
            {
                Flush();
                if (colors.Count > 1) colors.Pop();
                i = end;
                continue;
            }
            sb.Append(c);
        }
        Flush();
        return runs;
    }

    static Color? NamedColor(string name) => name switch
    {
        "red" => new Color(255, 70, 70),
        "lime" => new Color(90, 255, 90),
        "green" => new Color(40, 200, 60),
        "orange" => new Color(255, 165, 40),
        "yellow" => new Color(255, 235, 60),
        "cyan" => new Color(60, 230, 255),
        "blue" => new Color(90, 140, 255),
        "magenta" => new Color(255, 80, 255),
        "white" => Color.White,
        "grey" or "gray" => new Color(150, 150, 150),
        _ => null,
    };
}
