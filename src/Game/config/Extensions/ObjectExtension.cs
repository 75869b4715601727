using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Extensions;

/// <summary>Engine-object tests, the engine JSON hash, and the typed cell read and write of the tables.</summary>
public static class ObjectExtension
{
    public const string EngineObjectType = "Engine.Object";

    /// <summary>A reference that is set and, for engine objects, not destroyed.</summary>
    public static bool isNotNone(this object? x) => x is EngineObject eo ? eo : x is not null;

    /// <summary>A 32-bit hash of the engine JSON text, stable across runs (the runtime's string hash is not).</summary>
    public static int GetEngineHash(this object x) => StableHash(FieldJson.ToJson(x));

    public static int StableHash(string? text)
    {
        int h = 0;
        foreach (var c in text ?? "") h = unchecked(h * 31 + c);
        return h;
    }

    /// <summary>A cell's text for its type string.</summary>
    public static string ToString(object value, string typeString)
    {
        ArgumentNullException.ThrowIfNull(value);
        return typeString switch
        {
            "Engine.Color" when value is Color c => c.ToHex(),
            "Engine.Vector3" when value is System.Numerics.Vector3 v => v.ToStringVector(),
            _ => value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value.ToString() ?? "",
        };
    }

    /// <summary>A cell's value for its type string; unknown type strings give the text itself.</summary>
    public static object? ToValue(string? text, string? typeString)
    {
        switch (typeString)
        {
            case "System.Boolean": return text.ToBool();
            case "System.Int32": return text.ToInt();
            case "System.Single": return text.ToFloat();
            case "Engine.Color": return text.ToColor();
            case "Engine.Vector3": return text.ToVector();
        }
        if (typeString is not null && typeString.StartsWith("Enum:", StringComparison.Ordinal))
        {
            var e = TypeRegistry.FindEnum(typeString[5..]);
            return e is null ? text : Enum.ToObject(e, text.ToInt());
        }
        return text;
    }
}
