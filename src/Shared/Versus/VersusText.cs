using System.Globalization;

namespace Qorvanguard.Game.Versus;

/// <summary>Reading and writing the packed versus texts: invariant numbers, a format error for anything unreadable.</summary>
public static class VersusText
{
    /// <summary>Largest text read from another player's data; anything longer is refused before it is split.</summary>
    public const int MaxOpponentText = 16 * 1024;

    /// <summary>The fields of a text in which every field is followed by the separator (a final unclosed field is kept).</summary>
    public static string[] Split(string text, string separator)
    {
        var parts = text.Split(separator);
        return text.EndsWith(separator, StringComparison.Ordinal) ? parts[..^1] : parts;
    }

    public static int Int(string[] parts, int index, string what) => (int)Long(parts, index, what, int.MinValue, int.MaxValue);

    public static long Long(string[] parts, int index, string what, long min = long.MinValue, long max = long.MaxValue)
    {
        if (index >= parts.Length) throw new FormatException($"{what}: field {index} is missing");
        if (!long.TryParse(parts[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) || v < min || v > max)
            throw new FormatException($"{what}: field {index} \"{parts[index]}\" is not an integer");
        return v;
    }

    public static double Double(string[] parts, int index, string what)
    {
        if (index >= parts.Length) throw new FormatException($"{what}: field {index} is missing");
        if (!double.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
            throw new FormatException($"{what}: field {index} \"{parts[index]}\" is not a number");
        return v;
    }

    public static void Require(string[] parts, int count, string what)
    {
        if (parts.Length < count) throw new FormatException($"{what}: {parts.Length} fields, {count} required");
    }

    public static void Cap(string text, string what)
    {
        if (text.Length > MaxOpponentText) throw new FormatException($"{what}: {text.Length} characters, more than {MaxOpponentText}");
    }

    public static string I(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Doubles as up to 15 significant digits (1000/60 is 16.6666666666667).</summary>
    public static string D(double v) => v.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>Another player's free text must not carry the separators' lead character.</summary>
    public static string Clean(string? s) => s?.Replace("^", "") ?? "";
}
