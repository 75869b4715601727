using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Qorvanguard.Engine;

/// <summary>
/// Named operations of components (messages, routines and delayed calls), looked up once per (type, name) and
/// compiled to delegates, so a call by name costs a table look-up and a delegate call, with no reflection and
/// no argument arrays.
/// </summary>
internal static class MessageTable
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>One operation of a name: its parameter type (null: none), whether it is a routine, and the call.</summary>
    sealed class Operation(Type? parameter, bool routine, Func<object, object?, object?> call)
    {
        public readonly Type? Parameter = parameter;
        public readonly bool IsRoutine = routine;
        public readonly bool TakesNull = parameter is not null && (!parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null);
        public readonly Func<object, object?, object?> Call = call;
    }

    static readonly ConcurrentDictionary<(Type, string), Operation[]> Cache = new();

    static Operation[] Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var m in DeclaredMethods.Named(cur, n))
                if (m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        }
        return found.Select(m => Compile(t, m)).ToArray();
    });

    // (target, argument) => (object)((T)target).Method((P)argument), or null for an operation without a result.
    static Operation Compile(Type type, MethodInfo m)
    {
        var ps = m.GetParameters();
        bool routine = typeof(IEnumerator).IsAssignableFrom(m.ReturnType);
        var parameter = ps.Length == 0 ? null : ps[0].ParameterType;
        if (Bound(m, parameter) is { } bound) return new Operation(parameter, routine, bound);
        return new Operation(parameter, routine, Expressed(type, m, ps));
    }

    static readonly MethodInfo BindCall = typeof(MessageTable).GetMethod(nameof(BindCallOf), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo BindAction = typeof(MessageTable).GetMethod(nameof(BindActionOf), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo BindCallWith = typeof(MessageTable).GetMethod(nameof(BindCallWithOf), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo BindActionWith = typeof(MessageTable).GetMethod(nameof(BindActionWithOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// The call as a delegate bound to the method, when its declaring type, parameter and result are classes: the
    /// binders' code is shared by every such instantiation and precompiled, where compiling an expression costs
    /// milliseconds at the first call of each name (tens of them in a start-up's frames). Null otherwise.
    /// </summary>
    static Func<object, object?, object?>? Bound(MethodInfo m, Type? parameter)
    {
        var declaring = m.DeclaringType;
        if (declaring is null || declaring.IsValueType || declaring.ContainsGenericParameters || m.IsStatic) return null;
        bool result = m.ReturnType != typeof(void);
        if (result && m.ReturnType.IsValueType) return null;
        if (parameter is not null && (parameter.IsValueType || parameter.IsByRef || parameter.IsPointer)) return null;
        var binder = (parameter, result) switch
        {
            (null, true) => BindCall.MakeGenericMethod(declaring, m.ReturnType),
            (null, false) => BindAction.MakeGenericMethod(declaring),
            (_, true) => BindCallWith.MakeGenericMethod(declaring, parameter, m.ReturnType),
            (_, false) => BindActionWith.MakeGenericMethod(declaring, parameter),
        };
        return (Func<object, object?, object?>)binder.Invoke(null, [m])!;
    }

    static Func<object, object?, object?> BindCallOf<T, R>(MethodInfo m) where T : class where R : class
    {
        var call = m.CreateDelegate<Func<T, R>>();
        return (target, _) => call((T)target);
    }

    static Func<object, object?, object?> BindActionOf<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return (target, _) => { call((T)target); return null; };
    }

    static Func<object, object?, object?> BindCallWithOf<T, P, R>(MethodInfo m) where T : class where P : class where R : class
    {
        var call = m.CreateDelegate<Func<T, P, R>>();
        return (target, argument) => call((T)target, (P)argument!);
    }

    static Func<object, object?, object?> BindActionWithOf<T, P>(MethodInfo m) where T : class where P : class
    {
        var call = m.CreateDelegate<Action<T, P>>();
        return (target, argument) => { call((T)target, (P)argument!); return null; };
    }

    static Func<object, object?, object?> Expressed(Type type, MethodInfo m, ParameterInfo[] ps)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var self = Expression.Convert(target, m.DeclaringType!.IsAssignableFrom(type) ? m.DeclaringType : type);
        var call = ps.Length == 0
            ? Expression.Call(self, m)
            : Expression.Call(self, m, Expression.Convert(argument, ps[0].ParameterType));
        Expression body = m.ReturnType == typeof(void)
            ? Expression.Block(typeof(object), call, Expression.Constant(null))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object, object?, object?>>(body, target, argument).Compile();
    }

    /// <summary>
    /// Compiles one call of the kind that needs an expression (a value parameter) and drops it. The first such
    /// compile in a process loads and compiles the expression compiler itself: most of twenty milliseconds in the
    /// frame where HOME first starts a routine by name; made on a worker, that frame's compile takes a millisecond.
    /// </summary>
    public static void PrepareCompiler()
    {
        var m = typeof(CompilerSample).GetMethod(nameof(CompilerSample.Take), Flags)!;
        _ = Compile(typeof(CompilerSample), m).Call(new CompilerSample(), 1);
    }

    sealed class CompilerSample
    {
        public int Taken;
        public void Take(int value) => Taken = value;
    }

    static Operation? Pick(Operation[] ops, object? argument)
    {
        Operation? noArg = null;
        foreach (var o in ops)
            if (o.Parameter is null) { noArg = o; break; }
        // A message sent without an argument goes to the operation without a parameter when there is one.
        if (argument is null && noArg is not null) return noArg;
        foreach (var o in ops)
        {
            if (o.Parameter is null) continue;
            if (argument is null ? o.TakesNull : o.Parameter.IsInstanceOfType(argument)) return o;
        }
        return noArg;
    }

    public static bool TryInvoke(Component target, string name, object? argument)
    {
        var o = Pick(Lookup(target.GetType(), name), argument);
        if (o is null) return false;
        try { o.Call(target, argument); }
        catch (Exception e) { EngineLog.Exception(e); }
        return true;
    }

    public static IEnumerator? InvokeRoutine(Component target, string name, object? argument)
    {
        var o = Pick(Lookup(target.GetType(), name), argument);
        if (o is null || !o.IsRoutine) return null;
        try { return o.Call(target, argument) as IEnumerator; }
        catch (Exception e) { EngineLog.Exception(e); return null; }
    }
}
