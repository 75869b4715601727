namespace Qorvanguard.Engine;

/// <summary>
/// How an immediate-mode GUI text is drawn in its rectangle: its font size and colour, its alignment (lines run from
/// the top), whether it wraps at the rectangle's width, whether the rectangle grows to the text in width or height,
/// and a background picture stretched over the rectangle.
/// </summary>
public sealed class GuiStyle
{
    public float FontSize = ImmediateGui.FontSize;
    public Color TextColor = Color.White;
    public UITextAlignment Alignment = UITextAlignment.Left;
    public bool WordWrap, StretchWidth, StretchHeight;
    public Texture? Background;

    readonly List<TextLine> lines = [];
    string[] lineTexts = new string[4];
    string? laidText;
    float laidWidth = -1f, laidSize, widest;

    /// <summary>A copy of the settings (not of the laid-out text).</summary>
    public GuiStyle Copy() => new()
    {
        FontSize = FontSize, TextColor = TextColor, Alignment = Alignment, WordWrap = WordWrap,
        StretchWidth = StretchWidth, StretchHeight = StretchHeight, Background = Background,
    };

    /// <summary>
    /// Draws the text in the rectangle, its background first, and answers the rectangle used. The text is laid out
    /// again only when it or the width changes, so a readout drawn every frame allocates nothing.
    /// </summary>
    public Rect Draw(DrawList draw, Rect rect, string text, string? path)
    {
        Layout(text, rect.Width);
        float height = lines.Count * FontSize;
        var used = new Rect(rect.X, rect.Y, StretchWidth ? MathF.Max(rect.Width, widest) : rect.Width, StretchHeight ? MathF.Max(rect.Height, height) : rect.Height);
        if (Background is { } back) draw.Image(back, used, Color.White, path is null ? null : path + "/back");
        for (int i = 0; i < lines.Count; i++)
        {
            float w = lines[i].Width;
            float x = Alignment switch
            {
                UITextAlignment.Center => used.X + (used.Width - w) * 0.5f,
                UITextAlignment.Right => used.X + used.Width - w,
                _ => used.X,
            };
            draw.Text(lineTexts[i], new System.Numerics.Vector2(x, used.Y + i * FontSize), FontSize, TextColor, path);
        }
        return used;
    }

    void Layout(string text, float width)
    {
        if (ReferenceEquals(text, laidText) && width == laidWidth && laidSize == FontSize) return;
        widest = TextLayout.Break(UIFont.Default, text, FontSize, WordWrap ? width : 0f, lines);
        if (lineTexts.Length < lines.Count) lineTexts = new string[lines.Count];
        for (int i = 0; i < lines.Count; i++)
            lineTexts[i] = lines[i].Start == 0 && lines[i].Length == text.Length ? text : text.Substring(lines[i].Start, lines[i].Length);
        (laidText, laidWidth, laidSize) = (text, width, FontSize);
    }
}
