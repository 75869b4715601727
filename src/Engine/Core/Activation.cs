using System.Buffers;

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

    static void Apply(GameObject go, bool active)
    {
        if (go.IsDestroyed) return;
        go.activeInHierarchy = active;
        // Components may add or remove others while being called, and moments may move children: walk
        // snapshots, taken into pooled arrays so switching objects on and off allocates nothing once warm.
        int n = go.components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            go.components.CopyTo(snapshot);
            for (int i = 0; i < n; i++)
            {
                if (snapshot[i] is not GameBehaviour b || b.IsDestroyed) continue;
                if (active) Activate(b);
                else Deactivate(b);
                if (go.IsDestroyed) return;
                if (go.activeInHierarchy != active) return; // a moment switched the object back
            }
        }
        finally { ArrayPool<Component>.Shared.Return(snapshot, clearArray: true); }

        var children = go.Transform.Children;
        int m = children.Count;
        if (m == 0) return;
        var kids = ArrayPool<Transform>.Shared.Rent(m);
        try
        {
            for (int i = 0; i < m; i++) kids[i] = children[i];
            for (int i = 0; i < m; i++)
            {
                var cgo = kids[i].GameObject;
                bool childActive = active && cgo.activeSelf;
                if (cgo.activeInHierarchy != childActive) Apply(cgo, childActive);
            }
        }
        finally { ArrayPool<Transform>.Shared.Return(kids, clearArray: true); }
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
