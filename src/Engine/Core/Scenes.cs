namespace Qorvanguard.Engine;

/// <summary>
/// Scenes registered by name and build index, each with a builder that creates its objects.
/// Loads are applied at the start of the next frame, as on the real engine; a single load
/// destroys everything not kept across scenes.
/// </summary>
public static class Scenes
{
    sealed record Entry(string Name, int BuildIndex, Action<Scene> Builder);
    sealed record Pending(Entry? Entry, string Requested, LoadSceneMode Mode, AsyncOp Op, Scene? Unload);

    static readonly List<Entry> registry = [];
    static readonly List<Scene> loaded = [];
    static readonly List<Pending> pending = [];
    static Scene? building;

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
        building = null;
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
            building = scene;
            try { p.Entry.Builder(scene); }
            catch (Exception e) { EngineLog.Exception(e); }
            finally { building = null; }
            ((SceneOp)p.Op).Finish();
            try { SceneLoaded?.Invoke(scene, p.Mode); }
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
