namespace Qorvanguard.Engine;

/// <summary>Breaks a text into lines: at its own line breaks, and at spaces (or inside a word too long for a line) when a width is given.</summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/>; maxWidth &lt;= 0 breaks only at the text's own line breaks. Returns the widest line.</summary>
    public static float Break(UIFont font, string text, float size, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        float widest = 0f;
        int lineStart = 0;
        while (true)
        {
            int end = text.IndexOf('\n', lineStart);
            if (end < 0) end = text.Length;
            int paragraphEnd = end > lineStart && text[end - 1] == '\r' ? end - 1 : end;
            widest = MathF.Max(widest, BreakParagraph(font, text, lineStart, paragraphEnd, size, maxWidth, lines));
            if (end >= text.Length) break;
            lineStart = end + 1;
        }
        return widest;
    }

    static float BreakParagraph(UIFont font, string text, int start, int end, float size, float maxWidth, List<TextLine> lines)
    {
        if (maxWidth <= 0f || start == end)
        {
            float w = font.Width(text, start, end - start, size);
            lines.Add(new TextLine(start, end - start, w));
            return w;
        }
        float widest = 0f;
        int lineStart = start;
        while (lineStart < end)
        {
            float width = 0f;
            int lastSpace = -1;
            int i = lineStart;
            for (; i < end; i++)
            {
                float a = font.Advance(text[i]) * size;
                if (text[i] == ' ') lastSpace = i;
                if (width + a > maxWidth && i > lineStart && text[i] != ' ') break;
                width += a;
            }
            int lineEnd, next;
            if (i >= end) { lineEnd = end; next = end; }
            else if (lastSpace > lineStart) { lineEnd = lastSpace; next = lastSpace + 1; }
            else { lineEnd = i; next = i; } // a word wider than the line is cut where it overflows
            while (lineEnd > lineStart && text[lineEnd - 1] == ' ') lineEnd--;
            float lw = font.Width(text, lineStart, lineEnd - lineStart, size);
            lines.Add(new TextLine(lineStart, lineEnd - lineStart, lw));
            widest = MathF.Max(widest, lw);
            while (next < end && text[next] == ' ') next++;
            lineStart = next;
        }
        return widest;
    }
}
