using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// Reads untyped JSON values as the plain values the layer's getters expect: whole numbers as long, other numbers
/// as double, then bool, string, null, List of object and Dictionary of string to object. Writes a value by its
/// run-time type.
/// </summary>
public sealed class JsonValueConverter : JsonConverter<object>
{
    public override bool HandleNull => true;

    public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return null;
            case JsonTokenType.True: return true;
            case JsonTokenType.False: return false;
            case JsonTokenType.String: return reader.GetString();
            case JsonTokenType.Number:
                return reader.TryGetInt64(out var l) ? (object)l : reader.GetDouble();
            case JsonTokenType.StartArray:
            {
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    list.Add(Read(ref reader, typeToConvert, options));
                return list;
            }
            case JsonTokenType.StartObject:
            {
                var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString() ?? "";
                    reader.Read();
                    dict[key] = Read(ref reader, typeToConvert, options);
                }
                return dict;
            }
            default: throw new JsonException("Unexpected JSON token " + reader.TokenType);
        }
    }

    public override void Write(Utf8JsonWriter writer, object? value, JsonSerializerOptions options)
    {
        if (value is null) { writer.WriteNullValue(); return; }
        var type = value.GetType();
        if (type == typeof(object)) { writer.WriteStartObject(); writer.WriteEndObject(); return; }
        JsonSerializer.Serialize(writer, value, type, options);
    }
}
