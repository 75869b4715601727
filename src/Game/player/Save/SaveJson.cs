using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// The save's JSON form of loosely typed maps: objects become ordered string-keyed maps, arrays lists, whole numbers
/// long, other numbers double. Writing takes the same kinds (and any other integer, float, enum or bool).
/// </summary>
public static class SaveJson
{
    /// <summary>Reads one JSON value; malformed text throws <see cref="JsonException"/>.</summary>
    public static object? Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return Convert(doc.RootElement);
    }

    /// <summary>Reads a JSON object; null when the text holds another kind of value.</summary>
    public static Dictionary<string, object?>? ReadObject(string json) => Read(json) as Dictionary<string, object?>;

    static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject()) map[p.Name] = Convert(p.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (var item in e.EnumerateArray()) list.Add(Convert(item));
                return list;
            case JsonValueKind.String: return e.GetString();
            // Two returns: one conditional expression would widen the long to double.
            case JsonValueKind.Number:
                if (e.TryGetInt64(out long l)) return l;
                return e.GetDouble();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            default: return null;
        }
    }

    public static string Write(object? value)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Write(w, value);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case Enum en: w.WriteNumberValue(System.Convert.ToInt64(en, CultureInfo.InvariantCulture)); break;
            case int or long or short or byte or sbyte or ushort or uint: w.WriteNumberValue(System.Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case System.Collections.IDictionary map:
                w.WriteStartObject();
                foreach (System.Collections.DictionaryEntry entry in map)
                {
                    w.WritePropertyName(System.Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) Write(w, item);
                w.WriteEndArray();
                break;
            default: throw new ArgumentException("no JSON form for " + value.GetType().Name);
        }
    }
}
