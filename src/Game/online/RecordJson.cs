using System.Text;
using System.Text.Json;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The JSON forms of the facade's records, read and written member by member. The "type" member only marks the
/// text as a record of that kind; nothing here ever picks a class by it.
/// </summary>
internal static class RecordJson
{
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static bool IsOfType(string? json, string typeName) =>
        !string.IsNullOrEmpty(json) && json.Contains(typeName, StringComparison.Ordinal);

    /// <summary>The members of a JSON object; null for text that is not one.</summary>
    public static Dictionary<string, JsonElement>? Object(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) map[p.Name] = p.Value.Clone();
            return map;
        }
        catch (JsonException) { return null; }
    }

    public static string? Text(Dictionary<string, JsonElement> o, string key) =>
        o.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static bool TryNumber(Dictionary<string, JsonElement> o, string key, out double value)
    {
        value = 0;
        return o.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value);
    }

    public static bool TryBool(Dictionary<string, JsonElement> o, string key, out bool value)
    {
        value = false;
        if (!o.TryGetValue(key, out var v) || v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = v.GetBoolean();
        return true;
    }

    /// <summary>A JSON object of text values; null when the member is missing or not an object.</summary>
    public static Dictionary<string, string>? TextMap(Dictionary<string, JsonElement> o, string key)
    {
        if (!o.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Object) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in v.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String) map[p.Name] = p.Value.GetString()!;
        return map;
    }

    public static string Write(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static void WriteMap(Utf8JsonWriter w, string name, Dictionary<string, string>? map)
    {
        if (map == null) { w.WriteNull(name); return; }
        w.WriteStartObject(name);
        foreach (var (k, v) in map) w.WriteString(k, v);
        w.WriteEndObject();
    }

    /// <summary>A text value written as it is ("customData" and "extras" are opaque texts).</summary>
    public static void WriteText(Utf8JsonWriter w, string name, string? value)
    {
        if (value == null) w.WriteNull(name);
        else w.WriteString(name, value);
    }

    public static Dictionary<string, object?>? ToDictionary(string? json) =>
        string.IsNullOrEmpty(json) ? null : NBJson.Deserialize(json) as Dictionary<string, object?>;

    /// <summary>A map of text values read from a profile attribute's JSON text; null for empty or bad text.</summary>
    public static Dictionary<string, string>? AttributeMap(string? text)
    {
        if (string.IsNullOrEmpty(text) || NBJson.Deserialize(text) is not Dictionary<string, object?> o) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in o) map[k] = NBJson.TextForm(v) ?? "";
        return map;
    }
}
