using System.Collections.Concurrent;

namespace Qorvanguard.Engine;

/// <summary>The engine's live state: objects, behaviours by lifecycle moment, queued destroys and main-thread posts.</summary>
internal static class World
{
    static readonly List<GameObject> objects = new(1024);
    static readonly List<GameBehaviour> updaters = new(1024), lateUpdaters = new(1024), fixedUpdaters = new(256), guiPassers = new(64), started = new(1024);
    static List<GameBehaviour> pendingStart = new(64), pendingStartNext = new(64);
    // Behaviours of scenes whose staged build has not finished: they start together once it has.
    static readonly List<GameBehaviour> heldStarts = [];
    static readonly List<EngineObject> destroyQueue = new(32);
    static readonly List<(EngineObject Target, double At, bool RealTime)> delayedDestroys = new(8);
    static readonly ConcurrentQueue<Action> posts = new();
    // Live objects by name and by tag, in the order they joined, so finding one never walks the whole world.
    static readonly Dictionary<string, List<GameObject>> byName = new(StringComparer.Ordinal), byTag = new(StringComparer.Ordinal);
    static bool listsDirty;

    public static IReadOnlyList<GameObject> Objects => objects;
    public static int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;
    /// <summary>Counts resets: work begun in an earlier world checks it so it never lands in a later one.</summary>
    public static int Generation => Volatile.Read(ref generation);
    static int generation;

    public static void Reset()
    {
        Interlocked.Increment(ref generation);
        foreach (var go in objects.ToArray())
        {
            go.IsDestroyed = true;
            // Components too, so singletons held in statics read as gone once a new host starts over.
            foreach (var c in go.components) c.IsDestroyed = true;
        }
        objects.Clear();
        byName.Clear(); byTag.Clear();
        updaters.Clear(); lateUpdaters.Clear(); fixedUpdaters.Clear(); guiPassers.Clear(); started.Clear();
        pendingStart.Clear(); pendingStartNext.Clear(); heldStarts.Clear();
        destroyQueue.Clear(); delayedDestroys.Clear();
        while (posts.TryDequeue(out _)) { }
        Routines.Reset();
        DelayedCalls.Reset();
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public static void Register(GameObject go)
    {
        go.worldIndex = objects.Count;
        objects.Add(go);
        AddTo(byName, go.Name, go);
        AddTo(byTag, go.Tag, go);
        go.scene = Scenes.SceneForNewObjects;
        go.activeInHierarchy = go.activeSelf;
    }

    public static void Unregister(GameObject go)
    {
        int i = go.worldIndex;
        if (i < 0 || i >= objects.Count || !ReferenceEquals(objects[i], go)) return;
        var last = objects[^1];
        objects[i] = last;
        last.worldIndex = i;
        objects.RemoveAt(objects.Count - 1);
        go.worldIndex = -1;
        RemoveFrom(byName, go.Name, go);
        RemoveFrom(byTag, go.Tag, go);
    }

    /// <summary>The live objects of a name (empty when none), in the order they joined the world.</summary>
    public static List<GameObject>? Named(string name) => byName.TryGetValue(name, out var list) ? list : null;
    public static List<GameObject>? Named(ReadOnlySpan<char> name) =>
        byName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out var list) ? list : null;
    public static List<GameObject>? Tagged(string tag) => byTag.TryGetValue(tag, out var list) ? list : null;

    public static void Renamed(GameObject go, string oldName)
    {
        if (go.worldIndex < 0) return;
        RemoveFrom(byName, oldName, go);
        AddTo(byName, go.Name, go);
    }

    public static void Retagged(GameObject go, string oldTag)
    {
        if (go.worldIndex < 0) return;
        RemoveFrom(byTag, oldTag, go);
        AddTo(byTag, go.Tag, go);
    }

    static void AddTo(Dictionary<string, List<GameObject>> index, string key, GameObject go)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<GameObject>(1);
        list.Add(go);
    }

    // The lists of common names and of the default tag hold most of the world. An object leaving it is looked for
    // from both ends at once: what leaves soon after it joined (a template built live, a row built again) is near
    // the end, a scene's objects unloaded in order near the start, and a search from the start alone made each
    // removal a walk of tens of thousands of entries.
    static void RemoveFrom(Dictionary<string, List<GameObject>> index, string key, GameObject go)
    {
        if (!index.TryGetValue(key, out var list)) return;
        for (int lo = 0, hi = list.Count - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(list[hi], go)) { list.RemoveAt(hi); return; }
            if (ReferenceEquals(list[lo], go)) { list.RemoveAt(lo); return; }
        }
    }

    /// <summary>Runs an action on the main thread at the start of the next frame. Any thread may post.</summary>
    public static void Post(Action action) => posts.Enqueue(action);

    public static void QueueStart(GameBehaviour b)
    {
        b.pendingStart = true;
        pendingStartNext.Add(b);
    }

    public static void Call(GameBehaviour b, Action<GameBehaviour> moment)
    {
        try { moment(b); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    public static void QueueDestroy(EngineObject obj, float delay, bool realTime = false)
    {
        if (delay > 0f) delayedDestroys.Add((obj, (realTime ? Time.realtime : Time.time) + delay, realTime));
        else destroyQueue.Add(obj);
    }

    public static void DestroyImmediate(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: EngineLog.Error("a transform cannot be destroyed; destroy its object"); _ = t; break;
            case Component c: DestroyComponent(c); break;
        }
    }

    static void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        var subtree = go.Transform.SelfAndDescendants().Select(t => t.GameObject).ToArray();
        foreach (var o in subtree)
            foreach (var c in o.components.ToArray())
                if (c is GameBehaviour b && !b.IsDestroyed) Activation.Teardown(b);
        foreach (var o in subtree)
        {
            foreach (var c in o.components) c.IsDestroyed = true;
            o.IsDestroyed = true;
            o.activeInHierarchy = false;
            Unregister(o);
        }
        // The UI roots above drop the subtree's cached paths now, which would otherwise keep it alive.
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            if (t.uiRoot is { } root)
                foreach (var o in subtree) root.Forget(o.Transform);
        go.Transform.DetachFromParent();
        listsDirty = true;
    }

    static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is GameBehaviour b) Activation.Teardown(b);
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        listsDirty = true;
    }

    // --- the frame ---

    public static void DrainPosts()
    {
        // Only what was queued before this frame began; posts made by these actions wait a frame.
        int n = posts.Count;
        for (int i = 0; i < n && posts.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    public static void RunStarts()
    {
        while (pendingStartNext.Count > 0)
        {
            (pendingStart, pendingStartNext) = (pendingStartNext, pendingStart);
            for (int i = 0; i < pendingStart.Count; i++)
            {
                var b = pendingStart[i];
                if (b.IsDestroyed || b.started) { b.pendingStart = false; continue; }
                // Switched off before its start: it is queued again when switched on.
                if (!b.IsActiveAndEnabled) { b.pendingStart = false; continue; }
                if (b.GameObject.scene is { IsBuilding: true }) { heldStarts.Add(b); continue; }
                b.pendingStart = false;
                b.started = true;
                Call(b, static x => x.Start());
                if (b.IsDestroyed) continue;
                started.Add(b);
                if (b.hooks.Update) updaters.Add(b);
                if (b.hooks.LateUpdate) lateUpdaters.Add(b);
                if (b.hooks.FixedUpdate) fixedUpdaters.Add(b);
                if (b.hooks.GuiPass) guiPassers.Add(b);
            }
            pendingStart.Clear();
        }
    }

    /// <summary>
    /// Queues the held starts of a scene whose staged build has finished ahead of those queued since, so its
    /// behaviours start in the order they were added, as after an instant build.
    /// </summary>
    internal static void ReleaseStarts(Scene scene)
    {
        var released = new List<GameBehaviour>();
        int w = 0;
        for (int i = 0; i < heldStarts.Count; i++)
        {
            var b = heldStarts[i];
            if (b.IsDestroyed) continue;
            if (b.GameObject.scene == scene || b.GameObject.scene is not { IsBuilding: true }) released.Add(b);
            else heldStarts[w++] = b;
        }
        heldStarts.RemoveRange(w, heldStarts.Count - w);
        pendingStartNext.InsertRange(0, released);
    }

    public static void RunFixed()
    {
        Time.inFixedStep = true;
        try
        {
            int n = fixedUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var b = fixedUpdaters[i];
                if (!b.enabled || b.IsDestroyed || !b.GameObject.activeInHierarchy) continue;
                try { b.FixedUpdate(); } catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally { Time.inFixedStep = false; }
    }

    public static void RunUpdate()
    {
        int n = updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = updaters[i];
            if (!b.enabled || b.IsDestroyed || !b.GameObject.activeInHierarchy) continue;
            try { b.Update(); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    public static void RunLateUpdate()
    {
        int n = lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = lateUpdaters[i];
            if (!b.enabled || b.IsDestroyed || !b.GameObject.activeInHierarchy) continue;
            try { b.LateUpdate(); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    public static void RunGuiPass(DrawList draw)
    {
        int n = guiPassers.Count;
        int deepest = 0, shallowest = 0;
        for (int i = 0; i < n; i++)
        {
            int d = guiPassers[i].GuiDepth;
            if (d > deepest) deepest = d;
            if (d < shallowest) shallowest = d;
        }
        // Three sweeps: the passes that draw under the UI first, then the rest in order, then those that draw over it;
        // in each, the deeper passes first.
        for (int sweep = 0; sweep < 3; sweep++)
            for (int depth = deepest; depth >= shallowest; depth--)
                for (int i = 0; i < n; i++)
                {
                    var b = guiPassers[i];
                    if (!b.enabled || b.IsDestroyed || !b.GameObject.activeInHierarchy || Sweep(b) != sweep || b.GuiDepth != depth) continue;
                    try { b.OnGuiPass(draw); } catch (Exception e) { EngineLog.Exception(e); }
                }
    }

    static int Sweep(GameBehaviour b) => b.DrawsUnderUI ? 0 : b.DrawsOverUI ? 2 : 1;

    public static void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (_, at, realTime) = delayedDestroys[i];
                if ((realTime ? Time.realtime : Time.time) < at) continue;
                destroyQueue.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        }
        // Destroying may queue more destroys (an OnDestroy that destroys another object): keep going.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (!o.IsDestroyed) DestroyImmediate(o);
        }
        destroyQueue.Clear();
        if (listsDirty) Compact();
    }

    static void Compact()
    {
        listsDirty = false;
        Prune(updaters); Prune(lateUpdaters); Prune(fixedUpdaters); Prune(guiPassers); Prune(started);
    }

    static void Prune(List<GameBehaviour> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) list[w++] = list[i];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Every started behaviour that is live, for the app moments (pause, focus, quit).</summary>
    /// <summary>
    /// Ends every live object as a destroy would, each behaviour's OnDisable and OnDestroy run: what they hooked onto
    /// (static events above all) lets go of them, instead of holding objects a reset only marks as gone.
    /// </summary>
    public static void TearDownAll()
    {
        foreach (var go in objects.ToArray())
            if (!go.IsDestroyed && go.Transform.Parent is null) DestroyObject(go);
        foreach (var go in objects.ToArray())
            if (!go.IsDestroyed) DestroyObject(go);
    }

    public static void ForEachLive(Action<GameBehaviour> action)
    {
        foreach (var b in started.ToArray())
            if (b.IsActiveAndEnabled) Call(b, action);
    }
}
