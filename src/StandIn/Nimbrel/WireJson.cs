using System.Globalization;
using System.Text;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The stand-in's JSON writer. The client reads a number written without a point as a whole number and one with a
/// point as a floating number, and refuses the other kind: so whole numbers are written as digits and floating
/// numbers always carry a point ("5.0", "1.0E+20"), which the framework's writer does not guarantee.
/// </summary>
public static class WireJson
{
    /// <summary>A stored reply object read back: its members in order, each value as its exact JSON text.</summary>
    public static WireObject ReadObject(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var o = new WireObject();
        foreach (var p in doc.RootElement.EnumerateObject()) o.Set(p.Name, new WireRaw(p.Value.GetRawText()));
        return o;
    }

    public static string Write(object? value)
    {
        var sb = new StringBuilder(256);
        Append(sb, value);
        return sb.ToString();
    }

    public static void Append(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: AppendString(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case double d: sb.Append(Floating(d)); break;
            case float f: sb.Append(Floating(f)); break;
            case WireRaw raw: sb.Append(raw.Json); break;
            case WireObject obj:
                sb.Append('{');
                for (int i = 0; i < obj.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    AppendString(sb, obj[i].Key);
                    sb.Append(':');
                    Append(sb, obj[i].Value);
                }
                sb.Append('}');
                break;
            case System.Collections.IEnumerable list:
                sb.Append('[');
                bool first = true;
                foreach (var item in list)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Append(sb, item);
                }
                sb.Append(']');
                break;
            default: throw new ArgumentException("no wire form for " + value.GetType().Name);
        }
    }

    /// <summary>A floating number with a point; non-finite values have no JSON form and are written as null.</summary>
    public static string Floating(double d)
    {
        if (!double.IsFinite(d)) return "null";
        var s = d.ToString("R", CultureInfo.InvariantCulture);
        if (s.Contains('.', StringComparison.Ordinal)) return s;
        int e = s.IndexOf('E', StringComparison.Ordinal);
        return e < 0 ? s + ".0" : s.Insert(e, ".0");
    }

    static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
