using System.Numerics;
using StbTrueTypeSharp;

namespace Qorvanguard.Engine;

/// <summary>
/// Horizontal metrics of a TrueType font, read from the font file itself so text measures the same with and
/// without a window: the window backend places every glyph where these advances say. A font size is the
/// distance from the highest ascender to the lowest descender, in the caller's units; one line is one size high.
/// No kerning, so a glyph's place depends only on the glyphs before it.
/// </summary>
public sealed class UIFont
{
    public const string DefaultPath = "Fonts/DejaVuSans.ttf";
    const int FastRange = 0x250;

    static UIFont? defaultFont;
    static string? defaultFile, defaultRoot;

    readonly StbTrueType.stbtt_fontinfo? info;
    readonly float unitsToSize;
    readonly float[] fast = new float[FastRange];
    readonly Dictionary<int, float> slow = [];

    /// <summary>How far the highest ascender stands above the baseline, for a font size of 1.</summary>
    public float Ascent { get; } = 0.8f;

    /// <summary>The font file, or null for the fallback metrics (no font file was found).</summary>
    public string? File { get; }

    UIFont(string? file, byte[]? data)
    {
        File = file;
        if (data is not null)
        {
            info = StbTrueType.CreateFont(data, 0);
            if (info is not null)
            {
                int ascent, descent, gap;
                unsafe { StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &gap); }
                unitsToSize = 1f / Math.Max(1, ascent - descent);
                Ascent = ascent * unitsToSize;
            }
        }
        for (int c = 0; c < FastRange; c++) fast[c] = -1f;
    }

    /// <summary>The bundled font under the current content root (loaded once per root).</summary>
    public static UIFont Default
    {
        get
        {
            // Measured every frame for every text: the path is joined only when the resources root changes.
            var root = App.ResourcesPath;
            if (defaultFont is not null && string.Equals(defaultRoot, root, StringComparison.Ordinal)) return defaultFont;
            var file = Path.Combine(root, DefaultPath);
            defaultRoot = root;
            defaultFile = file;
            defaultFont = FromFile(file);
            return defaultFont;
        }
    }

    public static UIFont FromFile(string file)
    {
        if (!System.IO.File.Exists(file))
        {
            EngineLog.Warning("UIFont: no font at " + file + "; texts are measured with fixed advances");
            return new UIFont(null, null);
        }
        var font = new UIFont(file, System.IO.File.ReadAllBytes(file));
        if (font.info is null) EngineLog.Warning("UIFont: " + file + " is not a TrueType font; texts are measured with fixed advances");
        return font;
    }

    /// <summary>How far the pen moves after this character, for a font size of 1.</summary>
    public float Advance(int codepoint)
    {
        if (codepoint >= 0 && codepoint < FastRange)
        {
            var a = fast[codepoint];
            if (a < 0f) fast[codepoint] = a = Read(codepoint);
            return a;
        }
        if (!slow.TryGetValue(codepoint, out var v)) slow[codepoint] = v = Read(codepoint);
        return v;
    }

    float Read(int codepoint)
    {
        if (codepoint == '\n' || codepoint == '\r') return 0f;
        if (info is null) return 0.5f;
        int advance, bearing;
        unsafe { StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &advance, &bearing); }
        return advance * unitsToSize;
    }

    /// <summary>Whether the font has a glyph for the character (the fallback metrics claim every one).</summary>
    public bool HasGlyph(int codepoint) => info is null || StbTrueType.stbtt_FindGlyphIndex(info, codepoint) != 0;

    /// <summary>Width of a run of one line's characters at a font size.</summary>
    public float Width(string text, int start, int length, float size)
    {
        float w = 0f;
        for (int i = start; i < start + length; i++) w += Advance(text[i]);
        return w * size;
    }

    public float Width(string text, float size) => Width(text, 0, text.Length, size);

    /// <summary>Widest line and total height of a text with its own line breaks.</summary>
    public Vector2 Measure(string text, float size)
    {
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (var c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0f; lines++; continue; }
            line += Advance(c);
        }
        return new Vector2(MathF.Max(widest, line) * size, lines * size);
    }
}
