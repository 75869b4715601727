using System.Globalization;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Events;

/// <summary>
/// The lenient reading of league configuration values shared by the event records: a key counts only with a
/// non-null value, texts are read in the invariant culture, and a number that must be read but cannot stops the
/// read with a <see cref="FormatException"/>.
/// </summary>
internal static class EventConfig
{
    public static bool Has(Dictionary<string, object?>? d, string key, out object value)
    {
        if (d != null && d.TryGetValue(key, out var v) && v != null) { value = v; return true; }
        value = null!;
        return false;
    }

    /// <summary>The value's text form: texts as they are, numbers invariant, objects and lists none.</summary>
    public static string? Text(object? v) => NBJson.TextForm(v);

    /// <summary>A whole number written in the value's text; anything else is malformed.</summary>
    public static int Whole(object? v, string what)
    {
        var s = Text(v)?.Trim();
        if (s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        throw new FormatException(what + ": \"" + (s ?? "?") + "\" is not a whole number");
    }

    /// <summary>A whole number, or false when the text is not one.</summary>
    public static bool TryWhole(string? s, out int n) =>
        int.TryParse(s?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n);

    /// <summary>A number read in single precision and widened, as the configuration's limits are compared.</summary>
    public static bool TrySingle(string? s, out double value)
    {
        if (float.TryParse(s?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { value = f; return true; }
        value = 0;
        return false;
    }

    /// <summary>A JSON integer (a whole double counts); anything else is absent.</summary>
    public static bool TryInteger(object? v, out int n)
    {
        switch (v)
        {
            case long l when l is >= int.MinValue and <= int.MaxValue: n = (int)l; return true;
            case double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue: n = (int)d; return true;
            default: n = 0; return false;
        }
    }
}
