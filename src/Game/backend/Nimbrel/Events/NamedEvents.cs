using System.Reflection;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>
/// Raising by exact name for the group hubs. The arguments are checked against the event before any handler runs;
/// the handlers are then called one by one, and one that throws is logged, so the handlers after it still run and
/// the reply parser that raised the event finishes its work.
/// </summary>
internal static class NamedEvents
{
    public static void Raise(IReadOnlyDictionary<string, Func<Delegate?>> table, string? name, object?[] args, bool alwaysLog = false)
    {
        if (alwaysLog) EngineLog.Info("RaiseEvent: raising " + name);
        else EventLog.Raising(name);
        if (name == null || !table.TryGetValue(name, out var get) || get() is not { } handlers) return;
        var parameters = handlers.GetType().GetMethod("Invoke")!.GetParameters();
        if (parameters.Length != args.Length) throw new ArgumentException(name + " takes " + parameters.Length + " arguments, not " + args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            bool fits = args[i] == null ? !type.IsValueType || Nullable.GetUnderlyingType(type) != null : type.IsInstanceOfType(args[i]);
            if (!fits) throw new ArgumentException(name + ": argument " + i + " is not a " + type.Name);
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try { handler.DynamicInvoke(args); }
            catch (TargetInvocationException e) { EngineLog.Error("A handler of " + name + " failed: " + (e.InnerException ?? e).Message); }
        }
    }

    /// <summary>The name table of a hub: exact, case-sensitive names.</summary>
    public static Dictionary<string, Func<Delegate?>> Table(params (string Name, Func<Delegate?> Get)[] events)
    {
        var table = new Dictionary<string, Func<Delegate?>>(StringComparer.Ordinal);
        foreach (var (n, g) in events) table.Add(n, g);
        return table;
    }
}
