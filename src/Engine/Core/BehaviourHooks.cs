/*
 * Works out by reflection which per-frame methods a behaviour type overrides and keeps the flags
 * per type; For builds them on a type's first request and afterwards returns the cached object.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Qorvanguard.Engine;

/// <summary>Which lifecycle moments a behaviour type overrides, found once per type so the frame loop skips the rest.</summary>
internal sealed class BehaviourHooks
{
    static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool Update, LateUpdate, FixedUpdate, GuiPass;

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourHooks
    {
        Update = Overrides(t, "Update", Type.EmptyTypes),
        LateUpdate = Overrides(t, "LateUpdate", Type.EmptyTypes),
        FixedUpdate = Overrides(t, "FixedUpdate", Type.EmptyTypes),
        GuiPass = Overrides(t, "OnGuiPass", [typeof(DrawList)]),
    });

    static bool Overrides(Type t, string name, Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // The look-up includes inherited methods, so an override in an intermediate base class
        // counts too; GameBehaviour's own empty version gives false.
        return m is not null && m.DeclaringType != typeof(GameBehaviour);
    }
}
