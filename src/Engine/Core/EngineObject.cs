namespace Qorvanguard.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null and converts to false,
/// so game code tests references with == null or if (obj), never with ?. or ??.
/// </summary>
public abstract class EngineObject
{
    string name = "";
    static int nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
        Created?.Invoke(this);
    }

    /// <summary>
    /// Hears every engine object and component as it is made, on the thread that makes it, before its own
    /// constructor has run (its name and object come later). For tests that watch what a stretch of frames makes;
    /// play leaves it unset, so a creation costs one null check.
    /// </summary>
    public static event Action<EngineObject>? Created;

    public int InstanceId { get; }

    /// <summary>How many engine objects and components have been made so far (ids are handed out in order).</summary>
    public static int CreatedCount => Volatile.Read(ref nextId);
    public virtual string Name { get => name; set => name = value ?? ""; }
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAbsent = a is null || a.IsDestroyed;
        bool bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    // Identity equality: a live object equals only itself.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => InstanceId;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => Name + " (" + GetType().Name + ")";

    /// <summary>Copies a live object or a template with its whole subtree. The copy keeps the original's name.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("cannot copy a destroyed object");
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)ObjectCloner.Clone(go, parent);
            case Component c:
                var copy = ObjectCloner.Clone(c.GameObject, parent, c, out var mapped);
                _ = copy;
                return (T)(EngineObject)mapped!;
            default:
                throw new ArgumentException("cannot copy " + original.GetType().Name);
        }
    }

    /// <summary>Destroys at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at the end of the frame in which the delay in real seconds has passed, at any time scale.</summary>
    public static void DestroyRealtime(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.QueueDestroy(obj, delay, realTime: true);
    }

    /// <summary>Destroys at once.</summary>
    public static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.DestroyImmediate(obj);
    }

    /// <summary>Keeps the object (its root) alive across scene loads.</summary>
    public static void KeepAcrossScenes(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null || go.IsDestroyed) return;
        var root = go.Transform.Root.GameObject;
        root.MoveToScene(Scenes.Persistent);
    }

    /// <summary>The first component of a type on an active object of the loaded scenes.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in World.Objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var go in World.Objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            go.CollectComponents(result);
        }
        return result;
    }
}
