using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The grading looks of a scene as content ("Configs/PostProcess/" + name): the default look, the default blend,
/// and one preset per effect, each a colour look baked into a lookup strip and an optional gradient of colour stops.
/// </summary>
public static class PostProcessLooks
{
    public const string Folder = "Configs/PostProcess/";

    public sealed class LookFile
    {
        public Look Default = new();
        public string[] DefaultGradient = ["FFFFFF"];
        public string DefaultBlend = "Overlay";
        public float DefaultBlendIntensity;
        public List<PresetEntry> Presets = [];
    }

    public sealed class Look
    {
        public float Saturation = 1f, Contrast = 1f, Brightness = 1f;
        public string Tint = "FFFFFF";
    }

    public sealed class PresetEntry
    {
        public string Effect = "";
        public Look? Lut;
        public string[]? Gradient;
        public string Blend = "Overlay";
        public float[] BlendIntensity = [0.5f, 0.5f];
        public float BlendPulse = 1f;
    }

    /// <summary>A look file read and baked: the textures and presets a manager takes, or the reason it could not be.</summary>
    sealed record Baked(Texture? DefaultLut, Texture? DefaultGradient, LookFile? File, List<PostProcessPreset> Presets, string Error);

    // Looks read and baked on a worker ahead of the scene that applies them, by name; each is taken once.
    static readonly Dictionary<string, Task<Baked>> Ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads and bakes the named look on a worker, for the next <see cref="Apply"/> of it: the lookup strips are
    /// computed pixel by pixel, tens of milliseconds in the frame that builds the camera otherwise.
    /// </summary>
    public static void PrepareAhead(string name)
    {
        lock (Ahead)
            if (!Ahead.ContainsKey(name)) Ahead[name] = WarmUpWork.Run(() => Bake(name));
    }

    /// <summary>Fills a manager's defaults and presets from the named file; false (logged, nothing changed) when it is missing or wrong.</summary>
    public static bool Apply(PostProcessManager manager, string name)
    {
        Task<Baked>? ahead;
        lock (Ahead) Ahead.Remove(name, out ahead);
        // A bake still running is waited for: it is further on than a new one would be.
        var baked = ahead is not null && !ahead.IsFaulted ? ahead.GetAwaiter().GetResult() : Bake(name);
        if (baked.File is not { } file) { Engine.EngineLog.Error(Folder + name + ": " + baked.Error); return false; }
        manager.defaultLUT = baked.DefaultLut;
        manager.defaultGradient = baked.DefaultGradient;
        manager.defaultBlend = Enum.Parse<PostProcessManager.BlendMode>(file.DefaultBlend);
        manager.defaultBlendIntensity = file.DefaultBlendIntensity;
        manager.presets = baked.Presets;
        var d = file.Default;
        manager.defaultLookIsPlain = d.Saturation == 1f && d.Contrast == 1f && d.Brightness == 1f
                                     && Engine.Color.TryParseHex(d.Tint, out var tint) && tint == Engine.Color.White && file.DefaultBlendIntensity == 0f;
        return true;
    }

    static Baked Bake(string name)
    {
        var file = Read(name, out var error);
        if (file is null) return new Baked(null, null, null, [], error);
        var presets = new List<PostProcessPreset>(file.Presets.Count);
        foreach (var p in file.Presets)
        {
            presets.Add(new PostProcessPreset
            {
                Effect = Enum.Parse<PostProcessManager.EffectType>(p.Effect),
                LUTTexture = p.Lut is null ? null : Bake(p.Lut, name + "/" + p.Effect),
                GradientTexture = p.Gradient is null ? null : LookTextures.Gradient(Colors(p.Gradient), name + "/" + p.Effect + "/Gradient"),
                Blend = Enum.Parse<PostProcessManager.BlendMode>(p.Blend),
                BlendIntensity = p.BlendIntensity,
                BlendPulse = p.BlendPulse,
            });
        }
        return new Baked(Bake(file.Default, name + "/Default"), LookTextures.Gradient(Colors(file.DefaultGradient), name + "/DefaultGradient"), file, presets, "");
    }

    /// <summary>The parsed file, or null with the reason (unknown effect or blend names, bad colours, missing file).</summary>
    public static LookFile? Read(string name, out string error)
    {
        error = "";
        var text = Resources.Load<TextAsset>(Folder + name)?.Text;
        if (text is null) { error = "not found"; return null; }
        LookFile? file;
        try { file = FieldJson.FromJson<LookFile>(text); }
        catch (System.Text.Json.JsonException e) { error = e.Message; return null; }
        if (file is null) { error = "empty"; return null; }
        var problems = new List<string>();
        if (!Enum.TryParse<PostProcessManager.BlendMode>(file.DefaultBlend, out _)) problems.Add("unknown blend " + file.DefaultBlend);
        if (!ColorsValid(file.DefaultGradient)) problems.Add("bad default gradient");
        var seen = new HashSet<string>();
        foreach (var p in file.Presets)
        {
            if (!Enum.TryParse<PostProcessManager.EffectType>(p.Effect, out _)) problems.Add("unknown effect " + p.Effect);
            else if (!seen.Add(p.Effect)) problems.Add("effect " + p.Effect + " twice");
            if (!Enum.TryParse<PostProcessManager.BlendMode>(p.Blend, out _)) problems.Add(p.Effect + ": unknown blend " + p.Blend);
            if (p.Gradient is not null && !ColorsValid(p.Gradient)) problems.Add(p.Effect + ": bad gradient");
            if (p.BlendIntensity.Length != 2 || p.BlendIntensity[0] > p.BlendIntensity[1]) problems.Add(p.Effect + ": intensity needs [minimum, maximum]");
            if (p.Lut is not null && !Engine.Color.TryParseHex(p.Lut.Tint, out _)) problems.Add(p.Effect + ": bad tint");
        }
        if (problems.Count > 0) { error = string.Join("; ", problems); return null; }
        return file;
    }

    static Texture Bake(Look look, string name)
    {
        Engine.Color.TryParseHex(look.Tint, out var tint);
        return LookTextures.Lut(look.Saturation, look.Contrast, look.Brightness, tint, name);
    }

    static bool ColorsValid(string[] hex) => hex.Length > 0 && hex.All(h => Engine.Color.TryParseHex(h, out _));

    static List<Engine.Color> Colors(string[] hex) => hex.Select(h => { Engine.Color.TryParseHex(h, out var c); return c; }).ToList();
}
