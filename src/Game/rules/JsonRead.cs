using System.Text.Json.Nodes;

namespace Qorvanguard.Game.Rules;

/// <summary>Reading values out of saved JSON that is outside input: keys in any letter case, none for a value of the wrong kind.</summary>
public static class JsonRead
{
    /// <summary>The value under the key, or under the older key it was once saved as.</summary>
    public static JsonNode? Get(JsonObject o, string key, string? oldKey = null)
    {
        foreach (var (k, v) in o)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase) || (oldKey != null && string.Equals(k, oldKey, StringComparison.OrdinalIgnoreCase)))
                return v;
        return null;
    }

    /// <summary>A finite number; none for text, infinities and other kinds.</summary>
    public static double? Number(JsonNode? n) => n is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? d : null;

    /// <summary>A whole number within the 32-bit range.</summary>
    public static int? Int(JsonNode? n) =>
        Number(n) is { } d && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : null;

    public static float? Float(JsonNode? n) => Number(n) is { } d ? (float)d : null;

    public static bool? Bool(JsonNode? n) => n is JsonValue v && v.TryGetValue(out bool b) ? b : null;

    public static string? Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
