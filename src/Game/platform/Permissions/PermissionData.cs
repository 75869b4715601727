using System.Text;
using System.Text.Json;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Permissions;

/// <summary>
/// One permission's state as the permission plug-in reports it. The selective answer (a JSON array) fills the
/// public fields by member name; the single-permission answer (a JSON object read as a dictionary) fills the
/// fields its keys name.
/// </summary>
public sealed class PermissionData
{
    public const string KEY_PERMISSION = "permission";
    public const string KEY_GRANT_RESULT = "grantResult";
    public const string KEY_IS_RATIONAL_ASKED = "isRationalAsked";
    public const string KEY_CAN_SHOW_RATIONAL_DIALOG = "canShowRationalDialog";
    public const string KEY_IS_EXIT_CLICKED = "isExitClicked";

    internal string? permission;
    internal bool isRationalAsked;
    internal bool isExitClicked;
    Dictionary<string, object?>? dict;

    public string? displayableName;
    public string? name;
    public bool hasAskedAlready;
    public bool isRequired;
    public bool canShowRationalDialog;

    public bool CanShowRationalDialog => canShowRationalDialog;

    public PermissionData() { }

    /// <summary>Builds a record from the single-permission answer; the grant result is not read.</summary>
    public PermissionData(Dictionary<string, object?>? answer)
    {
        dict = answer;
        if (answer is null || answer.Count == 0) return;
        permission = TextOf(answer, KEY_PERMISSION);
        isRationalAsked = FlagOf(answer, KEY_IS_RATIONAL_ASKED);
        canShowRationalDialog = FlagOf(answer, KEY_CAN_SHOW_RATIONAL_DIALOG);
        isExitClicked = FlagOf(answer, KEY_IS_EXIT_CLICKED);
    }

    internal string? Permission => permission;
    internal IReadOnlyDictionary<string, object?>? Answer => dict;

    static string? TextOf(Dictionary<string, object?> d, string key) => Util.GetValueFromDictonary(d, key);

    static bool FlagOf(Dictionary<string, object?> d, string key) =>
        bool.TryParse(TextOf(d, key), out var flag) && flag;

    /// <summary>The selective answer: an array of records; null when the text is not such an array.</summary>
    public static PermissionData[]? ParseArray(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var list = new List<PermissionData>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return null;
                var record = new PermissionData();
                foreach (var m in e.EnumerateObject())
                {
                    // Member names match case-insensitively, as the layer's JSON reader does.
                    switch (m.Name.ToLowerInvariant())
                    {
                        case "displayablename": record.displayableName = StringOf(m.Value); break;
                        case "name": record.name = StringOf(m.Value); break;
                        case "hasaskedalready": record.hasAskedAlready = BoolOf(m.Value); break;
                        case "isrequired": record.isRequired = BoolOf(m.Value); break;
                        case "canshowrationaldialog": record.canShowRationalDialog = BoolOf(m.Value); break;
                    }
                }
                list.Add(record);
            }
            return list.ToArray();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>A JSON object as a dictionary of plain values (text, bool, long, double, nested text); null when it is not an object.</summary>
    public static Dictionary<string, object?>? ParseObject(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var d = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var m in doc.RootElement.EnumerateObject()) d[m.Name] = PlainValue(m.Value);
            return d;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static object? PlainValue(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => v.TryGetInt64(out var l) ? l : v.GetDouble(),
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => v.GetRawText(),
    };

    static string? StringOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Null => null,
        _ => v.GetRawText(),
    };

    static bool BoolOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => bool.TryParse(v.GetString(), out var b) && b,
        _ => throw new FormatException("not a boolean: " + v.GetRawText()),
    };

    /// <summary>The public fields and the rationale property as compact JSON, null members left out.</summary>
    public override string ToString()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            if (displayableName is not null) w.WriteString("displayableName", displayableName);
            if (name is not null) w.WriteString("name", name);
            w.WriteBoolean("hasAskedAlready", hasAskedAlready);
            w.WriteBoolean("isRequired", isRequired);
            w.WriteBoolean("canShowRationalDialog", canShowRationalDialog);
            w.WriteBoolean("CanShowRationalDialog", CanShowRationalDialog);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
