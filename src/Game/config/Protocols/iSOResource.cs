using System.Collections;
using System.Globalization;
using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>
/// A built-in row table mapped to an object, a list (one element per row) or a dictionary (keyed by the "key"
/// column). Cells under an engine-object column that hold a table map to nested objects at the cell's reference row.
/// </summary>
public class iSOResource : ISynchronizeProtocol
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public object? GetObject(string path, Type type) =>
        Map(ModelContainer.FromResource(ProtocolFiles.WithoutExtension(path)), type, 0);

    public object? GetObject(ModelContainer? container, Type type) => Map(container, type, 0);

    static object? Map(object? v, Type? t, int row)
    {
        if (v is null) return null;
        if (t.IsList()) return ReadList((ModelContainer)v, t!);
        if (t.IsDictionary()) return ReadDictionary((ModelContainer)v, t!);
        if (t is null || !t.IsClass || t == typeof(string)) return v;
        EngineLog.Info(t.Name);
        return v is ModelContainer table ? ReadRow(t, table, row, null) : v;
    }

    static IList ReadList(ModelContainer table, Type t)
    {
        var list = (IList)t.GetNewInstance();
        var element = t.GetTemplateType();
        for (int i = 0; i < table.Count; i++)
            if (ReadRow(element, table, i, null) is { } item) list.Add(item);
        return list;
    }

    static IDictionary ReadDictionary(ModelContainer table, Type t)
    {
        var concrete = t.IsInterface ? typeof(Dictionary<,>).MakeGenericType(t.GetGenericArguments()) : t;
        var dict = (IDictionary)Activator.CreateInstance(concrete)!;
        var keyType = concrete.GetGenericArguments()[0];
        var valueType = concrete.GetDictionaryValueType();
        for (int i = 0; i < table.Count; i++)
        {
            object? key = null;
            var value = ReadRow(valueType, table, i, k => key = k);
            // A repeated key is an error for the caller: the table is broken.
            if (key is not null) dict.Add(ObjectExtensions.ConvertTo(key, keyType)!, value);
        }
        return dict;
    }

    static object ReadRow(Type t, ModelContainer table, int i, Action<object?>? keyCatcher)
    {
        var obj = t.GetNewInstance();
        foreach (var title in table.columnsName)
        {
            var fieldType = FindField(t, title)?.FieldType;
            var mapped = Map(table[i, title], fieldType, table.GetReferenceIndex(i, title));
            if (string.Equals(title, "key", StringComparison.OrdinalIgnoreCase))
            {
                keyCatcher?.Invoke(mapped);
                continue;
            }
            // A missing cell leaves the member at its default.
            if (mapped is null) continue;
            if (fieldType is { IsEnum: true }) mapped = EnumCell(fieldType, mapped.ToString()!);
            obj.SetFieldValue(title, mapped);
        }
        return obj;
    }

    /// <summary>
    /// An enumeration cell: a member's name in its exact case, or the decimal value of a declared member. Enum.Parse
    /// would also trim blanks, take "+1" and OR a comma list into a value no cell names.
    /// </summary>
    static object EnumCell(Type type, string text)
    {
        foreach (var name in Enum.GetNames(type))
            if (string.Equals(name, text, StringComparison.Ordinal)) return Enum.Parse(type, name);
        if (IsDecimal(text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            var value = Enum.ToObject(type, number);
            if (Enum.IsDefined(type, value)) return value;
        }
        throw new ArgumentException("'" + text + "' names no member of " + type.Name);
    }

    static bool IsDecimal(string text)
    {
        int start = text.StartsWith('-') ? 1 : 0;
        if (text.Length == start) return false;
        for (int i = start; i < text.Length; i++) if (!char.IsAsciiDigit(text[i])) return false;
        return true;
    }

    static FieldInfo? FindField(Type t, string name)
    {
        for (var cur = t; cur is not null; cur = cur.BaseType)
            if (cur.GetField(name, Fields | BindingFlags.DeclaredOnly) is { } f) return f;
        return null;
    }

    /// <summary>Writes the object's fields into the loaded built-in table (in memory only); plain values through the typed cell write.</summary>
    public void SetObject(object? obj, string path, Type type)
    {
        var table = ModelContainer.FromResource(ProtocolFiles.WithoutExtension(path));
        if (table is null || obj is null) return;
        WriteInto(table, obj);
    }

    static void WriteInto(ModelContainer table, object obj)
    {
        if (obj is IList list)
        {
            for (int k = 0; k < list.Count; k++) if (list[k] is { } item) WriteRow(table, item, k);
        }
        else if (obj.GetType().IsClass && obj is not string) WriteRow(table, obj, 0);
    }

    static void WriteRow(ModelContainer table, object item, int row)
    {
        if (row >= table.Count) return;
        foreach (var title in table.columnsName)
        {
            var field = FindField(item.GetType(), title);
            if (field is null || field.GetValue(item) is not { } value) continue;
            if (table[row, title] is ModelContainer nested)
            {
                if (value is IList) WriteInto(nested, value);
                else WriteRow(nested, value, table.GetReferenceIndex(row, title));
            }
            else if (value is not IDictionary && (value is string || !value.GetType().IsClass)) table[row, title] = value;
        }
    }
}
