using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>
/// The JSON reader of the remote-file protocol: public fields and properties by name (exact, else ignoring case),
/// unknown keys ignored, absent keys keep the type's defaults, enumerations from names or numbers.
/// </summary>
public static class CdnJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
    };

    public static object? Read(string? text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonSerializer.Deserialize(text, type, Options);
    }

    public static string Write(object? obj, Type type) => JsonSerializer.Serialize(obj, type, Options);
}
