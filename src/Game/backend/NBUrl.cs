using System.Text;

namespace Qorvanguard.Game.Backend;

/// <summary>The request frame's escaping: query and form values, path values, and the whole URI.</summary>
public static class NBUrl
{
    const string Listed = "&;:<>=?'/\\!#%+$,{}|^[]@\"`";
    const string UriKept = "-._~:/?#[]!$&'()*+,;=@";

    /// <summary>A field name or value: a space as "+" (queries) or "%20" (form bodies); bytes outside 32..126 and the listed characters as lower-case "%xx".</summary>
    public static string EscapeField(string? text, bool spaceAsPlus)
    {
        var sb = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(text ?? ""))
        {
            if (b == ' ') sb.Append(spaceAsPlus ? "+" : "%20");
            else if (b < 32 || b > 126 || Listed.Contains((char)b, StringComparison.Ordinal)) sb.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    /// <summary>A value placed in one path segment: "/", "?", "#" (and "%" itself) escaped so it cannot change the URL's structure.</summary>
    public static string EscapeSegment(string? value) =>
        (value ?? "").Replace("%", "%25", StringComparison.Ordinal).Replace("/", "%2F", StringComparison.Ordinal)
            .Replace("?", "%3F", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal);

    /// <summary>
    /// The whole URL: letters, digits and the URI's unreserved and reserved characters stay, escapes already made
    /// ("%" and two hex digits) stay, everything else becomes upper-case escapes of its UTF-8 bytes.
    /// </summary>
    public static string EscapeUri(string url)
    {
        var sb = new StringBuilder(url.Length + 16);
        for (int i = 0; i < url.Length; i++)
        {
            char c = url[i];
            if (c == '%' && i + 2 < url.Length && Uri.IsHexDigit(url[i + 1]) && Uri.IsHexDigit(url[i + 2])) { sb.Append(c); continue; }
            if (char.IsAsciiLetterOrDigit(c) || UriKept.Contains(c, StringComparison.Ordinal)) { sb.Append(c); continue; }
            int len = char.IsHighSurrogate(c) && i + 1 < url.Length ? 2 : 1;
            foreach (byte b in Encoding.UTF8.GetBytes(url.Substring(i, len))) sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            i += len - 1;
        }
        return sb.ToString();
    }

    /// <summary>A URL fit for a log line: the value of "secret_key" masked.</summary>
    public static string MaskSecret(string url) =>
        System.Text.RegularExpressions.Regex.Replace(url, "([?&]secret_key=)[^&]*", "$1***");

    /// <summary>A reply fit for a log line: the values of "password" and "session_token" keys masked.</summary>
    public static string MaskPasswords(string? reply) =>
        reply == null ? "" : System.Text.RegularExpressions.Regex.Replace(reply, "(\"(?:password|session_token)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", "$1\"***\"");
}
