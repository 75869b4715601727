using System.Collections;
using System.Globalization;
using System.Text;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// The minimal JSON writer and parser of the save dictionary and its sections. The writer is compact, keeps map
/// order and escapes every character outside 32..126, so its text is printable ASCII (the local file enciphers
/// ASCII bytes). The parser gives ordered string-keyed maps, lists, strings, long for whole numbers, double for the
/// rest, bool and null; malformed text throws <see cref="FormatException"/>.
/// </summary>
public static class MiniJson
{
    // Server data is outside input: nesting this deep is no save of ours.
    const int MaxDepth = 64;

    public static string Serialize(object? value)
    {
        var sb = new StringBuilder(256);
        Write(sb, value);
        return sb.ToString();
    }

    /// <summary>
    /// The text of an object written by <see cref="Serialize"/> with one more entry at its end: what serialising the
    /// map with that key added last gives, without writing the rest again.
    /// </summary>
    public static string AppendEntry(string objectText, string key, object? value)
    {
        if (objectText.Length < 2 || objectText[0] != '{' || objectText[^1] != '}') throw new ArgumentException("not an object's text", nameof(objectText));
        var sb = new StringBuilder(objectText.Length + key.Length + 64);
        sb.Append(objectText, 0, objectText.Length - 1);
        if (objectText.Length > 2) sb.Append(',');
        WriteString(sb, key);
        sb.Append(':');
        Write(sb, value);
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// The text <see cref="Serialize"/> gives for a map whose values' texts are already written, in the given order:
    /// the map is not written again.
    /// </summary>
    public static string ObjectOf(IReadOnlyDictionary<string, string> texts)
    {
        int length = 2;
        foreach (var (key, text) in texts) length += key.Length + text.Length + 4;
        var sb = new StringBuilder(length);
        sb.Append('{');
        bool first = true;
        foreach (var (key, text) in texts)
        {
            if (!first) sb.Append(',');
            first = false;
            WriteString(sb, key);
            sb.Append(':').Append(text);
        }
        return sb.Append('}').ToString();
    }

    public static void Write(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: WriteString(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case char c: WriteString(sb, c.ToString()); break;
            case Enum en: sb.Append(Convert.ToInt64(en, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); break;
            case int or long or short or byte or sbyte or ushort or uint or ulong:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            case float f: WriteReal(sb, f); break;
            case double d: WriteReal(sb, d); break;
            case decimal m: sb.Append(m.ToString(CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                sb.Append('{');
                bool first = true;
                foreach (DictionaryEntry entry in map)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    sb.Append(':');
                    Write(sb, entry.Value);
                }
                sb.Append('}');
                break;
            case IEnumerable items:
                sb.Append('[');
                bool firstItem = true;
                foreach (var item in items)
                {
                    if (!firstItem) sb.Append(',');
                    firstItem = false;
                    Write(sb, item);
                }
                sb.Append(']');
                break;
            default: WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); break;
        }
    }

    // Not-a-number and the infinities have no JSON form; they are written as 0 rather than break the file.
    static void WriteReal(StringBuilder sb, double d) =>
        sb.Append(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "0");

    /// <summary>A JSON string with only the quote, the backslash and \b \f \n \r \t escaped, and any other character outside 32..126 as lower-case \u.</summary>
    internal static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c < 32 || c > 126) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>One JSON value of the whole text (surrounding white space allowed).</summary>
    public static object? Deserialize(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var p = new Parser(json);
        var value = p.ReadValue(0);
        p.SkipWhite();
        if (!p.AtEnd) throw p.Error("text after the value");
        return value;
    }

    /// <summary>The text as an object; null when it holds another kind of value. Malformed text throws.</summary>
    public static Dictionary<string, object?>? DeserializeObject(string json) => Deserialize(json) as Dictionary<string, object?>;

    sealed class Parser(string text)
    {
        int pos;

        public bool AtEnd => pos >= text.Length;

        public FormatException Error(string what) => new("JSON: " + what + " at " + pos.ToString(CultureInfo.InvariantCulture));

        public void SkipWhite()
        {
            while (pos < text.Length && text[pos] is ' ' or '\t' or '\n' or '\r') pos++;
        }

        public object? ReadValue(int depth)
        {
            if (depth > MaxDepth) throw Error("nesting too deep");
            SkipWhite();
            if (AtEnd) throw Error("missing value");
            char c = text[pos];
            switch (c)
            {
                case '{': return ReadObject(depth);
                case '[': return ReadArray(depth);
                case '"': return ReadString();
                case 't': Expect("true"); return true;
                case 'f': Expect("false"); return false;
                case 'n': Expect("null"); return null;
                default:
                    if (c == '-' || (c >= '0' && c <= '9')) return ReadNumber();
                    throw Error("unexpected '" + c + "'");
            }
        }

        void Expect(string word)
        {
            if (string.CompareOrdinal(text, pos, word, 0, word.Length) != 0) throw Error("expected " + word);
            pos += word.Length;
        }

        Dictionary<string, object?> ReadObject(int depth)
        {
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            pos++;
            SkipWhite();
            if (pos < text.Length && text[pos] == '}') { pos++; return map; }
            while (true)
            {
                SkipWhite();
                if (AtEnd || text[pos] != '"') throw Error("expected a key");
                var key = ReadString();
                SkipWhite();
                if (AtEnd || text[pos] != ':') throw Error("expected ':'");
                pos++;
                map[key] = ReadValue(depth + 1);
                SkipWhite();
                if (AtEnd) throw Error("unterminated object");
                if (text[pos] == ',') { pos++; continue; }
                if (text[pos] == '}') { pos++; return map; }
                throw Error("expected ',' or '}'");
            }
        }

        List<object?> ReadArray(int depth)
        {
            var list = new List<object?>();
            pos++;
            SkipWhite();
            if (pos < text.Length && text[pos] == ']') { pos++; return list; }
            while (true)
            {
                list.Add(ReadValue(depth + 1));
                SkipWhite();
                if (AtEnd) throw Error("unterminated array");
                if (text[pos] == ',') { pos++; continue; }
                if (text[pos] == ']') { pos++; return list; }
                throw Error("expected ',' or ']'");
            }
        }

        string ReadString()
        {
            pos++;
            var sb = new StringBuilder();
            while (true)
            {
                if (AtEnd) throw Error("unterminated string");
                char c = text[pos++];
                if (c == '"') return sb.ToString();
                if (c != '\\') { sb.Append(c); continue; }
                if (AtEnd) throw Error("unterminated escape");
                char e = text[pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (pos + 4 > text.Length
                            || !int.TryParse(text.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                            throw Error("bad \\u escape");
                        sb.Append((char)code);
                        pos += 4;
                        break;
                    default: throw Error("bad escape \\" + e);
                }
            }
        }

        object ReadNumber()
        {
            int start = pos;
            if (text[pos] == '-') pos++;
            bool real = false;
            while (pos < text.Length)
            {
                char c = text[pos];
                if (c >= '0' && c <= '9') { pos++; continue; }
                if (c is '.' or 'e' or 'E' or '+' or '-') { real = true; pos++; continue; }
                break;
            }
            var span = text.AsSpan(start, pos - start);
            if (!real && long.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)) return l;
            if (double.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return d;
            throw Error("bad number");
        }
    }
}
