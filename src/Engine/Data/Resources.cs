using System.Collections.Concurrent;

namespace Qorvanguard.Engine;

/// <summary>
/// Built-in resources by resource path, from content/Resources. A path without extension resolves by trying
/// the known extensions. Code-made assets and object templates are registered by path.
/// </summary>
public static class Resources
{
    static readonly string[] Extensions = ["", ".json", ".txt", ".csv", ".xml", ".bytes", ".png", ".jpg", ".wav", ".ogg"];
    static readonly ConcurrentDictionary<(string, Type), object> Cache = new();
    static readonly ConcurrentDictionary<string, object> Registered = new();
    static readonly ConcurrentDictionary<string, Func<object>> Factories = new();

    /// <summary>Registers a code-made asset (data asset, template object, texture) under a resource path.</summary>
    public static void Register(string path, object asset) => Registered[Normalise(path)] = asset;

    /// <summary>Registers a template built on first use; the built object is kept as the template.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build) => Factories[Normalise(path)] = build;

    public static bool Exists(string path) => FindFile(path) != null || Registered.ContainsKey(Normalise(path)) || Factories.ContainsKey(Normalise(path));

    /// <summary>The file behind a resource path, or null (also for paths that would leave the resource folder).</summary>
    public static string? FindFile(string path)
    {
        path = Normalise(path);
        if (!ResourcePaths.IsSafeRelative(path)) return null;
        foreach (var ext in Extensions)
        {
            var file = ResourcePaths.Combine(App.ResourcesPath, path + ext);
            if (file != null && File.Exists(file)) return file;
        }
        return null;
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        path = Normalise(path);
        if (Cache.TryGetValue((path, type), out var cached)) return cached;
        if (type == typeof(Texture) && TakeRecentPicture(path) is { } recent) return Cache.GetOrAdd((path, type), recent);
        var asset = LoadUncached(path, type);
        if (asset != null && type != typeof(TextAsset)) Cache[(path, type)] = asset;
        return asset;
    }

    /// <summary>Loads on the next frame, as the fight's one-after-another loads expect.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest();
        World.Post(() => request.Complete(Load<T>(path)));
        return request;
    }

    /// <summary>Every text resource below a folder, for content checks and tools.</summary>
    public static IEnumerable<string> List(string folder, string extension = ".json")
    {
        var dir = folder.Length == 0 ? App.ResourcesPath : ResourcePaths.Combine(App.ResourcesPath, Normalise(folder));
        if (dir == null || !Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(App.ResourcesPath, f).Replace('\\', '/');
            yield return rel[..^extension.Length];
        }
    }

    static readonly ConcurrentDictionary<string, byte> Kept = new();

    /// <summary>Keeps a path's cached asset through <see cref="UnloadUnused"/> until <see cref="Release"/>: one built ahead for a later scene.</summary>
    public static void Keep(string path) => Kept[Normalise(path)] = 0;

    public static void Release(string path) => Kept.TryRemove(Normalise(path), out _);

    /// <summary>
    /// Forgets the cached assets but the kept ones (pictures stay a while, up to a bound, for a screen that shows
    /// them again), to be collected at the collector's own pace, after which a backend frees their device copies
    /// (GPU textures, sound samples). No collection is asked for: a screen unloads just after the next one is built,
    /// and a collection of the whole heap asked for then, even in the background, could run blocking and mark all of
    /// that build while the frame thread waited (100 ms on entering the squad screen).
    /// </summary>
    public static void UnloadUnused()
    {
        foreach (var key in Cache.Keys)
            if (!Kept.ContainsKey(key.Item1) && Cache.TryRemove(key, out var asset) && asset is Texture picture) KeepRecentPicture(key.Item1, picture);
    }

    // Pictures the last unloads forgot, oldest first, up to RecentPictureBytes of pixels: a screen opened again shows
    // the same ones, and each decoded anew left the last copy and its GPU texture until a full collection (the
    // settings screen's tutorial pictures, 3 MB more at every visit).
    static readonly LinkedList<(string Path, Texture Picture)> RecentPictures = new();
    static long recentPictureBytes;
    const long RecentPictureBytes = 8L << 20;

    static void KeepRecentPicture(string path, Texture picture)
    {
        if (picture.Pixels.Length > RecentPictureBytes) return;
        lock (RecentPictures)
        {
            ForgetRecentPicture(path);
            RecentPictures.AddLast((path, picture));
            recentPictureBytes += picture.Pixels.Length;
            while (recentPictureBytes > RecentPictureBytes && RecentPictures.First is { } oldest)
            {
                recentPictureBytes -= oldest.Value.Picture.Pixels.Length;
                RecentPictures.RemoveFirst();
            }
        }
    }

    static Texture? TakeRecentPicture(string path)
    {
        lock (RecentPictures) return ForgetRecentPicture(path);
    }

    static Texture? ForgetRecentPicture(string path)
    {
        for (var node = RecentPictures.First; node is not null; node = node.Next)
            if (node.Value.Path == path) return ForgetRecentPicture(node);
        return null;
    }

    static Texture ForgetRecentPicture(LinkedListNode<(string Path, Texture Picture)> node)
    {
        recentPictureBytes -= node.Value.Picture.Pixels.Length;
        RecentPictures.Remove(node);
        return node.Value.Picture;
    }

    /// <summary>Whether a picture an unload forgot is still held for a screen that shows it again (tests).</summary>
    public static bool IsRecentPicture(Texture picture)
    {
        lock (RecentPictures) return RecentPictures.Any(p => ReferenceEquals(p.Picture, picture));
    }

    /// <summary>
    /// A collection of the whole heap in the background: the frame thread is stopped only for its short phases,
    /// where a blocking one stopped it for tens of milliseconds at every scene change and screen unload. While the
    /// collector is held (<see cref="CollectorHold"/>) it is left to the hold's end, which collects the same way.
    /// </summary>
    public static void CollectBehind()
    {
        if (CollectorHold.Held) return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>Releases one loaded asset: the cache forgets it, so the next load reads it again.</summary>
    public static void UnloadAsset(object asset)
    {
        foreach (var entry in Cache)
            if (ReferenceEquals(entry.Value, asset)) Cache.TryRemove(entry.Key, out _);
        if (asset is Texture picture)
            lock (RecentPictures)
                for (var node = RecentPictures.First; node is not null; node = node.Next)
                    if (ReferenceEquals(node.Value.Picture, picture))
                    {
                        ForgetRecentPicture(node);
                        break;
                    }
    }

    /// <summary>Whether a path's asset of the type is in the cache, loaded ahead or by an earlier load (tests).</summary>
    public static bool IsLoaded(string path, Type type) => Cache.ContainsKey((Normalise(path), type));

    /// <summary>Whether the asset is held by the cache (tests).</summary>
    public static bool IsCached(object asset)
    {
        foreach (var entry in Cache)
            if (ReferenceEquals(entry.Value, asset)) return true;
        return false;
    }

    internal static void ResetForTests()
    {
        Kept.Clear();
        Cache.Clear();
        lock (RecentPictures)
        {
            RecentPictures.Clear();
            recentPictureBytes = 0;
        }
        Registered.Clear();
        Factories.Clear();
    }

    static object? LoadUncached(string path, Type type)
    {
        if (Registered.TryGetValue(path, out var reg))
            return type.IsInstanceOfType(reg) ? reg : null;
        if (Factories.TryGetValue(path, out var factory))
        {
            var built = factory();
            if (built is GameObject go) go.MarkAsTemplate();
            Registered[path] = built;
            return type.IsInstanceOfType(built) ? built : null;
        }
        var file = FindFile(path);
        if (file == null) return null;
        if (type == typeof(AudioClip))
        {
            var clip = AudioClip.FromFile(file);
            if (clip is not null) clip.ResourcePath = path;
            return clip;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (IOException e) { EngineLog.Warning("Resources: cannot read " + path + ": " + e.Message); return null; }
        var name = Path.GetFileNameWithoutExtension(file);
        if (type == typeof(TextAsset) || type == typeof(object)) return new TextAsset(name, bytes);
        if (type == typeof(Texture)) return Texture.FromBytes(bytes, name);
        // Object templates are layout files: a node tree of objects and their components.
        if (type == typeof(GameObject)) return file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? UILayout.Build(Encoding(bytes), path) : null;
        if (type == typeof(AudioMixer))
        {
            try { return AudioMixer.FromJson(new TextAsset(name, bytes).Text); }
            catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException) { EngineLog.Warning("Resources: " + path + " is not a mixer: " + e.Message); return null; }
        }
        try { return FieldJson.FromJson(new TextAsset(name, bytes).Text, type); }
        catch (Exception e) { EngineLog.Warning("Resources: " + path + " is not a " + type.Name + ": " + e.Message); return null; }
    }

    static string Encoding(byte[] bytes) => new TextAsset("", bytes).Text;

    static string Normalise(string path) => (path ?? "").Replace('\\', '/').Trim();
}

public sealed class ResourceRequest : AsyncOp
{
    public object? Asset { get; private set; }
    internal void Complete(object? asset) { Asset = asset; MarkDone(); }
}
