using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Qorvanguard.Engine;

/// <summary>
/// Delivers the toolkit's touch events by name to every component of an object that has an operation of that
/// name, taking the event's argument or none. Handlers are bound once per (type, name, argument) into delegates;
/// a delivery allocates nothing.
/// </summary>
public static class UIEvents
{
    public const string Click = "OnClick", DoubleClick = "OnDoubleClick", RightClick = "OnRightClick",
        Press = "OnPress", Hover = "OnHover", DragStart = "OnDragStart", Drag = "OnDrag", DragEnd = "OnDragEnd",
        DragOver = "OnDragOver", DragOut = "OnDragOut", Drop = "OnDrop", Scroll = "OnScroll", Select = "OnSelect",
        Submit = "OnSubmit";

    sealed class Handlers<T>
    {
        public static readonly ConcurrentDictionary<(Type, string), Action<Component, T>?> Cache = new();
    }

    /// <summary>The argument of events that carry none: only handlers without a parameter take it.</summary>
    readonly struct None;

    /// <summary>Sends an event without an argument; false when no component handles it.</summary>
    public static bool Send(GameObject? target, string name) => Send(target, name, default(None));

    /// <summary>Sends an event with its argument; handlers without a parameter receive it too.</summary>
    public static bool Send<T>(GameObject? target, string name, T argument)
    {
        if (!Live(target)) return false;
        bool any = false;
        var list = target!.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            var h = Handlers<T>.Cache.GetOrAdd((c.GetType(), name), static k => BindWithArg<T>(k.Item1, k.Item2));
            if (h is null) continue;
            any = true;
            try { h(c, argument); } catch (Exception e) { EngineLog.Exception(e); }
        }
        return any;
    }

    // Every layout binding asks this; walking a type's methods each time made a start-up's reflection garbage.
    static readonly ConcurrentDictionary<(Type, string), bool> handlerKnown = new();

    /// <summary>Whether a component type has an operation of that name taking no argument or one.</summary>
    public static bool HasHandler(Type type, string name) =>
        handlerKnown.GetOrAdd((type, name), static k => Find(k.Item1, k.Item2, null) is not null || FindAnyOneArg(k.Item1, k.Item2) is not null);

    static bool Live(GameObject? go) => go is not null && !go.IsDestroyed && go.activeInHierarchy;

    static MethodInfo? Find(Type type, string name, Type? arg)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in DeclaredMethods.Named(t, name))
            {
                if (m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (arg is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(arg)) return m;
            }
        return null;
    }

    static MethodInfo? FindAnyOneArg(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in DeclaredMethods.Named(t, name))
                if (m.GetParameters().Length == 1 && !m.IsGenericMethodDefinition) return m;
        return null;
    }

    static Action<Component>? BindNoArg(Type type, string name)
    {
        var m = Find(type, name, null);
        return m is null ? null : (Action<Component>)typeof(UIEvents).GetMethod(nameof(Open0), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
    }

    static Action<Component, T>? BindWithArg<T>(Type type, string name)
    {
        var m = Find(type, name, typeof(T));
        if (m is not null)
        {
            var p = m.GetParameters()[0].ParameterType;
            return (Action<Component, T>)typeof(UIEvents).GetMethod(nameof(Open1), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(m.DeclaringType!, p, typeof(T)).Invoke(null, [m])!;
        }
        var none = BindNoArg(type, name);
        return none is null ? null : (c, _) => none(c);
    }

    static Action<Component> Open0<TC>(MethodInfo m) where TC : Component
    {
        var d = m.CreateDelegate<Action<TC>>();
        return c => d((TC)c);
    }

    static Action<Component, T> Open1<TC, TP, T>(MethodInfo m) where TC : Component where T : TP
    {
        var d = m.CreateDelegate<Action<TC, TP>>();
        return (c, a) => d((TC)c, a);
    }

}
