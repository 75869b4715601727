using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Qorvanguard.Engine;

/// <summary>
/// Copies an object tree. Public and [Template] fields are copied, references into the copied subtree are
/// remapped to the copies; every other field keeps the value the constructor gave it.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject source, Transform? parent) => Clone(source, parent, null, out _);

    // The size of each source's last copy (objects, components): the next copy of it sizes its tables once
    // instead of growing them step by step, which made most of a large screen's copying time.
    static readonly ConditionalWeakTable<GameObject, StrongBox<(int Objects, int Components)>> Sizes = new();

    // One copy's working tables, kept for the next copy on the thread: made anew for each copy they were a fifth
    // of what building the menu's screens allocated. A copy begun inside another (a component's constructor
    // cloning) finds none kept and makes its own.
    sealed class Tables
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Copies = [];
        public readonly List<GameObject> Made = [];

        public void Clear()
        {
            Map.Clear();
            Copies.Clear();
            Made.Clear();
        }
    }

    // Tables that grew past this are dropped after their copy rather than kept.
    const int KeptTableEntries = 1 << 15;
    // Emptying a table clears its whole index, as large as the largest copy it served: small copies keep tables of
    // their own (kept together, a screen's cards and rows each cleared the index a whole screen had grown, a fifth
    // of the menu's build).
    const int SmallTableEntries = 1 << 10;

    [ThreadStatic] static Tables? keptSmall, keptLarge;

    public static GameObject Clone(GameObject source, Transform? parent, Component? find, out Component? mapped)
    {
        var size = Sizes.TryGetValue(source, out var known) ? known.Value : (Objects: 0, Components: 0);
        bool small = 2 * size.Objects + size.Components <= SmallTableEntries;
        var tables = (small ? keptSmall : keptLarge) ?? new Tables();
        if (small) keptSmall = null;
        else keptLarge = null;
        var (map, copies, made) = (tables.Map, tables.Copies, tables.Made);
        map.EnsureCapacity(2 * size.Objects + size.Components);
        copies.EnsureCapacity(size.Components);
        made.EnsureCapacity(size.Objects);
        GameObject root;
        try
        {
            root = CopyTree(source, map, copies, made);
            if (known is null) Sizes.AddOrUpdate(source, new StrongBox<(int, int)>((made.Count, copies.Count)));
            else known.Value = (made.Count, copies.Count);
            foreach (var (from, to) in copies) CopyFields(from, to, map);
            mapped = find is null ? null : (Component)map[find];

            // Enter the world: register, parent, then run the created and enabled moments as on activation. The
            // copies are listed parents before children, in the order a walk of the tree gives.
            foreach (var go in made) World.Register(go);
            foreach (var go in made) go.activeInHierarchy = false;
            if (parent is not null)
            {
                root.Transform.SetParentRaw(parent);
                if (parent.GameObject.scene is { } s)
                    foreach (var go in made) go.scene = s;
            }
        }
        finally
        {
            // Handed back before activation, whose components may clone again, by the size the table has grown to.
            bool keep = map.Count <= KeptTableEntries;
            tables.Clear();
            if (keep)
            {
                if (map.EnsureCapacity(0) <= 2 * SmallTableEntries) keptSmall ??= tables;
                else keptLarge ??= tables;
            }
        }
        bool parentActive = parent is null || parent.GameObject.activeInHierarchy;
        Activation.Refresh(root, root.activeSelf && parentActive);
        return root;
    }

    static GameObject CopyTree(GameObject src, Dictionary<object, object> map, List<(Component, Component)> copies, List<GameObject> made)
    {
        var go = GameObject.CreateDetached(src.Name, template: true);
        made.Add(go);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        go.activeSelf = src.activeSelf;
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        go.components.EnsureCapacity(src.components.Count);
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour b) ((Behaviour)copy).enabled = b.enabled;
            go.AddClonedComponent(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        var children = src.Transform.Children;
        go.Transform.EnsureChildCapacity(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.IsDestroyed) continue;
            var cc = CopyTree(child.GameObject, map, copies, made);
            go.Transform.AttachClonedChild(cc.Transform);
        }
        go.ClearTemplateFlag();
        return go;
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map) => CopierOf(from.GetType())(from, to, map);

    delegate void FieldCopier(object from, object to, Dictionary<object, object> map);

    // One compiled copy of a type's fields, made at its first clone: copying through FieldInfo boxed every value
    // and checked every call, and the menu's screens copy tens of thousands of fields as they are built.
    static readonly ConcurrentDictionary<Type, FieldCopier> Copiers = new();
    static readonly MethodInfo CopyValueMethod = typeof(ObjectCloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    static FieldCopier CopierOf(Type type) => Copiers.GetOrAdd(type, static t => CompileCopier(t));

    /// <summary>
    /// Makes the copiers of component types ahead of their first clone, and of the copied values their fields
    /// hold, and runs each once on two blank objects (no constructor run, no finaliser left) so the runtime
    /// compiles it on this thread. At a first clone inside a frame each took about a millisecond, most of it
    /// compiling, and the menu's screens meet two hundred types for the first time as they are built. Returns how
    /// many were made.
    /// </summary>
    public static int PrepareCopiers(IEnumerable<Type> componentTypes)
    {
        int made = 0;
        var pending = new Stack<Type>();
        foreach (var t in componentTypes)
            if (typeof(Component).IsAssignableFrom(t)) pending.Push(t);
        var seen = new HashSet<Type>();
        while (pending.TryPop(out var type))
        {
            if (type.IsAbstract || type.ContainsGenericParameters || !seen.Add(type)) continue;
            foreach (var f in Fields(type))
                foreach (var held in CopiedTypesIn(f.FieldType)) pending.Push(held);
            if (Copiers.ContainsKey(type)) continue;
            var copier = CopierOf(type);
            var from = RuntimeHelpers.GetUninitializedObject(type);
            var to = RuntimeHelpers.GetUninitializedObject(type);
            GC.SuppressFinalize(from);
            GC.SuppressFinalize(to);
            copier(from, to, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
            made++;
        }
        return made;
    }

    // The value types a field's copy makes with their own copier: the copied type itself, or an array's or list's.
    static IEnumerable<Type> CopiedTypesIn(Type fieldType)
    {
        var element = fieldType.IsArray ? fieldType.GetElementType()
            : fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>) ? fieldType.GetGenericArguments()[0] : fieldType;
        if (element is not null && !element.IsAbstract && KindOf(element) == ValueKind.Copied) yield return element;
    }

    static FieldCopier CompileCopier(Type type)
    {
        var method = new DynamicMethod("CopyFields_" + type.Name, null, [typeof(object), typeof(object), typeof(Dictionary<object, object>)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        foreach (var f in Fields(type))
        {
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            // Values that a copy shares whatever they hold at run time are assigned as they are; the rest are
            // judged by the type they have when copied, as before.
            if (!SharedByDeclaration(f.FieldType))
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, CopyValueMethod);
                if (f.FieldType != typeof(object)) il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<FieldCopier>();
    }

    static bool SharedByDeclaration(Type t) => t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t);

    enum ValueKind { Shared, Remapped, Array, List, Copied }

    // How a value of each type is copied, decided once per type: a clone copies thousands of fields.
    static readonly ConcurrentDictionary<Type, ValueKind> Kinds = new();

    static ValueKind KindOf(Type type) => Kinds.GetOrAdd(type, static t =>
    {
        if (typeof(EngineObject).IsAssignableFrom(t)) return ValueKind.Remapped;
        if (t == typeof(string)) return ValueKind.Shared;
        if (t.IsArray && t.GetElementType() is not null) return ValueKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (t.IsValueType || t.IsPrimitive || t.IsEnum || typeof(Delegate).IsAssignableFrom(t)) return ValueKind.Shared;
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) is not null) return ValueKind.Copied;
        return ValueKind.Shared;
    });

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value is null) return null;
        switch (KindOf(value.GetType()))
        {
            case ValueKind.Remapped:
                return map.TryGetValue(value, out var m) ? m : value;
            case ValueKind.Array:
                var arr = (Array)value;
                var na = Array.CreateInstance(value.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map), i);
                return na;
            case ValueKind.List:
                var nl = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in (IList)value) nl.Add(CopyValue(item, map));
                return nl;
            case ValueKind.Copied:
                var type = value.GetType();
                var copy = Activator.CreateInstance(type)!;
                CopierOf(type)(value, copy, map);
                return copy;
            default:
                return value;
        }
    }

    /// <summary>Public fields and [Template] fields of the type and its bases below the engine's base classes (the toolkit's widgets keep theirs).</summary>
    public static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(GameBehaviour) && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonTemplateAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(TemplateAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });
}
