using System.Collections;
using System.Globalization;

namespace Qorvanguard.Game.Rules;

/// <summary>
/// Reading the loosely typed packed maps of the stat records: numbers may arrive as numbers or as decimal text
/// with "." as separator, enumerations as member names or numbers. Bad values throw; the caller decides.
/// </summary>
public static class PackedValues
{
    public static IList? AsList(object? value) => value is IList list && value is not string ? list : null;

    public static IDictionary<string, object?>? AsMap(object? value) => value as IDictionary<string, object?>;

    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public static float ToFloat(object? value) => value switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        decimal m => (float)m,
        string s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new FormatException("not a number: " + Text(value)),
    };

    public static int ToInt(object? value) => value switch
    {
        int i => i,
        long l => checked((int)l),
        float or double or decimal => checked((int)ToFloat(value)),
        string s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => throw new FormatException("not an integer: " + Text(value)),
    };

    public static bool ToBool(object? value) => value switch
    {
        bool b => b,
        string s when s.Equals("true", StringComparison.OrdinalIgnoreCase) => true,
        string s when s.Equals("false", StringComparison.OrdinalIgnoreCase) => false,
        _ => throw new FormatException("not a boolean: " + Text(value)),
    };

    /// <summary>A member by its exact name, or by its number given as a number or as text.</summary>
    public static T ToEnum<T>(object? value) where T : struct, Enum
    {
        var text = Text(value);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return (T)Enum.ToObject(typeof(T), n);
        if (EnumNames<T>.TryParse(text, out var member)) return member;
        throw new FormatException("not a member of " + typeof(T).Name + ": " + text);
    }

    public static bool TryGet(IDictionary<string, object?>? map, string key, out object? value)
    {
        value = null;
        return map != null && map.TryGetValue(key, out value);
    }

    public static string GetText(IDictionary<string, object?>? map, string key) => TryGet(map, key, out var v) ? Text(v) : "";

    public static List<object?> List(params object?[] items) => [.. items];
}
