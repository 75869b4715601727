using System.Reflection;

namespace Qorvanguard.Game.Config.Extensions;

public static class TypeExtension
{
    public static Type GetTemplateType(this Type t) =>
        t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericArguments()[0] : t;

    /// <summary>The generic definition closed over the registered type of that name; null when the name is not registered.</summary>
    public static Type? ToGenericType(this string name, Type generic) =>
        TypeRegistry.Find(name) is { } element ? generic.MakeGenericType(element) : null;

    public static bool IsType(this Type? t, Type definition)
    {
        if (t is null) return false;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == definition) return true;
        return t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == definition);
    }

    public static bool IsList(this Type? t) => IsType(t, typeof(IList<>));
    public static bool IsDictionary(this Type? t) => IsType(t, typeof(IDictionary<,>));

    /// <summary>A new empty list for list types, a new dictionary for dictionary classes, else the public parameterless constructor.</summary>
    public static object GetNewInstance(this Type t)
    {
        if (IsList(t)) return Activator.CreateInstance(typeof(List<>).MakeGenericType(GetTemplateType(t)))!;
        return Activator.CreateInstance(t) ?? throw new MissingMethodException(t.FullName, ".ctor");
    }

    public static Type GetDictionaryValueType(this Type t) =>
        (t.IsGenericType ? t : t.GetInterfaces().First(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>)))
        .GetGenericArguments()[1];

    public static A? GetAttribute<A>(this Type t) where A : Attribute =>
        t.GetCustomAttributes(inherit: true).FirstOrDefault(a => a.GetType() == typeof(A)) as A;
}
