using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The screens' small shared helpers: parsing that never depends on the device's language, range tests, text
/// comparisons, colour helpers, real-time waits and a depth-first child search.
/// </summary>
public static class UIUtility
{
    public static int ParseStrToInt(string? text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static long ParseStrToInt64(string? text, long fallback) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static bool ParseStrToBool(string? text, bool fallback) => bool.TryParse(text, out var v) ? v : fallback;

    // "." is the decimal point everywhere; a thousands separator or "," makes the text unreadable (the fallback).
    const NumberStyles Decimal = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    public static double ParseStrToDouble(string? text, double fallback) =>
        double.TryParse(text, Decimal, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static float ParseStrToFloat(string? text, float fallback) =>
        float.TryParse(text, Decimal, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    /// <summary>The member named by the trimmed text (letter case counts), or of that decimal value; else the fallback.</summary>
    public static T ParseEnum<T>(T fallback, string? text) where T : struct, Enum
    {
        var t = text?.Trim();
        if (string.IsNullOrEmpty(t)) return fallback;
        if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return (T)Enum.ToObject(typeof(T), n);
        return Enum.TryParse<T>(t, false, out var v) && Enum.IsDefined(v) ? v : fallback;
    }

    public static bool ValueIsInBetween(float value, float min, float max) => min < value && value < max;
    public static bool ValueIsInBetweenInclusive(float value, float min, float max) => min <= value && value <= max;

    public static bool TextEquals(string? a, string? b) => string.Equals(a?.Trim().ToLowerInvariant(), b?.Trim().ToLowerInvariant(), StringComparison.Ordinal);

    public static bool TextContains(string? a, string? b) => (a?.Trim().ToLowerInvariant() ?? "").Contains(b?.Trim().ToLowerInvariant() ?? "", StringComparison.Ordinal);

    public static void ShuffleList<T>(IList<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = Rand.Range(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Channels 0–255 and an alpha 0–1 (not divided).</summary>
    public static Color ColorConvert(int r, int g, int b, float alpha = 1f) => new((byte)Math.Clamp(r, 0, 255), (byte)Math.Clamp(g, 0, 255), (byte)Math.Clamp(b, 0, 255), (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f));

    public static Color ColorMultiply(Color c, float factor) =>
        new((byte)Math.Clamp((int)MathF.Round(c.R * factor), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * factor), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.B * factor), 0, 255), c.A);

    /// <summary>Waits real (unscaled) seconds frame by frame; a duration of 0 or less ends at once.</summary>
    public static IEnumerator WaitForRealSeconds(float seconds)
    {
        if (seconds <= 0f) yield break;
        float end = Time.RealtimeSinceStartup + seconds;
        while (Time.RealtimeSinceStartup < end) yield return null;
    }

    /// <summary>The transform itself when it bears the name, else the first match depth first; none without one.</summary>
    public static Transform? FindChild(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindChild(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// A movie by file name, confined to the content's "Movies" folder: a name with a folder part, "..", or a rooted
    /// path is refused. There is no movie player: the name is logged and the routine ends after a frame.
    /// </summary>
    public static IEnumerator PlayMovie(string fileName)
    {
        if (MoviePath(fileName) is not { } path)
        {
            EngineLog.Warning("PlayMovie: refused the movie name " + fileName);
            yield break;
        }
        EngineLog.Info("Attempting to play movie: " + path);
        yield return WaitEndOfFrame.Instance;
    }

    public static string? MoviePath(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(fileName)
            || fileName.IndexOfAny(['/', '\\']) >= 0 || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        return "Movies/" + fileName;
    }

    /// <summary>One "KEY: k, VALUE: v" line per entry, indented; a nested dictionary follows its line 3 blanks deeper.</summary>
    public static string PrintOutDictionary(IDictionary<string, object?> dict, int indent = 0)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (key, value) in dict)
        {
            sb.Append(' ', Math.Max(0, indent)).Append("KEY: ").Append(key).Append(", VALUE: ");
            string? text = value is null ? null : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
            sb.Append(string.IsNullOrEmpty(text) ? "(NULL)" : text).Append('\n');
            if (value is IDictionary<string, object?> inner) sb.Append(PrintOutDictionary(inner, indent + 3));
        }
        return sb.ToString();
    }

    public static string PrintOutDictionary(IDictionary<string, string> dict)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (key, value) in dict) sb.Append("KEY: ").Append(key).Append(", VALUE: ").Append(value).Append('\n');
        return sb.ToString();
    }

    /// <summary>v without its part along the plane's normal.</summary>
    public static System.Numerics.Vector3 ProjectToPlane(System.Numerics.Vector3 v, System.Numerics.Vector3 n)
    {
        var unit = n.LengthSquared() > 0f ? System.Numerics.Vector3.Normalize(n) : System.Numerics.Vector3.Zero;
        return v - unit * System.Numerics.Vector3.Dot(v, unit);
    }

    /// <summary>v turned into the plane, keeping its length; along the normal it falls back to (−n.x, n.y, −n.z).</summary>
    public static System.Numerics.Vector3 RotateToPlane(System.Numerics.Vector3 v, System.Numerics.Vector3 n)
    {
        var p = ProjectToPlane(v, n);
        if (p.Length() < 0.00001f) p = new System.Numerics.Vector3(-n.X, n.Y, -n.Z);
        return p.LengthSquared() > 0f ? System.Numerics.Vector3.Normalize(p) * v.Length() : System.Numerics.Vector3.Zero;
    }
}
