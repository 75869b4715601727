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

    static UIAtlas? defaultAtlas;
    static string? defaultRoot;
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
            if (defaultAtlas is not null && defaultRoot == App.ResourcesPath) return defaultAtlas;
            defaultRoot = App.ResourcesPath;
            defaultAtlas = Load(DefaultPath) ?? new UIAtlas(null, []);
            return defaultAtlas;
        }
    }

    /// <summary>Forgets the default atlas, so a new host reads it (and uploads its picture) afresh.</summary>
    internal static void ResetDefault()
    {
        defaultAtlas = null;
        defaultRoot = null;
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
