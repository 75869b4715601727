using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The client's JSON reader: objects become maps, arrays lists, a number written without a point or exponent a
/// 64-bit integer and any other number a double, so readers can tell the kinds apart and refuse the wrong one.
/// A text that is not JSON gives null.
/// </summary>
public static class NBJson
{
    public static object? Deserialize(string? text) => Deserialize(text, out _);

    /// <summary>As <see cref="Deserialize(string?)"/>, with the reader's own failure text when it could not read.</summary>
    public static object? Deserialize(string? text, out string? failure)
    {
        failure = null;
        if (string.IsNullOrEmpty(text)) return null;
        // The save's reader makes the same kinds: long for whole numbers, double for the rest.
        try { return Player.Save.SaveJson.Read(text); }
        catch (JsonException e) { failure = e.Message; return null; }
    }

    public static Dictionary<string, object?>? Map(this Dictionary<string, object?> o, string key) =>
        o.TryGetValue(key, out var v) ? v as Dictionary<string, object?> : null;

    public static List<object?>? List(this Dictionary<string, object?> o, string key) =>
        o.TryGetValue(key, out var v) ? v as List<object?> : null;

    public static string? Text(this Dictionary<string, object?> o, string key) =>
        o.TryGetValue(key, out var v) ? v as string : null;

    /// <summary>A whole-number field; a floating number there is a failed read.</summary>
    public static bool TryWhole(this Dictionary<string, object?> o, string key, out long value)
    {
        if (o.TryGetValue(key, out var v) && v is long l) { value = l; return true; }
        value = 0;
        return false;
    }

    /// <summary>A floating-number field; a whole number there is a failed read.</summary>
    public static bool TryFloating(this Dictionary<string, object?> o, string key, out double value)
    {
        if (o.TryGetValue(key, out var v) && v is double d) { value = d; return true; }
        value = 0;
        return false;
    }

    /// <summary>A flat value's text form: texts unchanged, numbers invariant, booleans "True"/"False", null null.</summary>
    public static string? TextForm(object? v) => v switch
    {
        null => null,
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        _ => null,
    };

    /// <summary>A number, whole or floating, or a number written as text (invariant form).</summary>
    public static bool TryNumber(object? v, out double value)
    {
        switch (v)
        {
            case long l: value = l; return true;
            case double d: value = d; return true;
            case string s: return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            default: value = 0; return false;
        }
    }
}
