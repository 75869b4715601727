using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Qorvanguard.Game.Config.Extensions;

/// <summary>Text tests and conversions shared by the whole game. Numbers are read in the invariant culture.</summary>
public static class stringExtension
{
    const NumberStyles FloatStyles = NumberStyles.Float | NumberStyles.AllowThousands | NumberStyles.AllowTrailingSign | NumberStyles.AllowParentheses;
    static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(1);

    public static bool isNotEmpty(this string? s) => !string.IsNullOrEmpty(s);

    public static bool isNullOrEmpty(this string? s) => string.IsNullOrEmpty(s);

    public static bool ToBool(this string? s) => bool.TryParse(s?.Trim(), out var b) && b;

    public static int ToInt(this string? s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

    public static float ToFloat(this string? s) =>
        float.TryParse(s, FloatStyles, CultureInfo.InvariantCulture, out var f) ? f : 0f;

    /// <summary>The type registered under that name; none for an empty or unregistered name.</summary>
    public static Type? ToType(this string? name) => TypeRegistry.Find(name);

    public static List<string> GetComponents(this string? s, char ch) =>
        string.IsNullOrEmpty(s) ? [] : [.. s.Split(ch)];

    public static bool hasComponent(this string? s, string part, char ch) => GetComponents(s, ch).Contains(part);

    public static string GetComponent(this string? s, int index, char ch)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var parts = GetComponents(s, ch);
        return index < parts.Count ? parts[index] : "";
    }

    public static string GetTruncated(this string s, char ch)
    {
        int i = s.IndexOf(ch);
        return i < 0 ? s : s[(i + 1)..];
    }

    /// <summary>The text form of a local time that <see cref="GetSecondsPased"/> reads back (whole seconds).</summary>
    public static string ToTimeText(DateTime time) => time.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole seconds from the local time written in the text to now; 0 for text that does not parse.</summary>
    public static int GetSecondsPased(this string? time)
    {
        if (!DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.None, out var then)) return 0;
        double secs = (WallClock.Now() - then).TotalSeconds;
        return secs >= int.MaxValue ? int.MaxValue : secs <= int.MinValue ? int.MinValue : (int)secs;
    }

    public static string GetVerifiedMeta(this string m)
    {
        ArgumentNullException.ThrowIfNull(m);
        if (!m.StartsWith('[')) m = "[" + m;
        if (!m.EndsWith(']')) m += "]";
        return m;
    }

    /// <summary>The meta pattern for a separator. The entry run is atomic: the same matches, without the exponential backtracking on unclosed input.</summary>
    public static string MetaPattern(string separator)
    {
        var s = Regex.Escape(separator);
        var cls = new StringBuilder();
        foreach (var c in separator) (char.IsLetterOrDigit(c) ? cls : cls.Append('\\')).Append(c);
        return @"\[((?:(?>([^" + cls + @"\[\]]+))" + s + @"?)*)\]";
    }

    /// <summary>One list of entries per bracketed group: '[a:1;b:2][c:3]' gives [a:1, b:2] and [c:3].</summary>
    public static List<List<string>> GetSimplifiedGroups(this string s, string pattern)
    {
        var groups = new List<List<string>>();
        s = GetVerifiedMeta(s);
        if (s.Length == 0) return groups;
        try
        {
            foreach (Match m in Regex.Matches(s, pattern, RegexOptions.None, MatchTimeout))
            {
                var entries = new List<string>();
                foreach (Capture c in m.Groups[2].Captures) entries.Add(c.Value);
                groups.Add(entries);
            }
        }
        catch (RegexMatchTimeoutException)
        {
            Qorvanguard.Engine.EngineLog.Warning("meta text too complex to read: " + s.Length + " characters");
            groups.Clear();
        }
        return groups;
    }
}
