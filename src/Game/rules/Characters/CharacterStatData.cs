/*
 * Stores a fighter's stats and converts them to and from a map keyed by field name. Pack writes
 * enums as their member names and nested stats through their own Pack methods; Load reads the same
 * keys back and fills in defaults for absent ones. Both are virtual, so a subclass such as
 * BossCharacterStatData runs the base version and then handles its own keys. The static methods
 * work on enum values alone: one compares weapons around a ring, the others map weapons and
 * rarities to effect names or text keys.
 */
namespace Qorvanguard.Game.Rules.Characters;

/// <summary>
/// The stat record of anything that fights: identity, presentation, tier, rarity, weapons, faction group and the
/// stats that grow with the level factor. The JSON object form (field names as keys, absent = zero) is the file
/// format; the packed map of <see cref="Pack"/>/<see cref="Load"/> has defaults of its own.
/// </summary>
public class CharacterStatData
{
    /// <summary>
    /// Pack stores member names, not numbers, so renaming a member changes the packed form.
    /// </summary>
    public enum TierType { NONE = 0, TIER_1 = 1, TIER_2 = 2, TIER_3 = 3, TIER_4 = 4, TIER_5 = 5, TIER_6 = 6, MAX = 7 }

    public enum RarityType { NONE = 0, COMMON = 1, RARE = 2, EPIC = 3, LEGENDARY = 4, MAX = 5, ANY = 6 }

    public enum WeaponType { NONE = 0, SWORD = 1, DAGGER = 2, HAMMERAXE = 3, POLEARM = 4, SWORD_DUAL = 5, HAND = 6, MAX = 7 }

    /// <summary>The faction groups of the setting; 7 and 13 are the season groups.</summary>
    public enum GroupType
    {
        NONE = 0,
        Ashborn = 1,
        Gravewardens = 2,
        Thornveil = 3,
        Ironmaw = 4,
        Duskriders = 5,
        Saltreavers = 6,
        SEASON_2 = 7,
        Hollowkin = 8,
        Emberguard = 9,
        Mirefolk = 10,
        Bonecourt = 11,
        Rimebound = 12,
        SEASON_3 = 13,
        Veilborn = 14,
        Cinderhost = 15,
        Outcasts = 16,
        MAX = 17,
    }

    public string ID = "";
    public string Name = "";
    public string Icon = "";
    public string Bio = "";
    public bool Male;
    public TierType Tier;
    public RarityType Rarity;
    public WeaponType Weapon;
    public WeaponType Weapon2;
    public GroupType Group;
    public Vector2Data Scale;
    public float Range;
    public string Audio = "";
    public string AudioAlt = "";
    public string Animator = "";
    public List<string> Mesh = [];
    public CharacterStatValue Health;
    public CharacterStatWeapon WeaponMain = CharacterStatWeapon.Empty;
    public CharacterStatWeapon WeaponAlt = CharacterStatWeapon.Empty;
    public CharacterStatWeapon WeaponSpecial = CharacterStatWeapon.Empty;
    public CharacterStatProjectile Projectiles = new("", 0);
    public List<CharacterStatEffect> Effects = [];
    public List<UnitSpecial> Specials = [];

    /// <summary>
    /// Clears the lists and resets the three weapons; identity, Health, Projectiles and the other
    /// fields keep their values.
    /// </summary>
    public virtual void Init()
    {
        Mesh = [];
        WeaponMain.Init();
        WeaponAlt.Init();
        WeaponSpecial.Init();
        Effects = [];
        Specials = [];
    }

    /// <summary>
    /// Each key must match the one Load reads, because a misspelt key would silently load as its
    /// default. Mesh, Effects and Specials must not be null here, since the LINQ calls throw on a
    /// null source.
    /// </summary>
    public virtual Dictionary<string, object?> Pack() => new()
    {
        ["ID"] = ID,
        ["Name"] = Name,
        ["Icon"] = Icon,
        ["Bio"] = Bio,
        ["Male"] = Male,
        ["Tier"] = Tier.ToString(),
        ["Rarity"] = Rarity.ToString(),
        ["Weapon"] = Weapon.ToString(),
        ["Weapon2"] = Weapon2.ToString(),
        ["Group"] = Group.ToString(),
        ["Scale"] = new List<object?> { Scale.x, Scale.y },
        ["Range"] = Range,
        ["Audio"] = Audio,
        ["AudioAlt"] = AudioAlt,
        ["Animator"] = Animator,
        ["Mesh"] = Mesh.Cast<object?>().ToList(),
        ["Health"] = Health.Pack(),
        ["WeaponMain"] = WeaponMain.Pack(),
        ["WeaponAlt"] = WeaponAlt.Pack(),
        ["WeaponSpecial"] = WeaponSpecial.Pack(),
        ["Projectiles"] = Projectiles.Pack(),
        ["Effects"] = Effects.Select(e => (object?)e.Pack()).ToList(),
        ["Specials"] = Specials.Select(s => (object?)s.Pack()).ToList(),
    };

    /// <summary>Sets every field from the map, with the packed form's defaults for absent keys. Bad values throw.</summary>
    public virtual void Load(IDictionary<string, object?>? map)
    {
        // Fields are assigned as they are read, so an exception further down leaves the earlier
        // ones already changed.
        ID = PackedValues.GetText(map, "ID");
        Name = PackedValues.GetText(map, "Name");
        Icon = PackedValues.GetText(map, "Icon");
        Bio = PackedValues.GetText(map, "Bio");
        // An absent key gives true, unlike a new record, where Male starts as false.
        Male = !PackedValues.TryGet(map, "Male", out var male) || PackedValues.ToBool(male);
        // Absent Tier, Rarity and Weapon become TIER_1, COMMON and SWORD, not the NONE that a new
        // record starts with.
        Tier = Member(map, "Tier", TierType.TIER_1);
        Rarity = Member(map, "Rarity", RarityType.COMMON);
        Weapon = Member(map, "Weapon", WeaponType.SWORD);
        Weapon2 = Member(map, "Weapon2", WeaponType.NONE);
        Group = Member(map, "Group", GroupType.NONE);
        // Set before the key is looked at, so a map without Scale gives 1 by 1 rather than the
        // struct's zeros.
        Scale = new Vector2Data(1f, 1f);
        if (ListOf(map, "Scale") is { } scale)
        {
            // A single number throws; items after the second are ignored.
            if (scale.Count < 2) throw new FormatException("a scale needs [x, y]");
            Scale = new Vector2Data(PackedValues.ToFloat(scale[0]), PackedValues.ToFloat(scale[1]));
        }
        Range = PackedValues.TryGet(map, "Range", out var range) ? PackedValues.ToFloat(range) : 1.75f;
        Audio = PackedValues.GetText(map, "Audio");
        AudioAlt = PackedValues.GetText(map, "AudioAlt");
        Animator = PackedValues.GetText(map, "Animator");
        // A fresh list keeps a second Load on the same record from appending to the first one's
        // entries; Effects and Specials are renewed for the same reason.
        Mesh = [];
        if (ListOf(map, "Mesh") is { } mesh) foreach (var m in mesh) Mesh.Add(PackedValues.Text(m));
        // With the key absent, ListOf passes null, and the default is then up to the called Load;
        // the weapons and projectiles below work the same way.
        Health = CharacterStatValue.Load(ListOf(map, "Health"));
        WeaponMain = CharacterStatWeapon.Load(ListOf(map, "WeaponMain"));
        WeaponAlt = CharacterStatWeapon.Load(ListOf(map, "WeaponAlt"));
        WeaponSpecial = CharacterStatWeapon.Load(ListOf(map, "WeaponSpecial"));
        Projectiles = CharacterStatProjectile.Load(ListOf(map, "Projectiles"));
        Effects = [];
        if (ListOf(map, "Effects") is { } effects)
            foreach (var e in effects) Effects.Add(CharacterStatEffect.Load(PackedValues.AsList(e)));
        Specials = [];
        if (ListOf(map, "Specials") is { } specials)
            foreach (var s in specials) Specials.Add(UnitSpecial.Load(PackedValues.AsMap(s)));
    }

    /// <summary>+1 when the attacking weapon beats the defending one, -1 when beaten by it, else 0.</summary>
    public static int GetWeaponAdvantage(WeaponType attackWeapon, WeaponType defendWeapon)
    {
        // Positions in the ring decide the result: SWORD is 0 and DAGGER is 1, so SWORD against
        // DAGGER gives 1 and the reverse gives -1.
        int a = CycleIndex(attackWeapon), d = CycleIndex(defendWeapon);
        // NONE and MAX are not in the ring and get index -1, so they are neutral against
        // everything, as is a weapon against its own type.
        if (a < 0 || d < 0 || a == d) return 0;
        // The remainder closes the ring: SWORD_DUAL at 5 gives (5 + 1) % 6 = 0, so it beats SWORD.
        // Weapons two or more places apart, such as SWORD and HAMMERAXE, match neither test and
        // give 0.
        if ((a + 1) % Cycle.Length == d) return 1;
        if ((d + 1) % Cycle.Length == a) return -1;
        return 0;
    }

    // Each weapon beats the next one in this ring.
    static readonly WeaponType[] Cycle =
        [WeaponType.SWORD, WeaponType.DAGGER, WeaponType.HAMMERAXE, WeaponType.POLEARM, WeaponType.HAND, WeaponType.SWORD_DUAL];

    /// <summary>
    /// Array.IndexOf returns -1 for a weapon outside the ring, which GetWeaponAdvantage relies on.
    /// </summary>
    static int CycleIndex(WeaponType w) => Array.IndexOf(Cycle, w);

    /// <summary>
    /// NONE has an effect of its own here, and both sword types share one; only values such as MAX
    /// reach the empty string.
    /// </summary>
    public static string GetWeaponEffect(WeaponType weapon) => weapon switch
    {
        WeaponType.NONE => "Hit_Proj",
        WeaponType.SWORD => "Hit_Sword",
        WeaponType.DAGGER => "Hit_Dagger",
        WeaponType.HAMMERAXE => "Hit_Hammer",
        WeaponType.POLEARM => "Hit_Polearm",
        WeaponType.SWORD_DUAL => "Hit_Sword",
        WeaponType.HAND => "Hit_Hand",
        _ => "",
    };

    public static string GetWeaponName(WeaponType weapon) => weapon switch
    {
        WeaponType.SWORD => "k_WEAPON_SWORD",
        WeaponType.DAGGER => "k_WEAPON_DAGGER",
        WeaponType.HAMMERAXE => "k_WEAPON_HAMMER",
        WeaponType.POLEARM => "k_WEAPON_POLEARM",
        WeaponType.SWORD_DUAL => "k_WEAPON_DUALSWORD",
        WeaponType.HAND => "k_WEAPON_HAND",
        _ => "k_WEAPON_NONE",
    };

    /// <summary>
    /// NONE, MAX and ANY fall through to the common key along with COMMON.
    /// </summary>
    public static string GetRarity(RarityType type) => type switch
    {
        RarityType.RARE => "k_RARITY_RARE",
        RarityType.EPIC => "k_RARITY_EPIC",
        RarityType.LEGENDARY => "k_RARITY_LEGEND",
        _ => "k_RARITY_COMMON",
    };

    /// <summary>
    /// Null stands for an absent key, which lets callers skip the block with an "is { }" test and
    /// keep the default set before it.
    /// </summary>
    protected static System.Collections.IList? ListOf(IDictionary<string, object?>? map, string key) =>
        PackedValues.TryGet(map, key, out var v) ? PackedValues.AsList(v) : null;

    /// <summary>
    /// The fallback covers only an absent key; a value that is present goes to ToEnum, even when it
    /// names no member.
    /// </summary>
    protected static T Member<T>(IDictionary<string, object?>? map, string key, T fallback) where T : struct, Enum =>
        PackedValues.TryGet(map, key, out var v) ? PackedValues.ToEnum<T>(v) : fallback;

    protected static CharacterStatValue StatValue(IDictionary<string, object?>? map, string key) =>
        CharacterStatValue.Load(ListOf(map, key));
}
