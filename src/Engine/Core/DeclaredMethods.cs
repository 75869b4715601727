using System.Collections.Concurrent;
using System.Reflection;

namespace Qorvanguard.Engine;

/// <summary>
/// A type's own instance methods by name, read once per type. The look-ups by (type, name) of the event and
/// message tables walked every level's whole method list for each name, a copy of it each time: megabytes of a
/// start-up's garbage as the screens' layouts bound their handlers.
/// </summary>
internal static class DeclaredMethods
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> ByType = new();

    /// <summary>The methods of that name declared by the type itself (not inherited), in the runtime's order.</summary>
    public static MethodInfo[] Named(Type type, string name) =>
        ByType.GetOrAdd(type, static t => t.GetMethods(Flags).GroupBy(m => m.Name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal))
            .TryGetValue(name, out var found) ? found : [];
}
