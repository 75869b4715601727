using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Extensions;

/// <summary>Null and range tests, member access by name, hashing and the meta and flat text forms of records.</summary>
public static class ObjectExtensions
{
    public const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly JsonSerializerOptions HashJson = new()
    {
        IncludeFields = true,
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        Converters = { new JsonStringEnumConverter() },
    };

    public static bool isNotNull(this object? x) => x is not null;
    public static bool isNull(this object? x) => x is null;

    public static bool InRange(this int v, int min, int max) => min <= v && v <= max;
    public static bool InRange(this long v, long min, long max) => min <= v && v <= max;
    public static bool InRange(this float v, float min, float max) => min <= v && v <= max;
    public static bool InRange(this double v, double min, double max) => min <= v && v <= max;

    static Type TypeOf(object x) => x as Type ?? x.GetType();

    static FieldInfo? FindField(Type t, string name, BindingFlags flags)
    {
        // Private fields of base classes are only visible on their declaring type.
        for (var cur = t; cur is not null; cur = cur.BaseType)
            if (cur.GetField(name, flags | BindingFlags.DeclaredOnly) is { } f) return f;
        return null;
    }

    public static bool HasField(this object x, string name, BindingFlags flags = InstanceMembers) => FindField(TypeOf(x), name, flags) is not null;

    public static Type? GetFieldType(this object x, string name, BindingFlags flags = InstanceMembers) => FindField(TypeOf(x), name, flags)?.FieldType;

    public static object? GetFieldValue(this object x, string name, BindingFlags flags = InstanceMembers) => FindField(x.GetType(), name, flags)?.GetValue(x);

    /// <summary>The first field or property of that name (fields first), inherited ones included.</summary>
    public static MemberInfo? GetMemberInfo(this object x, string name, BindingFlags flags = InstanceMembers)
    {
        var t = TypeOf(x);
        if (FindField(t, name, flags) is { } f) return f;
        for (var cur = t; cur is not null; cur = cur.BaseType)
            if (cur.GetProperty(name, flags | BindingFlags.DeclaredOnly) is { } p && p.GetIndexParameters().Length == 0) return p;
        return null;
    }

    /// <summary>Stores a value into the data member of that name, converting it to the member's type; no such member: nothing.</summary>
    public static void SetFieldValue(this object x, string name, object? value, BindingFlags flags = InstanceMembers) =>
        TrySetFieldValue(x, name, value, flags);

    /// <summary>As <see cref="SetFieldValue"/>; false when no member has that name.</summary>
    public static bool TrySetFieldValue(this object x, string name, object? value, BindingFlags flags = InstanceMembers)
    {
        var member = GetMemberInfo(x, name, flags);
        if (member is null) return false;
        ArgumentNullException.ThrowIfNull(value);
        var type = member.GetMemberType()!;
        var converted = ConvertTo(value, type);
        switch (member)
        {
            case FieldInfo f: f.SetValue(x, converted); break;
            case PropertyInfo p when p.CanWrite: p.SetValue(x, converted); break;
        }
        return true;
    }

    /// <summary>The standard conversions in the invariant culture; a string takes the text, an enum its member by name.</summary>
    public static object? ConvertTo(object? value, Type type)
    {
        if (value is null || type.IsInstanceOfType(value)) return value;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum)
        {
            var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            foreach (var n in Enum.GetNames(target))
                if (string.Equals(n, text.Trim(), StringComparison.OrdinalIgnoreCase)) return Enum.Parse(target, n);
            // Tables keep enum cells as numbers once their markers are refined.
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return Enum.ToObject(target, number);
            return value;
        }
        try { return Convert.ChangeType(value, target, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return target == typeof(string) ? Convert.ToString(value, CultureInfo.InvariantCulture) : value;
        }
    }

    /// <summary>Base64 digest of a stable serialisation of the object's data members; equal members give equal texts.</summary>
    public static string GetHash<T>(this object x) where T : HashAlgorithm
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(x, x.GetType(), HashJson);
        using HashAlgorithm algorithm = typeof(T) == typeof(SHA256) ? SHA256.Create() : typeof(T) == typeof(MD5) ? MD5.Create()
            : throw new NotSupportedException("hash " + typeof(T).Name);
        return Convert.ToBase64String(algorithm.ComputeHash(bytes));
    }

    // --- meta and flat text ---

    static bool IsMetaValueType(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(decimal) || t == typeof(string);

    static IEnumerable<FieldInfo> MetaFields(Type t) =>
        t.GetFields(InstanceMembers | BindingFlags.DeclaredOnly)
         .Where(f => (f.IsPublic || f.IsDefined(typeof(METAAttribute))) && !f.Name.Contains('<'))
         .OrderBy(f => f.MetadataToken);

    static string Text(object v) => v switch
    {
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>'[name:value;...]' for a record, the records joined by the separator for a sequence.</summary>
    public static string ToMeta(this object x, string separator, char delimiter, bool includeAll = false)
    {
        if (x is IEnumerable seq and not string)
            return string.Join(separator, seq.Cast<object>().Select(e => ToMeta(e, separator, delimiter, includeAll)));
        var sb = new StringBuilder("[");
        bool first = true;
        foreach (var f in MetaFields(x.GetType()))
        {
            if (!IsMetaValueType(f.FieldType) || f.GetValue(x) is not { } v) continue;
            var text = Text(v);
            if (text.Length == 0) continue;
            if (!first) sb.Append(separator);
            sb.Append(f.Name).Append(delimiter).Append(text);
            first = false;
        }
        return sb.Append(']').ToString();
    }

    /// <summary>The values of the named fields joined by the delimiter; for a sequence each record followed by the separator.</summary>
    public static string ToRAW(this object x, string separator, char delimiter, IEnumerable<string> inclusion)
    {
        var names = inclusion as ICollection<string> ?? inclusion.ToList();
        if (x is IEnumerable seq and not string)
        {
            var sb = new StringBuilder();
            foreach (var e in seq) sb.Append(ToRAW(e, separator, delimiter, names)).Append(separator);
            return sb.ToString();
        }
        var values = new List<string>();
        foreach (var f in MetaFields(x.GetType()))
        {
            if (!names.Contains(f.Name) || !IsMetaValueType(f.FieldType)) continue;
            var v = f.GetValue(x);
            if (v is null) { values.Add(""); continue; }
            values.Add(f.FieldType.IsEnum ? Convert.ToInt64(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) : Text(v));
        }
        return string.Join(delimiter, values);
    }

    /// <summary>Sets the record's members from group <paramref name="index"/> of the meta text; true when any entry was stored.</summary>
    public static bool Initialize(this object x, string meta, int index, string separator, char delimiter)
    {
        var groups = meta.GetSimplifiedGroups(stringExtension.MetaPattern(separator));
        return index < groups.Count && InitializeFrom(x, groups[index], delimiter);
    }

    static bool InitializeFrom(object x, List<string> entries, char delimiter)
    {
        bool any = false;
        foreach (var entry in entries)
        {
            var pieces = entry.Split(delimiter);
            if (pieces.Length < 2) continue;
            try
            {
                any |= TrySetFieldValue(x, pieces[0].Trim(), pieces[1].Trim());
            }
            catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException or TargetException)
            {
                EngineLog.Warning(e.Message);
            }
        }
        return any;
    }

    /// <summary>Updates the list's elements from the groups from <paramref name="index"/> on, appending new ones past its end.</summary>
    public static void Construct<T>(this IList<T> list, string meta, int index, string separator, char delimiter) where T : new()
    {
        var groups = meta.GetSimplifiedGroups(stringExtension.MetaPattern(separator));
        if (groups.Count == 0 || groups.Count <= index) return;
        for (int i = index; i < groups.Count; i++)
        {
            if (i < list.Count && list[i] is { } existing) { InitializeFrom(existing, groups[i], delimiter); continue; }
            var item = new T();
            if (InitializeFrom(item!, groups[i], delimiter)) list.Add(item);
        }
    }
}
