namespace Qorvanguard.Engine;

/// <summary>Runs the created, enabled and disabled moments as objects and components switch on and off.</summary>
internal static class Activation
{
    /// <summary>Brings an object's subtree to its new active-in-hierarchy state.</summary>
    public static void Refresh(GameObject root, bool nowActive)
    {
        if (root.activeInHierarchy == nowActive) return;
        Apply(root, nowActive);
    }

    // Snapshots of components and children, one pair of arrays per nesting level of Apply (moments may switch
    // other objects from inside), kept and reused so switching allocates nothing once warm.
    static readonly List<Component[]> componentScratch = [];
    static readonly List<Transform[]> childScratch = [];
    static int nesting;

    static T[] Scratch<T>(List<T[]> pool, int level, int size)
    {
        while (pool.Count <= level) pool.Add([]);
        var a = pool[level];
        if (a.Length < size) pool[level] = a = new T[Math.Max(size, a.Length * 2)];
        return a;
    }

    static void Apply(GameObject go, bool active)
    {
        if (go.IsDestroyed) return;
        go.activeInHierarchy = active;
        int level = nesting++;
        try
        {
            // Components may add or remove others while being called, and moments may move children: walk snapshots.
            int n = go.components.Count;
            var snapshot = Scratch(componentScratch, level, n);
            go.components.CopyTo(snapshot);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    if (snapshot[i] is not GameBehaviour b || b.IsDestroyed) continue;
                    if (active) Activate(b);
                    else Deactivate(b);
                    if (go.IsDestroyed) return;
                    if (go.activeInHierarchy != active) return; // a moment switched the object back
                }
            }
            finally { Array.Clear(snapshot, 0, n); }

            var children = go.Transform.Children;
            int m = children.Count;
            if (m == 0) return;
            var kids = Scratch(childScratch, level, m);
            for (int i = 0; i < m; i++) kids[i] = children[i];
            try
            {
                for (int i = 0; i < m; i++)
                {
                    var cgo = kids[i].GameObject;
                    bool childActive = active && cgo.activeSelf;
                    if (cgo.activeInHierarchy != childActive) Apply(cgo, childActive);
                }
            }
            finally { Array.Clear(kids, 0, m); }
        }
        finally { nesting--; }
    }

    public static void ComponentAdded(Component c)
    {
        if (c is not GameBehaviour b) return;
        if (b.GameObject.activeInHierarchy) Activate(b);
    }

    public static void EnabledChanged(GameBehaviour b)
    {
        if (!b.awoken || !b.GameObject.activeInHierarchy) return;
        if (b.enabled) Enable(b);
        else Disable(b);
    }

    static void Activate(GameBehaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            World.Call(b, static x => x.Awake());
            if (b.IsDestroyed || !b.GameObject.activeInHierarchy) return;
        }
        if (b.enabled) Enable(b);
    }

    static void Deactivate(GameBehaviour b)
    {
        if (b.awoken && b.enabled) Disable(b);
        // Switching the object off stops its routines; disabling only the component does not.
        if (b.routineCount > 0) Routines.StopAll(b);
    }

    static void Enable(GameBehaviour b)
    {
        if (b.onEnableCalled) return;
        b.onEnableCalled = true;
        World.Call(b, static x => x.OnEnable());
        if (!b.started && !b.pendingStart && !b.IsDestroyed) World.QueueStart(b);
    }

    static void Disable(GameBehaviour b)
    {
        if (!b.onEnableCalled) return;
        b.onEnableCalled = false;
        World.Call(b, static x => x.OnDisable());
    }

    /// <summary>Called before destruction: disabled first when live, then destroyed when it was ever created.</summary>
    public static void Teardown(GameBehaviour b)
    {
        if (b.onEnableCalled) { b.onEnableCalled = false; World.Call(b, static x => x.OnDisable()); }
        if (b.routineCount > 0) Routines.StopAll(b);
        DelayedCalls.Cancel(b, null);
        if (b.awoken) World.Call(b, static x => x.OnDestroy());
    }
}
