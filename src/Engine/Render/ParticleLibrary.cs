namespace Qorvanguard.Engine;

/// <summary>
/// The keyed particle effects of the content, and their object templates under "Prefabs/VFX/Game/" and
/// "Prefabs/VFX/Units/" + key (an object with a <see cref="ParticleEffect"/>), so loaders instantiate them by path.
/// </summary>
public static class ParticleLibrary
{
    public const string ResourcePath = "Configs/VFX/Particles";
    public const string GamePrefix = "Prefabs/VFX/Game/", UnitsPrefix = "Prefabs/VFX/Units/";

    sealed class LibraryFile { public List<ParticleEffectDef> Effects = []; }

    static readonly Dictionary<string, ParticleEffectDef> byKey = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, ParticleEffectDef> Effects => byKey;

    static bool loaded;

    /// <summary>The effect of a key; the first look-up reads the content when no scene has loaded it yet.</summary>
    public static ParticleEffectDef? Get(string key)
    {
        if (!loaded) Load();
        return byKey.GetValueOrDefault(key);
    }

    /// <summary>Reads the content's effects (again) and registers a template per key; bad entries are logged and skipped.</summary>
    public static int Load()
    {
        loaded = true;
        byKey.Clear();
        var text = Resources.Load<TextAsset>(ResourcePath)?.Text;
        if (text is null) { EngineLog.Error("particle effects not found: " + ResourcePath); return 0; }
        LibraryFile? file;
        try { file = FieldJson.FromJson<LibraryFile>(text); }
        catch (System.Text.Json.JsonException e) { EngineLog.Error(ResourcePath + ": " + e.Message); return 0; }
        foreach (var def in file?.Effects ?? [])
        {
            if (def.Problem() is { } p) { EngineLog.Error(ResourcePath + ": effect \"" + def.Key + "\" " + p); continue; }
            if (!byKey.TryAdd(def.Key, def)) { EngineLog.Error(ResourcePath + ": effect \"" + def.Key + "\" appears twice"); continue; }
            def.Prepare();
            var d = def;
            Resources.RegisterTemplate(GamePrefix + def.Key, () => Template(d));
            Resources.RegisterTemplate(UnitsPrefix + def.Key, () => Template(d));
        }
        return byKey.Count;
    }

    static GameObject Template(ParticleEffectDef def)
    {
        var go = GameObject.CreateTemplate(def.Key);
        go.Layer = Layers.Vfx;
        go.AddComponent<ParticleEffect>().Definition = def;
        return go;
    }
}
