using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// Strict reads of reply values for the quest and achievement records: a required key that is missing, or a value
/// of another JSON kind than the record names, throws FormatException, which the response reports as the
/// request's failure rather than keeping half a record.
/// </summary>
public static class BackendRead
{
    public static object? Required(Dictionary<string, object?> o, string key) =>
        o.TryGetValue(key, out var v) ? v : throw new FormatException("No \"" + key + "\"");

    /// <summary>A text or null; another kind fails.</summary>
    public static string? Text(object? v, string key) => v switch
    {
        null => null,
        string s => s,
        _ => throw new FormatException("\"" + key + "\" is not a text"),
    };

    public static bool Flag(object? v, string key) => v is bool b ? b : throw new FormatException("\"" + key + "\" is not a boolean");

    public static long Whole(object? v, string key) => v is long l ? l : throw new FormatException("\"" + key + "\" is not a whole number");

    public static Dictionary<string, object?> Map(object? v, string key) =>
        v as Dictionary<string, object?> ?? throw new FormatException("\"" + key + "\" is not an object");

    public static List<object?> List(object? v, string key) =>
        v as List<object?> ?? throw new FormatException("\"" + key + "\" is not an array");

    /// <summary>A date in the client's default format, its offset applied, as UTC.</summary>
    public static DateTime Date(object? v, string key) =>
        v is string s && DateTimeOffset.TryParseExact(s, NBManager.DEFAULT_DATE_FORMAT, NBManager.ci, DateTimeStyles.None, out var t)
            ? t.UtcDateTime
            : throw new FormatException("\"" + key + "\" is not a date in the format " + NBManager.DEFAULT_DATE_FORMAT);

    /// <summary>Present and not null.</summary>
    public static bool Has(Dictionary<string, object?> o, string key, out object? v) => o.TryGetValue(key, out v) && v is not null;
}
