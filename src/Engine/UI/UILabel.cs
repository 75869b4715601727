namespace Qorvanguard.Engine;

/// <summary>
/// A text in the bundled font. Lines are laid out only when the text, size or width changes; each frame emits
/// one text command per line (centred vertically in the widget, aligned horizontally). With a localisation key
/// the label shows the key's text and takes the new text when the language changes. Colour markup in the text
/// ("[rrggbb]" or "[rrggbbaa]" starts a colour, "[-]" returns to the one before) is drawn as colour, never as text,
/// and "[b]" … "[/b]" as bold (the bundled font has one face: a bold run is struck twice, a hair apart); a marked
/// line emits one command per run.
/// </summary>
public class UILabel : UIWidget
{
    const float MinShrinkSize = 6f;

    [Template] string text = "";
    [Template] string key = "";
    [Template] float fontSize = 32f;
    [Template] UILabelOverflow overflow = UILabelOverflow.Shrink;
    [Template] UITextAlignment alignment = UITextAlignment.Center;

    readonly List<TextLine> lines = [];
    string[] lineTexts = [];
    int lineCount;
    float laidWidth = -1f, laidHeight = -1f, laidSize = -1f, usedSize;
    string? laidText;
    UILabelOverflow laidOverflow;
    float textWidth;
    // The text without its markup, and the coloured runs of a marked text (none for a plain one).
    string shown = "";
    readonly List<(int At, Color? Tint)> marks = [];
    readonly List<(int At, bool On)> bolds = [];
    readonly List<Run> runs = [];

    readonly record struct Run(int Line, string Text, float X, float Width, Color? Tint, bool Bold);

    /// <summary>The text as drawn: without its colour markup.</summary>
    public string ShownText { get { Layout(); return shown; } }

    UIFont? font;
    public UIFont Font { get => font!; set => Set(ref font, value); }

    public string Text
    {
        get => text;
        set
        {
            var was = text;
            text = value ?? "";
            if (!ReferenceEquals(was, text) && was != text) UiChanged();
            ownText = textFromChars = false;
            // A text given by the caller replaces the template's key, so enabling the label later (a queued popup
            // shown after another) does not put the key's text back over it.
            if (key.Length > 0) { key = ""; Localization.Untrack(this); }
        }
    }

    // The text is a string this label made from characters (SetText) and may write into again. A copy of the
    // label is told so (the flag is copied with the text) and takes its own string when it wakes.
    bool ownText;
    [Template] bool textFromChars;

    /// <summary>
    /// Shows these characters, for texts that change often (countdowns): nothing happens when they are the ones
    /// shown, and while their length stays the same the label writes them into the string it made last time
    /// instead of making a new one. A caller that keeps <see cref="Text"/> of such a label keeps a copy of it.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(text) && key.Length == 0) return;
        if (ownText && chars.Length == text.Length && chars.Length > 0)
        {
            chars.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsMemory(text.AsMemory()).Span);
            // The same string with new characters: lay it out again.
            laidText = null;
            UiChanged();
            return;
        }
        Text = new string(chars);
        ownText = textFromChars = text.Length > 0;
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (textFromChars && !ownText) { text = new string(text.AsSpan()); ownText = true; }
    }

    /// <summary>A localisation key; setting one shows its text at once.</summary>
    public string Key
    {
        get => key;
        set
        {
            key = value ?? "";
            UiChanged();
            if (key.Length > 0) { text = Localization.Get(key); ownText = textFromChars = false; if (IsActiveAndEnabled) Localization.Track(this); }
            else Localization.Untrack(this);
        }
    }

    public float FontSize { get => fontSize; set => Set(ref fontSize, MathF.Max(1f, value)); }
    public UILabelOverflow Overflow { get => overflow; set => Set(ref overflow, value); }
    public UITextAlignment Alignment { get => alignment; set => Set(ref alignment, value); }

    /// <summary>The font size the text is drawn at after shrinking, in UI units.</summary>
    public float DrawnFontSize { get { Layout(); return usedSize; } }
    /// <summary>The laid-out text's width and height in UI units.</summary>
    public System.Numerics.Vector2 PrintedSize { get { Layout(); return new(textWidth, lineCount * usedSize); } }
    public int LineCount { get { Layout(); return lineCount; } }
    /// <summary>The text of a laid-out line.</summary>
    public string Line(int index) { Layout(); return lineTexts[index]; }

    UIFont CurrentFont => font ??= UIFont.Default;

    protected internal override void OnEnable()
    {
        if (key.Length > 0) { Localization.Track(this); Relocalize(); }
    }

    protected internal override void OnDisable() => Localization.Untrack(this);
    protected internal override void OnDestroy() => Localization.Untrack(this);

    internal void Relocalize()
    {
        if (key.Length > 0) { text = Localization.Get(key); ownText = textFromChars = false; UiChanged(); }
    }

    protected internal override void BeforePlace() => Layout();

    void Layout()
    {
        if (ReferenceEquals(laidText, text) && laidWidth == Width && laidHeight == Height && laidSize == fontSize && laidOverflow == overflow) return;
        var font = CurrentFont;
        float size = fontSize;
        shown = StripMarkup(text, marks, bolds);
        switch (overflow)
        {
            case UILabelOverflow.Resize:
                textWidth = TextLayout.Break(font, shown, size, 0f, lines);
                base.Width = textWidth;
                base.Height = lines.Count * size;
                break;
            case UILabelOverflow.Wrap:
                textWidth = TextLayout.Break(font, shown, size, Width, lines);
                base.Height = lines.Count * size;
                break;
            case UILabelOverflow.Clamp:
                textWidth = TextLayout.Break(font, shown, size, Width, lines);
                int fit = Math.Max(1, (int)MathF.Floor(Height / size + 0.001f));
                if (lines.Count > fit) lines.RemoveRange(fit, lines.Count - fit);
                break;
            default:
                textWidth = TextLayout.Break(font, shown, size, Width, lines);
                while ((lines.Count * size > Height + 0.001f || textWidth > Width + 0.001f) && size > MinShrinkSize)
                {
                    size = MathF.Max(MinShrinkSize, size - 1f);
                    textWidth = TextLayout.Break(font, shown, size, Width, lines);
                }
                break;
        }
        usedSize = size;
        lineCount = lines.Count;
        if (lineTexts.Length < lineCount) lineTexts = new string[lineCount];
        for (int i = 0; i < lineCount; i++)
        {
            var l = lines[i];
            lineTexts[i] = l.Start == 0 && l.Length == shown.Length ? shown : shown.Substring(l.Start, l.Length);
        }
        BuildRuns(font, size);
        laidText = text;
        laidWidth = Width;
        laidHeight = Height;
        laidSize = fontSize;
        laidOverflow = overflow;
    }

    /// <summary>The colour of a "[url=...]...[/url]" link's text.</summary>
    public static readonly Color LinkColour = new(111, 183, 255);

    /// <summary>The text without colour markup; the colour changes go to <paramref name="marks"/> (null: back to the label's colour).</summary>
    public static string StripMarkup(string text, List<(int At, Color? Tint)> marks) => StripMarkup(text, marks, null);

    /// <summary>As above; "[b]" and "[/b]" are taken out too, their places going to <paramref name="bolds"/> when given.</summary>
    public static string StripMarkup(string text, List<(int At, Color? Tint)> marks, List<(int At, bool On)>? bolds)
    {
        marks.Clear();
        bolds?.Clear();
        if (text.IndexOf('[') < 0) return text;
        System.Text.StringBuilder? sb = null;
        var stack = new List<Color>();
        int copied = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '[') continue;
            int close = text.IndexOf(']', i + 1);
            if (close < 0) break;
            int len = close - i - 1;
            Color? change;
            if ((len == 1 && text[i + 1] == 'b') || (len == 2 && text[i + 1] == '/' && text[i + 2] == 'b'))
            {
                sb ??= new System.Text.StringBuilder(text.Length);
                sb.Append(text, copied, i - copied);
                copied = close + 1;
                bolds?.Add((sb.Length, len == 1));
                i = close;
                continue;
            }
            if ((len == 1 && text[i + 1] == '-') || (len == 4 && string.CompareOrdinal(text, i + 1, "/url", 0, 4) == 0))
            {
                if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                change = stack.Count > 0 ? stack[^1] : null;
            }
            else if (len > 4 && string.CompareOrdinal(text, i + 1, "url=", 0, 4) == 0)
            {
                // A link: its text is drawn in the link colour; what it opens is the caller's.
                stack.Add(LinkColour);
                change = LinkColour;
            }
            else if ((len == 6 || len == 8) && Color.TryParseHex(text.Substring(i + 1, len), out var c))
            {
                stack.Add(c);
                change = c;
            }
            else continue;
            sb ??= new System.Text.StringBuilder(text.Length);
            sb.Append(text, copied, i - copied);
            copied = close + 1;
            marks.Add((sb.Length, change));
            i = close;
        }
        if (sb is null) return text;
        sb.Append(text, copied, text.Length - copied);
        return sb.ToString();
    }

    void BuildRuns(UIFont font, float size)
    {
        runs.Clear();
        if (marks.Count == 0 && bolds.Count == 0) return;
        for (int li = 0; li < lineCount; li++)
        {
            var l = lines[li];
            int end = l.Start + l.Length, at = l.Start;
            while (at < end)
            {
                Color? tint = null;
                bool bold = false;
                int next = end;
                foreach (var m in marks)
                {
                    if (m.At <= at) tint = m.Tint;
                    else { next = Math.Min(next, m.At); break; }
                }
                foreach (var b in bolds)
                {
                    if (b.At <= at) bold = b.On;
                    else { next = Math.Min(next, b.At); break; }
                }
                if (next > at)
                    runs.Add(new Run(li, shown.Substring(at, next - at), font.Width(shown, l.Start, at - l.Start, size), font.Width(shown, at, next - at, size), tint, bold));
                at = next;
            }
        }
    }

    protected internal override void Emit(DrawList draw, in WidgetFrame f)
    {
        Layout();
        if (lineCount == 0 || shown.Length == 0) return;
        var color = FinalColor(Color, f.Alpha);
        if (color.A == 0) return;
        var r = f.Rect;
        float lineH = usedSize * f.ScaleY;
        float top = r.Y + (r.Height - lineCount * lineH) / 2f;
        for (int i = 0; i < lineCount; i++)
        {
            float w = lines[i].Width * f.ScaleX;
            float x = alignment switch
            {
                UITextAlignment.Left => r.X,
                UITextAlignment.Right => r.XMax - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            if (runs.Count == 0)
            {
                draw.Text(lineTexts[i], new Rect(x, top + i * lineH, w, lineH), lineH, color, f.Rotation, f.Path);
                continue;
            }
            foreach (var run in runs)
            {
                if (run.Line != i) continue;
                var c = run.Tint is { } t ? FinalColor(new Color(t.R, t.G, t.B, (byte)(t.A * Color.A / 255)), f.Alpha) : color;
                var at = new Rect(x + run.X * f.ScaleX, top + i * lineH, run.Width * f.ScaleX, lineH);
                draw.Text(run.Text, at, lineH, c, f.Rotation, f.Path);
                if (run.Bold) draw.Text(run.Text, at with { X = at.X + BoldShift(lineH) }, lineH, c, f.Rotation, f.Path);
            }
        }
    }

    /// <summary>How far a bold run's second stroke sits to the right: a twenty-fourth of the line, at least a pixel.</summary>
    public static float BoldShift(float lineHeight) => MathF.Max(1f, lineHeight / 24f);

    public override void ReadLayout(LayoutSettings s)
    {
        base.ReadLayout(s);
        if (s.TryString("text", out var t)) { text = t; ownText = textFromChars = false; }
        if (s.TryString("key", out var k)) { key = k; if (k.Length > 0) text = Localization.Get(k); }
        if (s.TryFloat("fontSize", out var fs)) FontSize = fs;
        if (s.TryEnum<UILabelOverflow>("overflow", out var o)) overflow = o;
        if (s.TryEnum<UITextAlignment>("alignment", out var a)) alignment = a;
    }
}
