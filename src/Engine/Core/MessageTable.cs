using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Qorvanguard.Engine;

/// <summary>Named operations of components (messages, routines and delayed calls), looked up once per (type, name).</summary>
internal static class MessageTable
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    static MethodInfo[] Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == n && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        }
        return found.ToArray();
    });

    static MethodInfo? Pick(MethodInfo[] methods, object? argument)
    {
        MethodInfo? noArg = null;
        foreach (var m in methods)
            if (m.GetParameters().Length == 0) { noArg = m; break; }
        // A message sent without an argument goes to the operation without a parameter when there is one.
        if (argument is null && noArg is not null) return noArg;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) continue;
            var pt = ps[0].ParameterType;
            if (argument is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(argument))
                return m;
        }
        return noArg;
    }

    static object?[] Args(MethodInfo m, object? argument) => m.GetParameters().Length == 0 ? [] : [argument];

    public static bool TryInvoke(Component target, string name, object? argument)
    {
        var m = Pick(Lookup(target.GetType(), name), argument);
        if (m is null) return false;
        try { m.Invoke(target, Args(m, argument)); }
        catch (TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e); }
        return true;
    }

    public static IEnumerator? InvokeRoutine(Component target, string name, object? argument)
    {
        var m = Pick(Lookup(target.GetType(), name), argument);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        try { return m.Invoke(target, Args(m, argument)) as IEnumerator; }
        catch (TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e); return null; }
    }
}
