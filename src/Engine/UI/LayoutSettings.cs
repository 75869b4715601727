/*
 * Typed, by-name access to one JSON object of a layout, as used by the components' ReadLayout
 * methods. A typed reader goes through Get, which looks the name up and records it as read, then
 * checks the JSON kind and either converts the value or hands a message to Bad. False therefore
 * means absent, null or malformed, and only the last adds to Problems. Unread and Problems are
 * complete only after the component has done its reading.
 */
using System.Numerics;
using System.Text.Json;

namespace Qorvanguard.Engine;

/// <summary>
/// The settings of one component (or of a node's geometry) in a layout file, read by name. Remembers which
/// names were read, so the content check can name settings nobody reads, and collects values that do not parse.
/// </summary>
public sealed class LayoutSettings
{
    /// <summary>
    /// A JsonElement is a view into its JsonDocument, so that document must stay undisposed while
    /// settings are read.
    /// </summary>
    readonly JsonElement element;
    readonly HashSet<string> read = new(StringComparer.Ordinal);
    /// <summary>
    /// Names that Unread passes over although no reader asked for them; matched case-sensitively,
    /// like the JSON names.
    /// </summary>
    readonly HashSet<string> ignored;
    readonly List<string> problems = [];

    public LayoutSettings(JsonElement element, params string[] ignoredNames)
    {
        this.element = element;
        ignored = new HashSet<string>(ignoredNames, StringComparer.Ordinal);
    }

    public JsonElement Element => element;
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Names present in the node but read by no one.</summary>
    public IEnumerable<string> Unread()
    {
        // A lazy iterator: names are compared with the read set during enumeration, so enumerate
        // after the readers have run.
        if (element.ValueKind != JsonValueKind.Object) yield break;
        foreach (var p in element.EnumerateObject())
            if (!read.Contains(p.Name) && !ignored.Contains(p.Name)) yield return p.Name;
    }

    /// <summary>
    /// Does not count as a read, and is true for a property set to null, where the Try methods give
    /// false.
    /// </summary>
    public bool Has(string name) => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out _);

    bool Get(string name, out JsonElement value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(name, out value)) return false;
        // Recorded before the null check, so "size": null counts as read yet leaves the caller's
        // default in place.
        read.Add(name);
        return value.ValueKind != JsonValueKind.Null;
    }

    /// <summary>
    /// Returns false so that a reader can record the problem and fail in one statement.
    /// </summary>
    bool Bad(string name, string expected)
    {
        problems.Add("\"" + name + "\" is not " + expected);
        return false;
    }

    public bool TryFloat(string name, out float value)
    {
        value = 0f;
        if (!Get(name, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Number) { value = v.GetSingle(); return true; }
        return Bad(name, "a number");
    }

    public bool TryInt(string name, out int value)
    {
        value = 0;
        if (!Get(name, out var v)) return false;
        // TryGetInt32 refuses fractions and values beyond 32 bits, so 1.5 and 3000000000 are both
        // reported.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value)) return true;
        return Bad(name, "a whole number");
    }

    public bool TryBool(string name, out bool value)
    {
        value = false;
        if (!Get(name, out var v)) return false;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = v.GetBoolean(); return true; }
        return Bad(name, "true or false");
    }

    public bool TryString(string name, out string value)
    {
        value = "";
        if (!Get(name, out var v)) return false;
        if (v.ValueKind == JsonValueKind.String) { value = v.GetString() ?? ""; return true; }
        return Bad(name, "a text");
    }

    /// <summary>[x, y].</summary>
    public bool TryVector(string name, out Vector2 value)
    {
        value = default;
        if (!Get(name, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
        {
            value = new Vector2(v[0].GetSingle(), v[1].GetSingle());
            return true;
        }
        return Bad(name, "[x, y]");
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public bool TryColor(string name, out Color value)
    {
        value = Color.White;
        if (!Get(name, out var v)) return false;
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out value)) return true;
        return Bad(name, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    /// <summary>An enumeration member by name (case-insensitive).</summary>
    public bool TryEnum<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        if (!Get(name, out var v)) return false;
        // Enum.TryParse also accepts numeric text such as "99"; IsDefined rejects numbers that
        // match no member.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(v.GetString(), true, out value) && Enum.IsDefined(value)) return true;
        return Bad(name, "one of " + string.Join(", ", Enum.GetNames<T>()));
    }

    /// <summary>
    /// Does no kind check and records no problem; UIButton calls it just to mark "onClick" as read.
    /// </summary>
    public bool TryElement(string name, out JsonElement value) => Get(name, out value);
}
