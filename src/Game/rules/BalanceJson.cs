using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorvanguard.Game.Rules;

/// <summary>
/// The reader of the balance files: public fields by exact name, enumerations as numbers, unknown keys ignored,
/// absent keys at the constructor's values. The serializer's own field support keeps the start-up load cheap
/// (the engine's general reader goes through reflection for every field).
/// </summary>
public static class BalanceJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        IgnoreReadOnlyProperties = true,
    };

    /// <summary>Reads a new object; throws on malformed text or a value of the wrong kind.</summary>
    public static T? Read<T>(string json) => string.IsNullOrWhiteSpace(json) ? default : JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Reads UTF-8 bytes (a leading byte-order mark is skipped) without decoding them to text first.</summary>
    public static T? Read<T>(byte[] utf8)
    {
        var span = utf8.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return span.IsEmpty ? default : JsonSerializer.Deserialize<T>(span, Options);
    }

    /// <summary>The same from UTF-8 bytes, for a type known at run time.</summary>
    public static object? Read(byte[] utf8, Type type)
    {
        var span = utf8.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return span.IsEmpty ? null : JsonSerializer.Deserialize(span, type, Options);
    }

    public static object? Read(string json, Type type) => string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize(json, type, Options);

    public static string Write(object value, bool indented = true) =>
        JsonSerializer.Serialize(value, value.GetType(), new JsonSerializerOptions(Options) { WriteIndented = indented });
}
