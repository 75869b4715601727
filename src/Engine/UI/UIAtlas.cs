namespace Qorvanguard.Engine;

/// <summary>
/// A texture with named sprites, read from a JSON index ("sprites": name, rectangle, borders) beside its picture.
/// The game's flat-shape atlas is "UI/Atlas" (UI/Atlas.json and UI/Atlas.png), written by the atlas generator.
/// </summary>
public sealed class UIAtlas
{
    public const string DefaultPath = "UI/Atlas";

    sealed class Index
    {
        public string texture = "";
        public List<UISpriteData> sprites = [];
    }

    // The default atlas with the content root it was read under, swapped as one.
    sealed record DefaultEntry(string Root, UIAtlas Atlas);
    static volatile DefaultEntry? defaultEntry;
    static readonly object DefaultLoad = new();
    static readonly HashSet<string> reportedMissing = [];

    readonly Dictionary<string, UISpriteData> sprites = new(StringComparer.Ordinal);

    public Texture? Texture { get; }
    public IReadOnlyCollection<string> SpriteNames => sprites.Keys;

    UIAtlas(Texture? texture, IEnumerable<UISpriteData> list)
    {
        Texture = texture;
        foreach (var s in list) sprites[s.name] = s;
    }

    /// <summary>The game's atlas under the current content root; an empty atlas (and a logged warning) when it is missing.</summary>
    public static UIAtlas Default
    {
        get
        {
            var root = App.ResourcesPath;
            if (defaultEntry is { } e && e.Root == root) return e.Atlas;
            // One read at a time: a frame that needs the atlas while the layouts' warm-up is decoding it waits for
            // that decode rather than making a second one beside it.
            lock (DefaultLoad)
            {
                if (defaultEntry is { } again && again.Root == root) return again.Atlas;
                var atlas = Load(DefaultPath) ?? new UIAtlas(null, []);
                defaultEntry = new DefaultEntry(root, atlas);
                return atlas;
            }
        }
    }

    /// <summary>The game's atlas under the current content root if it has been read already, else null (nothing is read).</summary>
    public static UIAtlas? DefaultIfLoaded => defaultEntry is { } e && e.Root == App.ResourcesPath ? e.Atlas : null;

    /// <summary>Forgets the default atlas, so a new host reads it (and uploads its picture) afresh.</summary>
    internal static void ResetDefault()
    {
        lock (DefaultLoad) defaultEntry = null;
        reportedMissing.Clear();
    }

    public static UIAtlas? Load(string path)
    {
        var text = Resources.Load<TextAsset>(path);
        if (text is null) { EngineLog.Warning("UIAtlas: no atlas index at " + path); return null; }
        Index? index;
        try { index = FieldJson.FromJson<Index>(text.Text); }
        catch (Exception e) { EngineLog.Warning("UIAtlas: " + path + " does not read: " + e.Message); return null; }
        if (index is null) return null;
        var texture = Resources.Load<Texture>(index.texture.Length > 0 ? index.texture : path + ".png");
        if (texture is null) EngineLog.Warning("UIAtlas: no picture for " + path);
        else if (path == DefaultPath) texture.UiPage = true;
        return new UIAtlas(texture, index.sprites);
    }

    public bool Contains(string name) => sprites.ContainsKey(name);

    /// <summary>The sprite of that name; a missing name is logged once and gives null.</summary>
    public UISpriteData? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (sprites.TryGetValue(name, out var s)) return s;
        if (reportedMissing.Add(name)) EngineLog.Warning("UIAtlas: no sprite named " + name);
        return null;
    }
}
