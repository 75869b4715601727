/*
 * Turns a decoded binary graph into plain maps, lists and simple values. Read decodes the bytes
 * into records and passes the root to Value, which picks a conversion by record kind; Map, List
 * and Primitives unwrap containers and call Value again for what they hold. The depth passed along
 * bounds that recursion, and an unsupported shape ends the whole read with an exception, so no
 * partial map is returned.
 */
using System.Formats.Nrbf;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// Reads the legacy binary server copy: an [MS-NRBF] graph whose root is a map from text to value. Only maps with
/// text keys, lists, arrays, texts, numbers and booleans are taken; any other class in the graph refuses the whole
/// copy. Nothing is ever bound to a type by its name: the graph is read as records, not instantiated.
/// </summary>
public static class LegacySaveReader
{
    const string DictionaryPrefix = "System.Collections.Generic.Dictionary`2";
    const string ListPrefix = "System.Collections.Generic.List`1";
    /// <summary>
    /// Counts calls into nested values, not just containers the player would see: with the root map
    /// at 0, a list stored in it is at 1, the list's inner array at 2 and its elements at 3. Depth
    /// 32 is still read, 33 throws.
    /// </summary>
    const int MaxDepth = 32;

    /// <summary>The root map; a graph of another shape throws <see cref="InvalidDataException"/>.</summary>
    public static Dictionary<string, object?> Read(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        SerializationRecord root;
        // These decoder failures become InvalidDataException, so a caller meets the same type for
        // unreadable bytes as for a refused shape.
        try { root = NrbfDecoder.Decode(stream, leaveOpen: true); }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or NotSupportedException or EndOfStreamException or FormatException)
        {
            throw new InvalidDataException("not a readable binary save: " + e.Message, e);
        }
        return Value(root, 0) as Dictionary<string, object?> ?? throw new InvalidDataException("the binary save's root is no map");
    }

    static object? Value(object? raw, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException("binary save nested too deep");
        switch (raw)
        {
            case null: return null;
            case string or bool or int or long or short or byte or sbyte or ushort or uint or ulong or float or double or decimal or char:
                return raw;
            // Unwrapping a primitive record adds no depth, as it is the same value in another
            // form.
            case PrimitiveTypeRecord p: return Value(p.Value, depth);
            // The map and list cases must stay ahead of the general ClassRecord case below, which
            // would otherwise refuse them.
            case ClassRecord c when c.TypeName.FullName.StartsWith(DictionaryPrefix, StringComparison.Ordinal): return Map(c, depth);
            case ClassRecord c when c.TypeName.FullName.StartsWith(ListPrefix, StringComparison.Ordinal): return List(c, depth);
            case SZArrayRecord<SerializationRecord> a: return a.GetArray().Select(x => Value(x, depth + 1)).ToList();
            case SZArrayRecord<string> a: return a.GetArray().Cast<object?>().ToList();
            case ArrayRecord a when a.Rank == 1 && a.TypeName.FullName is "System.Int32[]" or "System.Int64[]" or "System.Double[]"
                or "System.Single[]" or "System.Boolean[]" or "System.Byte[]" or "System.Int16[]":
                return Primitives(a, depth);
            case ClassRecord c: throw new InvalidDataException("the binary save holds a " + c.TypeName.FullName);
            case SerializationRecord r: throw new InvalidDataException("the binary save holds a record of kind " + r.RecordType);
            default: throw new InvalidDataException("the binary save holds a " + raw.GetType().Name);
        }
    }

    static List<object?> Primitives(ArrayRecord a, int depth)
    {
        var array = a.TypeName.FullName switch
        {
            "System.Int32[]" => (Array)a.GetArray(typeof(int[])),
            "System.Int64[]" => a.GetArray(typeof(long[])),
            "System.Double[]" => a.GetArray(typeof(double[])),
            "System.Single[]" => a.GetArray(typeof(float[])),
            "System.Boolean[]" => a.GetArray(typeof(bool[])),
            "System.Byte[]" => a.GetArray(typeof(byte[])),
            _ => a.GetArray(typeof(short[])),
        };
        // Each number or boolean is boxed, so a primitive array gives the same List<object?> as
        // the other arrays and List can take either.
        var list = new List<object?>(array.Length);
        foreach (var item in array) list.Add(Value(item, depth + 1));
        return list;
    }

    static Dictionary<string, object?> Map(ClassRecord dict, int depth)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        // A map stored without this member is read as empty rather than refused.
        if (!dict.HasMember("KeyValuePairs")) return map;
        if (dict.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
            throw new InvalidDataException("a binary map without its entries");
        foreach (var element in pairs.GetArray())
        {
            if (element is not ClassRecord pair) throw new InvalidDataException("a binary map entry of another kind");
            var key = Value(pair.GetRawValue("key"), depth + 1) as string ?? throw new InvalidDataException("a binary map key that is no text");
            // As the old reader did: a repeated key keeps what the map has.
            map.TryAdd(key, Value(pair.GetRawValue("value"), depth + 1));
        }
        return map;
    }

    static List<object?> List(ClassRecord list, int depth)
    {
        int size = list.GetInt32("_size");
        // The inner array can be longer than the list: three items in an array of four give size
        // 3, and the unused last slot is cut off below. Contents that convert to no list count as
        // empty, which passes only with size 0.
        var items = Value(list.GetRawValue("_items"), depth + 1) as List<object?> ?? [];
        if (size < 0 || size > items.Count) throw new InvalidDataException("a binary list of a bad size");
        return items.GetRange(0, size);
    }
}
