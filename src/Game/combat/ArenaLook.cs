using System.Numerics;
using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// How a territory's arenas are dressed, as data (<see cref="PathName"/>, one entry per scene name's first part):
/// the light and ambient, the sky, the ground's pattern, the border, the backdrop, the props beyond the edge and
/// the walls' look. A scene without an entry takes "_Default"; a missing or broken file gives built-in defaults (logged).
/// </summary>
public sealed class ArenaLook
{
    public const string PathName = "Configs/ArenaLooks";
    public const string DefaultKey = "_Default";
    /// <summary>Where the territories' generated ground pictures are (tools/GroundGen), by look key.</summary>
    public const string GroundTextureRoot = "Textures/Ground/";
    /// <summary>Metres of ground a ground picture covers, centred on the arena.</summary>
    public const float GroundSpan = 22f;

    /// <summary>The look's key in the file (a territory, or the default).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public string Key { get; private set; } = DefaultKey;

    public float[] Light { get; set; } = [-0.4f, -1f, 0.5f];
    public int[] LightColour { get; set; } = [255, 245, 225];
    public int[] Ambient { get; set; } = [95, 100, 115];
    public int[] Sky { get; set; } = [30, 34, 46];
    public string Pattern { get; set; } = "Flagstones";
    public int[] PatternColour { get; set; } = [74, 78, 88];
    public string Border { get; set; } = "Stones";
    public string Backdrop { get; set; } = "Ruins";
    public int[] BackdropColour { get; set; } = [58, 62, 76];
    public string[] Props { get; set; } = ["Brazier"];
    public string Wall { get; set; } = "Pillar";
    public int[] Accent { get; set; } = [150, 40, 40];

    public Vector3 LightDirection => Light is { Length: 3 } l ? new Vector3(l[0], l[1], l[2]) : new Vector3(-0.4f, -1f, 0.5f);

    public static Color Colour(int[] rgb, Color fallback) =>
        rgb is { Length: >= 3 } ? new Color((byte)Math.Clamp(rgb[0], 0, 255), (byte)Math.Clamp(rgb[1], 0, 255), (byte)Math.Clamp(rgb[2], 0, 255)) : fallback;

    sealed class LookFile
    {
        [System.Text.Json.Serialization.JsonPropertyName("_")] public string? Note { get; set; }
        public Dictionary<string, ArenaLook> Looks { get; set; } = [];
    }

    static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    static Dictionary<string, ArenaLook>? looks;

    /// <summary>Reads the looks; throws <see cref="InvalidDataException"/> naming what broke.</summary>
    public static Dictionary<string, ArenaLook> Parse(string json)
    {
        LookFile? f;
        try { f = JsonSerializer.Deserialize<LookFile>(json, Options); }
        catch (JsonException e) { throw new InvalidDataException("arena looks: " + e.Message, e); }
        if (f is null) throw new InvalidDataException("arena looks: empty");
        foreach (var (key, look) in f.Looks)
        {
            if (look.Light is not { Length: 3 }) throw new InvalidDataException("arena looks: " + key + " Light needs (x, y, z)");
            look.Key = key;
        }
        return f.Looks;
    }

    /// <summary>The look of a scene by its name's first part (before "_"), else the default's.</summary>
    public static ArenaLook For(string? scene)
    {
        if (looks is null)
        {
            looks = [];
            if (Resources.Load<TextAsset>(PathName) is not { } text) EngineLog.Warning("no arena looks at " + PathName + "; arenas use the built-in look");
            else
            {
                try { looks = Parse(text.Text); }
                catch (InvalidDataException e) { EngineLog.Error(e.Message + "; arenas use the built-in look"); }
            }
        }
        var name = scene ?? "";
        int cut = name.IndexOf('_');
        var key = cut > 0 ? name[..cut] : name;
        return looks.GetValueOrDefault(key) ?? looks.GetValueOrDefault(DefaultKey) ?? new ArenaLook();
    }
}
