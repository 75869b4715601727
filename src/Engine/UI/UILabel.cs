namespace Qorvanguard.Engine;

/// <summary>
/// A text in the bundled font. Lines are laid out only when the text, size or width changes; each frame emits
/// one text command per line (centred vertically in the widget, aligned horizontally). With a localisation key
/// the label shows the key's text and takes the new text when the language changes.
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

    public UIFont Font { get; set; } = null!;

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            // A text given by the caller replaces the template's key, so enabling the label later (a queued popup
            // shown after another) does not put the key's text back over it.
            if (key.Length > 0) { key = ""; Localization.Untrack(this); }
        }
    }

    /// <summary>A localisation key; setting one shows its text at once.</summary>
    public string Key
    {
        get => key;
        set
        {
            key = value ?? "";
            if (key.Length > 0) { text = Localization.Get(key); if (IsActiveAndEnabled) Localization.Track(this); }
            else Localization.Untrack(this);
        }
    }

    public float FontSize { get => fontSize; set => fontSize = MathF.Max(1f, value); }
    public UILabelOverflow Overflow { get => overflow; set => overflow = value; }
    public UITextAlignment Alignment { get => alignment; set => alignment = value; }

    /// <summary>The font size the text is drawn at after shrinking, in UI units.</summary>
    public float DrawnFontSize { get { Layout(); return usedSize; } }
    /// <summary>The laid-out text's width and height in UI units.</summary>
    public System.Numerics.Vector2 PrintedSize { get { Layout(); return new(textWidth, lineCount * usedSize); } }
    public int LineCount { get { Layout(); return lineCount; } }
    /// <summary>The text of a laid-out line.</summary>
    public string Line(int index) { Layout(); return lineTexts[index]; }

    UIFont CurrentFont => Font ??= UIFont.Default;

    protected internal override void OnEnable()
    {
        if (key.Length > 0) { Localization.Track(this); Relocalize(); }
    }

    protected internal override void OnDisable() => Localization.Untrack(this);
    protected internal override void OnDestroy() => Localization.Untrack(this);

    internal void Relocalize()
    {
        if (key.Length > 0) text = Localization.Get(key);
    }

    protected internal override void BeforePlace() => Layout();

    void Layout()
    {
        if (ReferenceEquals(laidText, text) && laidWidth == Width && laidHeight == Height && laidSize == fontSize && laidOverflow == overflow) return;
        var font = CurrentFont;
        float size = fontSize;
        switch (overflow)
        {
            case UILabelOverflow.Resize:
                textWidth = TextLayout.Break(font, text, size, 0f, lines);
                base.Width = textWidth;
                base.Height = lines.Count * size;
                break;
            case UILabelOverflow.Wrap:
                textWidth = TextLayout.Break(font, text, size, Width, lines);
                base.Height = lines.Count * size;
                break;
            case UILabelOverflow.Clamp:
                textWidth = TextLayout.Break(font, text, size, Width, lines);
                int fit = Math.Max(1, (int)MathF.Floor(Height / size + 0.001f));
                if (lines.Count > fit) lines.RemoveRange(fit, lines.Count - fit);
                break;
            default:
                textWidth = TextLayout.Break(font, text, size, Width, lines);
                while ((lines.Count * size > Height + 0.001f || textWidth > Width + 0.001f) && size > MinShrinkSize)
                {
                    size = MathF.Max(MinShrinkSize, size - 1f);
                    textWidth = TextLayout.Break(font, text, size, Width, lines);
                }
                break;
        }
        usedSize = size;
        lineCount = lines.Count;
        if (lineTexts.Length < lineCount) lineTexts = new string[lineCount];
        for (int i = 0; i < lineCount; i++)
        {
            var l = lines[i];
            lineTexts[i] = l.Start == 0 && l.Length == text.Length ? text : text.Substring(l.Start, l.Length);
        }
        laidText = text;
        laidWidth = Width;
        laidHeight = Height;
        laidSize = fontSize;
        laidOverflow = overflow;
    }

    protected internal override void Emit(DrawList draw, in WidgetFrame f)
    {
        Layout();
        if (lineCount == 0 || text.Length == 0) return;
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
            draw.Text(lineTexts[i], new Rect(x, top + i * lineH, w, lineH), lineH, color, f.Rotation, f.Path);
        }
    }

    public override void ReadLayout(LayoutSettings s)
    {
        base.ReadLayout(s);
        if (s.TryString("text", out var t)) text = t;
        if (s.TryString("key", out var k)) { key = k; if (k.Length > 0) text = Localization.Get(k); }
        if (s.TryFloat("fontSize", out var fs)) FontSize = fs;
        if (s.TryEnum<UILabelOverflow>("overflow", out var o)) overflow = o;
        if (s.TryEnum<UITextAlignment>("alignment", out var a)) alignment = a;
    }
}
