using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorvanguard.Engine;

/// <summary>A colour in data is its hex text, "RRGGBB" or "RRGGBBAA" with or without '#', as layouts write it.</summary>
internal sealed class ColorHexConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (!Color.TryParseHex(text, out var colour)) throw new JsonException("a colour is hex text such as \"#FFD870\", not " + (text ?? reader.TokenType.ToString()));
        return colour;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue($"#{value.R:X2}{value.G:X2}{value.B:X2}{value.A:X2}");
}
