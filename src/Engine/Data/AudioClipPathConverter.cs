using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorvanguard.Engine;

/// <summary>
/// In data assets a clip is written as its resource path ("Audio/Clips/Audio_UI/UI_Button") and read back
/// through the resources; a path that finds no clip reads as null and is logged.
/// </summary>
internal sealed class AudioClipPathConverter : JsonConverter<AudioClip>
{
    public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        var path = reader.GetString();
        if (string.IsNullOrEmpty(path)) return null;
        var clip = Resources.Load<AudioClip>(path);
        if (clip is null) EngineLog.Warning("No audio clip at " + path);
        return clip;
    }

    public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options)
    {
        if (value.ResourcePath is { } path) writer.WriteStringValue(path);
        else writer.WriteNullValue();
    }
}
