using System.Collections.Concurrent;

namespace Qorvanguard.Game.Config;

/// <summary>
/// The only way a type named in data (protocol references, table class names, constructor records, enum markers)
/// becomes a type: game code registers the types its data may name. Nothing is ever looked up by the runtime's
/// type loader, so data can only instantiate what the game allowed.
/// </summary>
public static class TypeRegistry
{
    static readonly ConcurrentDictionary<string, Type> Types = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, Type> Enums = new(StringComparer.Ordinal);
    static readonly Lazy<bool> BuiltIns = new(RegisterBuiltIns);

    /// <summary>Registers a type under its full name (nested types with '+', as the runtime names them).</summary>
    public static void Register<T>() => Register(typeof(T));

    public static void Register(Type type) => Register(type.FullName ?? type.Name, type);

    /// <summary>Registers a type under an extra name as well, for data written with another spelling.</summary>
    public static void Register(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        _ = BuiltIns.Value;
        Types[name] = type;
        if (type.FullName is { } full) Types.TryAdd(full, type);
        if (type.IsEnum) Enums[type.Name] = type;
    }

    /// <summary>The registered type of that name, or null for an empty or unknown name.</summary>
    public static Type? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        _ = BuiltIns.Value;
        return Types.TryGetValue(name.Trim(), out var t) ? t : null;
    }

    /// <summary>A registered enumeration by full name or by its short name (tables name enums by short name).</summary>
    public static Type? FindEnum(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Find(name) is { IsEnum: true } t) return t;
        return Enums.TryGetValue(name.Trim(), out var e) ? e : null;
    }

    public static bool IsRegistered(Type type)
    {
        _ = BuiltIns.Value;
        return Types.Values.Contains(type);
    }

    /// <summary>Forgets the game's registrations, keeping the built-in ones; for tests.</summary>
    internal static void ResetForTests()
    {
        Types.Clear();
        Enums.Clear();
        RegisterBuiltIns();
    }

    static bool RegisterBuiltIns()
    {
        Type[] builtIns =
        [
            typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
            typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(string),
            typeof(Tables.ModelWrapper), typeof(Tables.ModelContainer), typeof(Tables.MatrixContainer),
            typeof(Protocols.iApplication), typeof(Protocols.iCDN), typeof(Protocols.iCDNBIN), typeof(Protocols.iCDNJSON),
            typeof(Protocols.iCDNEngineJSON), typeof(Protocols.iCacheBIN), typeof(Protocols.iCacheJSON),
            typeof(Protocols.iCacheXML), typeof(Protocols.iDocument), typeof(Protocols.iResource),
            typeof(Protocols.iSOResource), typeof(Protocols.iWeb), typeof(Protocols.iAssetBundle),
        ];
        foreach (var t in builtIns) Types[t.FullName!] = t;
        return true;
    }
}
