using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Qorvanguard.Engine;

/// <summary>
/// The engine's JSON utility: reads and writes the public fields and [Template] fields of an object,
/// compact, enumerations as numbers, no maps; properties are not part of the form. Unknown members are ignored.
/// Audio clips are written as their resource paths, colours as their hex text.
/// </summary>
public static class FieldJson
{
    static readonly JsonSerializerOptions Compact = Build(false);
    static readonly JsonSerializerOptions Pretty = Build(true);

    static JsonSerializerOptions Build(bool indented)
    {
        var resolver = new FieldsResolver();
        resolver.Modifiers.Add(FieldsOnly);
        return new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            WriteIndented = indented,
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            Converters = { new AudioClipPathConverter(), new ColorHexConverter() },
        };
    }

    /// <summary>
    /// A plain object type of ours gets an object form with its fields only: the default resolver would first build
    /// accessors for all its members, at run time, only for the field form to drop them. Anything it treats
    /// differently (a constructor to bind, callbacks, attributes of the serializer) goes through it as before.
    /// </summary>
    sealed class FieldsResolver : DefaultJsonTypeInfoResolver
    {
        public override JsonTypeInfo GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            if (!Plain(type)) return base.GetTypeInfo(type, options);
            var info = JsonTypeInfo.CreateJsonTypeInfo(type, options);
            if (info.Kind != JsonTypeInfoKind.Object) return base.GetTypeInfo(type, options);
            info.CreateObject = () => Activator.CreateInstance(type)!;
            AddFields(info);
            return info;
        }

        static bool Plain(Type type) =>
            type.Assembly != typeof(object).Assembly && !type.IsAbstract && !type.IsInterface && !type.IsGenericTypeDefinition &&
            (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null) &&
            !type.GetConstructors().Any(c => c.IsDefined(typeof(JsonConstructorAttribute))) &&
            !type.GetCustomAttributes(true).Any(a => a.GetType().Namespace == typeof(JsonConverterAttribute).Namespace) &&
            !typeof(IJsonOnDeserializing).IsAssignableFrom(type) && !typeof(IJsonOnDeserialized).IsAssignableFrom(type) &&
            !typeof(IJsonOnSerializing).IsAssignableFrom(type) && !typeof(IJsonOnSerialized).IsAssignableFrom(type) &&
            !typeof(IEnumerable).IsAssignableFrom(type);
    }

    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.Assembly == typeof(object).Assembly) return;
        info.Properties.Clear();
        AddFields(info);
    }

    static void AddFields(JsonTypeInfo info)
    {
        foreach (var f in SerialFields(info.Type))
        {
            if (IsMap(f.FieldType)) continue;
            var p = info.CreateJsonPropertyInfo(f.FieldType, f.Name);
            var field = f;
            p.Get = o => field.GetValue(o);
            p.Set = (o, v) => field.SetValue(o, v);
            info.Properties.Add(p);
        }
    }

    static bool IsMap(Type t) => typeof(IDictionary).IsAssignableFrom(t) ||
        t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));

    static IEnumerable<FieldInfo> SerialFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var seen = new HashSet<string>();
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonTemplateAttribute)) || f.IsDefined(typeof(JsonIgnoreAttribute)) || f.IsInitOnly) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(TemplateAttribute))) continue;
                if (seen.Add(f.Name)) yield return f;
            }
    }

    public static string ToJson(object? value, bool pretty = false) =>
        value is null ? "" : JsonSerializer.Serialize(value, value.GetType(), pretty ? Pretty : Compact);

    /// <summary>Reads a new object; throws on malformed text, as the engine's own utility does.</summary>
    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string json, Type type) =>
        string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize(json, type, Compact);

    /// <summary>
    /// Makes the field form of a type and of its fields' types ahead of their first read, e.g. on a worker while
    /// the main thread waits: the serializer builds its metadata and converters once per type, through reflection
    /// and code compiled at run time, and a read on any thread then finds them made. A type the form cannot take
    /// throws here as its read would.
    /// </summary>
    public static void Prepare(Type type)
    {
        var info = Compact.GetTypeInfo(type);
        foreach (var p in info.Properties) Compact.GetTypeInfo(p.PropertyType);
    }

    /// <summary>
    /// As <see cref="Prepare"/>, for the type and every type its form reaches: fields' types, collections'
    /// elements and keys, all the way down. For a file's root type, whose first read would otherwise make the
    /// forms of all its parts in the frame that reads it. Other settings than the field form's may be given.
    /// </summary>
    public static void PrepareTree(Type type, JsonSerializerOptions? options = null)
    {
        options ??= Compact;
        var seen = new HashSet<Type>();
        var todo = new Stack<Type>();
        todo.Push(type);
        while (todo.TryPop(out var t))
        {
            if (!seen.Add(t) || t.IsPrimitive || t == typeof(string)) continue;
            var info = options.GetTypeInfo(t);
            if (info.ElementType is { } element) todo.Push(element);
            if (info.KeyType is { } key) todo.Push(key);
            foreach (var p in info.Properties) todo.Push(p.PropertyType);
        }
    }

    /// <summary>Writes the members present in the text over an existing object; members absent from the text keep their values.</summary>
    public static void Overwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(json)) return;
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("an object was expected");
        var info = Compact.GetTypeInfo(target.GetType());
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            var p = info.Properties.FirstOrDefault(x => x.Name == member.Name);
            if (p?.Set is null) continue;
            p.Set(target, member.Value.Deserialize(p.PropertyType, Compact));
        }
    }
}
