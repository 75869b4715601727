using System.Collections;

namespace Qorvanguard.Engine;

/// <summary>
/// Scenes registered by name and build index, each with a builder that creates its objects.
/// Loads are applied at the start of the next frame, as on the real engine; a single load
/// destroys everything not kept across scenes. A staged builder adds its objects over frames, a stage
/// at a time within a budget of each frame's start, and the load completes with its last stage.
/// </summary>
public static class Scenes
{
    sealed record Entry(string Name, int BuildIndex, Action<Scene>? Builder, Func<Scene, IEnumerator>? Staged = null);
    sealed record Build(Scene Scene, IEnumerator Stages, LoadSceneMode Mode, AsyncOp Op);
    sealed record Pending(Entry? Entry, string Requested, LoadSceneMode Mode, AsyncOp Op, Scene? Unload);

    static readonly List<Entry> registry = [];
    static readonly List<Scene> loaded = [];
    static readonly List<Pending> pending = [];
    static readonly List<Build> builds = [];
    static Scene? building;

    /// <summary>
    /// How long the stages of staged builds may run at a frame's start, in milliseconds; at least one stage of
    /// each build runs every frame. 0 runs exactly one stage per frame; a host on a fixed frame time has no limit, so
    /// its runs repeat frame by frame.
    /// </summary>
    public static double StageBudgetMs { get; set; } = DefaultStageBudgetMs;
    // Most of a frame at 30 per second: stages merge into few frames, none of them long.
    public const double DefaultStageBudgetMs = 40;

    /// <summary>Holds objects kept across scene loads.</summary>
    public static Scene Persistent { get; private set; } = new("KeepAcrossScenes", -1);
    public static Scene Active { get; private set; } = new("", -1);
    public static IReadOnlyList<Scene> Loaded => loaded;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    internal static Scene SceneForNewObjects => building ?? Active;

    internal static void Reset()
    {
        registry.Clear();
        loaded.Clear();
        pending.Clear();
        builds.Clear();
        building = null;
        StageBudgetMs = DefaultStageBudgetMs;
        Persistent = new Scene("KeepAcrossScenes", -1);
        Active = new Scene("", -1);
        loaded.Add(Active);
        SceneLoaded = null;
        SceneUnloaded = null;
    }

    public static void Register(string name, int buildIndex, Action<Scene> builder)
    {
        registry.RemoveAll(e => e.Name == name || e.BuildIndex == buildIndex);
        registry.Add(new Entry(name, buildIndex, builder));
    }

    /// <summary>Registers a scene whose builder yields between stages; each stage runs at a frame's start.</summary>
    public static void RegisterStaged(string name, int buildIndex, Func<Scene, IEnumerator> builder)
    {
        registry.RemoveAll(e => e.Name == name || e.BuildIndex == buildIndex);
        registry.Add(new Entry(name, buildIndex, null, builder));
    }

    public static bool IsRegistered(string name) => registry.Any(e => e.Name == name);
    public static int CountInBuild => registry.Count;

    public static AsyncOp Load(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Queue(registry.FirstOrDefault(e => e.Name == name), name, mode);

    public static AsyncOp Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Queue(registry.FirstOrDefault(e => e.BuildIndex == buildIndex), "#" + buildIndex, mode);

    public static AsyncOp LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Load(name, mode);
    public static AsyncOp LoadAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Load(buildIndex, mode);

    public static AsyncOp UnloadAsync(string name)
    {
        var op = new SceneOp();
        var scene = loaded.FirstOrDefault(s => s.Name == name);
        pending.Add(new Pending(null, name, LoadSceneMode.Additive, op, scene ?? new Scene(name, -1) { IsLoaded = false }));
        return op;
    }

    public static Scene? GetByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public static void SetActive(Scene scene)
    {
        if (scene.IsLoaded) Active = scene;
    }

    static AsyncOp Queue(Entry? entry, string requested, LoadSceneMode mode)
    {
        var op = new SceneOp();
        pending.Add(new Pending(entry, requested, mode, op, null));
        return op;
    }

    internal static void ApplyPending()
    {
        if (builds.Count > 0) RunStages();
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var p in batch)
        {
            if (p.Unload is not null) { Unload(p.Unload); ((SceneOp)p.Op).Finish(); continue; }
            if (p.Entry is null)
            {
                EngineLog.Error("Scene " + p.Requested + " is not registered");
                ((SceneOp)p.Op).Finish();
                continue;
            }
            var scene = new Scene(p.Entry.Name, p.Entry.BuildIndex);
            if (p.Mode == LoadSceneMode.Single)
            {
                foreach (var s in loaded.ToArray()) Unload(s);
                Active = scene;
            }
            loaded.Add(scene);
            if (p.Entry.Staged is { } staged)
            {
                scene.IsBuilding = true;
                IEnumerator? stages = null;
                building = scene;
                try { stages = staged(scene); }
                catch (Exception e) { EngineLog.Exception(e); }
                finally { building = null; }
                var build = new Build(scene, stages ?? Array.Empty<object>().GetEnumerator(), p.Mode, p.Op);
                builds.Add(build);
                // The first stage runs now, as an instant build would.
                RunStages(build);
                continue;
            }
            building = scene;
            try { p.Entry.Builder!(scene); }
            catch (Exception e) { EngineLog.Exception(e); }
            finally { building = null; }
            ((SceneOp)p.Op).Finish();
            try { SceneLoaded?.Invoke(scene, p.Mode); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    static void RunStages(Build? only = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var b in builds.ToArray())
        {
            if (only is not null && b != only) continue;
            bool more = true;
            double stageMs;
            do
            {
                if (!b.Scene.IsLoaded) { more = false; break; }
                var before = clock.Elapsed.TotalMilliseconds;
                building = b.Scene;
                try { more = b.Stages.MoveNext(); }
                catch (Exception e) { EngineLog.Exception(e); more = false; }
                finally { building = null; }
                stageMs = clock.Elapsed.TotalMilliseconds - before;
            }
            // The next stage is taken to cost what the last one did: one that would run past the budget waits for
            // the next frame rather than doubling this one.
            while (more && clock.Elapsed.TotalMilliseconds + stageMs < StageBudgetMs);
            if (more) continue;
            builds.Remove(b);
            b.Scene.IsBuilding = false;
            World.ReleaseStarts(b.Scene);
            ((SceneOp)b.Op).Finish();
            // A scene unloaded before its build ended completes its load but is not announced as loaded.
            if (!b.Scene.IsLoaded) continue;
            try { SceneLoaded?.Invoke(b.Scene, b.Mode); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    static void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.RootObjects) World.DestroyImmediate(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (Active == scene) Active = loaded.LastOrDefault() ?? new Scene("", -1);
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    sealed class SceneOp : AsyncOp
    {
        public void Finish() => MarkDone();
    }
}
