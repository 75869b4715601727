using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// What a fighter's record adds to the build of its mesh name: trim, cape, shoulder guards and crown by rarity,
/// accent and headgear by faction, stance and grip by weapon; the foes' own headgear and hunch; and a fighter's
/// own entry (by mesh name) its body colour, skin, hair, beard, helm metal and headgear, so that fighters of one
/// weapon and faction still look like themselves on their cards. Read once from <see cref="PathName"/>; a missing
/// or broken file gives plain figures (logged).
/// </summary>
public sealed record FigureStyle(Color Trim, Color Accent, string Helm, bool Cape, bool Pauldrons, bool Crown, float Shoulders, float Hunch, float Stance, bool TwoHanded)
{
    public const string PathName = "Configs/FigureStyles";

    public static readonly Color DefaultHair = new(60, 44, 34);

    public static readonly FigureStyle Plain = new(new Color(150, 135, 110), new Color(120, 110, 100), "None", false, false, false, 1f, 0f, 0.24f, false);

    /// <summary>
    /// The body colour: on the player's side the fighter's own, on the foes' side (a boss too) its faction's; null:
    /// from the mesh name.
    /// </summary>
    public Color? Tone { get; init; }
    /// <summary>The fighter's skin; null: the side's own.</summary>
    public Color? Skin { get; init; }
    public Color Hair { get; init; } = DefaultHair;
    public bool Beard { get; init; }
    /// <summary>The helm's metal; null: the side's own.</summary>
    public Color? Metal { get; init; }

    public static FigureStyle Of(CharacterStatData? stats, bool playerSide, string? meshName = null)
    {
        var style = Base(stats, playerSide);
        if (meshName is null || Table()?.Fighters.GetValueOrDefault(meshName) is not { } own) return style;
        return style with
        {
            Helm = own.Helm ?? style.Helm,
            Tone = playerSide ? Colour(own.Tone) : style.Tone,
            Skin = Colour(own.Skin),
            Hair = Colour(own.Hair) ?? style.Hair,
            Beard = own.Beard,
            Metal = Colour(own.Metal),
        };
    }

    static FigureStyle Base(CharacterStatData? stats, bool playerSide)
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
            weapon?.Stance ?? Plain.Stance, weapon?.TwoHanded ?? false)
        { Tone = playerSide ? null : Colour(group?.FoeTone) };
    }

    static Color Colour(int[]? rgb, Color fallback) => Colour(rgb) ?? fallback;

    static Color? Colour(int[]? rgb) =>
        rgb is { Length: >= 3 } ? new Color((byte)Math.Clamp(rgb[0], 0, 255), (byte)Math.Clamp(rgb[1], 0, 255), (byte)Math.Clamp(rgb[2], 0, 255)) : null;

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

    /// <summary>The headgear the bodies know ("None": short hair).</summary>
    public static readonly string[] Helms = ["None", "Crest", "Hood", "Cap", "Horns", "Plume", "Hat", "Band", "Topknot", "Long", "Bald"];

    /// <summary>Reads the table; throws <see cref="InvalidDataException"/> naming what broke.</summary>
    public static StyleTable Parse(string json)
    {
        StyleTable table;
        try { table = JsonSerializer.Deserialize<StyleTable>(json, Options) ?? throw new InvalidDataException("figure styles: empty"); }
        catch (JsonException e) { throw new InvalidDataException("figure styles: " + e.Message, e); }
        var helms = table.Groups.Select(g => (g.Key, (string?)g.Value.Helm)).Concat(table.Fighters.Select(f => (f.Key, f.Value.Helm)));
        if (table.Foes is { } foes) helms = helms.Append(("Foes", foes.Helm));
        foreach (var (owner, helm) in helms)
            if (helm is not null && !Helms.Contains(helm))
                throw new InvalidDataException("figure styles: " + owner + " wears an unknown helm \"" + helm + "\" (known: " + string.Join(", ", Helms) + ")");
        return table;
    }

    public sealed class StyleTable
    {
        public Dictionary<string, RarityStyle> Rarities { get; set; } = [];
        public Dictionary<string, GroupStyle> Groups { get; set; } = [];
        public FoeStyle? Foes { get; set; }
        public Dictionary<string, WeaponStyle> Weapons { get; set; } = [];
        /// <summary>By mesh name.</summary>
        public Dictionary<string, FighterStyle> Fighters { get; set; } = [];
    }

    public sealed class FighterStyle
    {
        public int[]? Tone { get; set; }
        public int[]? Skin { get; set; }
        public int[]? Hair { get; set; }
        public int[]? Metal { get; set; }
        public string? Helm { get; set; }
        public bool Beard { get; set; }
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
        /// <summary>The body colour of the faction's foes (and of a boss of it).</summary>
        public int[]? FoeTone { get; set; }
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
