using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// What a fighter's record adds to the build of its mesh name: trim, cape, shoulder guards and crown by rarity,
/// accent and headgear by faction, stance and grip by weapon; the foes' own headgear and hunch. Read once from
/// <see cref="PathName"/>; a missing or broken file gives plain figures (logged).
/// </summary>
public sealed record FigureStyle(Color Trim, Color Accent, string Helm, bool Cape, bool Pauldrons, bool Crown, float Shoulders, float Hunch, float Stance, bool TwoHanded)
{
    public const string PathName = "Configs/FigureStyles";

    public static readonly FigureStyle Plain = new(new Color(150, 135, 110), new Color(120, 110, 100), "None", false, false, false, 1f, 0f, 0.24f, false);

    public static FigureStyle Of(CharacterStatData? stats, bool playerSide)
    {
        var table = Table();
        if (table is null || stats is null) return playerSide ? Plain : Plain with { Helm = "Horns", Hunch = 0.12f };
        var rarity = table.Rarities.GetValueOrDefault(stats.Rarity.ToString()) ?? table.Rarities.GetValueOrDefault("COMMON");
        var group = table.Groups.GetValueOrDefault(stats.Group.ToString()) ?? table.Groups.GetValueOrDefault("NONE");
        var weapon = table.Weapons.GetValueOrDefault(stats.Weapon.ToString());
        var foes = table.Foes;
        bool ownGroup = stats.Group != CharacterStatData.GroupType.NONE;
        return new FigureStyle(
            Colour(rarity?.Trim, Plain.Trim),
            playerSide || ownGroup ? Colour(group?.Accent, Plain.Accent) : Colour(foes?.Accent, Plain.Accent),
            playerSide || ownGroup ? group?.Helm ?? "None" : foes?.Helm ?? "Horns",
            playerSide && (rarity?.Cape ?? false), rarity?.Pauldrons ?? !playerSide, rarity?.Crown ?? false,
            rarity?.Shoulders ?? 1f, playerSide ? 0f : foes?.Hunch ?? 0.12f,
            weapon?.Stance ?? Plain.Stance, weapon?.TwoHanded ?? false);
    }

    static Color Colour(int[]? rgb, Color fallback) =>
        rgb is { Length: >= 3 } ? new Color((byte)Math.Clamp(rgb[0], 0, 255), (byte)Math.Clamp(rgb[1], 0, 255), (byte)Math.Clamp(rgb[2], 0, 255)) : fallback;

    static StyleTable? table;
    static bool read;

    static StyleTable? Table()
    {
        if (read) return table;
        read = true;
        if (Resources.Load<TextAsset>(PathName) is not { } text) { EngineLog.Warning("no figure styles at " + PathName + "; figures are plain"); return null; }
        try { table = Parse(text.Text); }
        catch (InvalidDataException e) { EngineLog.Error(e.Message + "; figures are plain"); }
        return table;
    }

    static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads the table; throws <see cref="InvalidDataException"/> naming what broke.</summary>
    public static StyleTable Parse(string json)
    {
        try { return JsonSerializer.Deserialize<StyleTable>(json, Options) ?? throw new InvalidDataException("figure styles: empty"); }
        catch (JsonException e) { throw new InvalidDataException("figure styles: " + e.Message, e); }
    }

    public sealed class StyleTable
    {
        public Dictionary<string, RarityStyle> Rarities { get; set; } = [];
        public Dictionary<string, GroupStyle> Groups { get; set; } = [];
        public FoeStyle? Foes { get; set; }
        public Dictionary<string, WeaponStyle> Weapons { get; set; } = [];
    }

    public sealed class RarityStyle
    {
        public int[] Trim { get; set; } = [];
        public bool Cape { get; set; }
        public bool Pauldrons { get; set; }
        public bool Crown { get; set; }
        public float Shoulders { get; set; } = 1f;
    }

    public sealed class GroupStyle
    {
        public int[] Accent { get; set; } = [];
        public string Helm { get; set; } = "None";
    }

    public sealed class FoeStyle
    {
        public int[] Accent { get; set; } = [];
        public string Helm { get; set; } = "Horns";
        public float Hunch { get; set; }
    }

    public sealed class WeaponStyle
    {
        public float Stance { get; set; } = 0.24f;
        public bool TwoHanded { get; set; }
    }
}
