using System.Formats.Nrbf;
using System.Text;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// The one object graph the layer's binary stores hold: a Dictionary of string to boxed value (int, bool, float,
/// long, double, string or null), in the [MS-NRBF] layout the platform's binary formatter gives it. Reading goes
/// only through the safe NRBF decoder and accepts only that shape; writing is our own, for exactly that shape.
/// </summary>
public static class NrbfDictionaryFormat
{
    const string CoreLib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    const string StringArg = "[System.String, " + CoreLib + "]";
    const string ObjectArg = "[System.Object, " + CoreLib + "]";
    const string DictionaryType = "System.Collections.Generic.Dictionary`2[" + StringArg + "," + ObjectArg + "]";
    const string ComparerType = "System.Collections.Generic.GenericEqualityComparer`1[" + StringArg + "]";
    const string PairType = "System.Collections.Generic.KeyValuePair`2[" + StringArg + "," + ObjectArg + "]";

    // Record types, binary type and primitive type codes of [MS-NRBF] 2.1.2.
    const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, BinaryObjectString = 6,
        BinaryArray = 7, MemberPrimitiveTyped = 8, MemberReference = 9, ObjectNull = 10, MessageEnd = 11;
    const byte TypePrimitive = 0, TypeString = 1, TypeObject = 2, TypeSystemClass = 3;
    const byte PrimBoolean = 1, PrimDouble = 6, PrimInt32 = 8, PrimInt64 = 9, PrimSingle = 11;

    /// <summary>The whole graph, from the stream header to the message-end record.</summary>
    public static byte[] Write(IReadOnlyCollection<KeyValuePair<string, object?>> entries)
    {
        var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true);
        int nextId = 1;
        int rootId = nextId++, comparerId = nextId++, arrayId = nextId++;

        w.Write(SerializedStreamHeader);
        w.Write(rootId); w.Write(-1); w.Write(1); w.Write(0);

        w.Write(SystemClassWithMembersAndTypes);
        w.Write(rootId); w.Write(DictionaryType);
        w.Write(4);
        w.Write("Version"); w.Write("Comparer"); w.Write("HashSize"); w.Write("KeyValuePairs");
        w.Write(TypePrimitive); w.Write(TypeSystemClass); w.Write(TypePrimitive); w.Write(TypeSystemClass);
        w.Write(PrimInt32); w.Write(ComparerType); w.Write(PrimInt32); w.Write(PairType + "[]");
        w.Write(entries.Count);
        w.Write(MemberReference); w.Write(comparerId);
        w.Write(HashSize(entries.Count));
        w.Write(MemberReference); w.Write(arrayId);

        w.Write(SystemClassWithMembersAndTypes);
        w.Write(comparerId); w.Write(ComparerType); w.Write(0);

        w.Write(BinaryArray);
        w.Write(arrayId); w.Write((byte)0); w.Write(1); w.Write(entries.Count);
        w.Write(TypeSystemClass); w.Write(PairType);

        int pairMetadataId = 0;
        foreach (var (key, value) in entries)
        {
            int pairId = nextId++;
            if (pairMetadataId == 0)
            {
                pairMetadataId = pairId;
                w.Write(SystemClassWithMembersAndTypes);
                w.Write(pairId); w.Write(PairType);
                w.Write(2); w.Write("key"); w.Write("value");
                w.Write(TypeString); w.Write(TypeObject);
            }
            else
            {
                w.Write(ClassWithId); w.Write(pairId); w.Write(pairMetadataId);
            }
            w.Write(BinaryObjectString); w.Write(nextId++); w.Write(key ?? throw new ArgumentException("null key"));
            WriteValue(w, value, ref nextId);
        }

        w.Write(MessageEnd);
        w.Flush();
        return buffer.ToArray();
    }

    static void WriteValue(BinaryWriter w, object? value, ref int nextId)
    {
        switch (value)
        {
            case null: w.Write(ObjectNull); break;
            case string s: w.Write(BinaryObjectString); w.Write(nextId++); w.Write(s); break;
            case int i: w.Write(MemberPrimitiveTyped); w.Write(PrimInt32); w.Write(i); break;
            case bool b: w.Write(MemberPrimitiveTyped); w.Write(PrimBoolean); w.Write(b); break;
            case float f: w.Write(MemberPrimitiveTyped); w.Write(PrimSingle); w.Write(f); break;
            case long l: w.Write(MemberPrimitiveTyped); w.Write(PrimInt64); w.Write(l); break;
            case double d: w.Write(MemberPrimitiveTyped); w.Write(PrimDouble); w.Write(d); break;
            default: throw new NotSupportedException("The store keeps no value of type " + value.GetType().Name);
        }
    }

    // The formatter writes its bucket count; any positive size rebuilds the table, a prime keeps it like the original.
    static int HashSize(int count)
    {
        if (count == 0) return 0;
        for (int n = Math.Max(3, count) | 1; ; n += 2)
        {
            bool prime = true;
            for (int d = 3; d * d <= n; d += 2) if (n % d == 0) { prime = false; break; }
            if (prime) return n;
        }
    }

    /// <summary>
    /// The dictionary of one graph, read up to its message-end record (bytes after it are ignored); null when the
    /// graph is of any other shape. A damaged stream throws.
    /// </summary>
    public static Dictionary<string, object?>? Read(Stream stream)
    {
        var root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (root is not ClassRecord dict || !dict.TypeNameMatches(typeof(Dictionary<string, object>))) return null;
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!dict.HasMember("KeyValuePairs")) return result;
        if (dict.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs) return null;
        foreach (var element in pairs.GetArray())
        {
            if (element is not ClassRecord pair || !pair.TypeNameMatches(typeof(KeyValuePair<string, object>))) return null;
            var key = pair.GetString("key");
            if (key is null) return null;
            if (!TryValue(pair.GetRawValue("value"), out var value)) return null;
            result[key] = value;
        }
        return result;
    }

    static bool TryValue(object? raw, out object? value)
    {
        value = raw switch
        {
            PrimitiveTypeRecord p => p.Value,
            _ => raw,
        };
        return value is null or string or int or bool or float or long or double;
    }
}
