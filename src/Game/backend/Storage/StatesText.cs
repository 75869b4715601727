using System.Security.Cryptography;
using System.Text;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The states format: [{"key":…,"value":…},…] with no whitespace; strings escape only the quote, the backslash,
/// \b \f \n \r \t, and every other character outside 32..126 as \u with four lower-case hex digits. The service
/// checks a SHA-1 over these exact bytes, so the framework's JSON writer (which escapes more, in upper case) will not do.
/// </summary>
public static class StatesText
{
    public static string Write(IEnumerable<KeyValuePair<string, string?>> states)
    {
        var sb = new StringBuilder("[");
        bool first = true;
        foreach (var (key, value) in states)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append("{\"key\":");
            AppendString(sb, key);
            sb.Append(",\"value\":");
            AppendString(sb, value);
            sb.Append('}');
        }
        return sb.Append(']').ToString();
    }

    public static string List(IEnumerable<string> texts)
    {
        var sb = new StringBuilder("[");
        bool first = true;
        foreach (var t in texts)
        {
            if (!first) sb.Append(',');
            first = false;
            AppendString(sb, t);
        }
        return sb.Append(']').ToString();
    }

    public static void AppendString(StringBuilder sb, string? s)
    {
        // The save's writer escapes exactly as the states format asks.
        if (s == null) sb.Append("null");
        else Player.Save.MiniJson.WriteString(sb, s);
    }

    /// <summary>40 lower-case hex digits of the SHA-1 of the text's UTF-8 bytes.</summary>
    public static string Checksum(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
}
