/*
 * Pins the rules of the character records: weapon advantage, text keys, interpolated stats, and
 * the two ways a record is filled. Load takes a packed map whose nested values are lists read by
 * position, while FieldJson reads objects by field name, and the two give different values to
 * absent fields. The tests build their own records in memory, so they need no asset and share
 * nothing but the constant matrix and the table of bad values.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using W = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;
using R = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Rules;

public class CharacterStatDataTests
{
    // Row = attacker, column = defender, over NONE, SWORD, DAGGER, HAMMERAXE, POLEARM, SWORD_DUAL, HAND, MAX.
    static readonly int[,] Matrix =
    {
        //        N  S  D  H  P  SD Hd M
        /* N  */ { 0, 0, 0, 0, 0, 0, 0, 0 },
        /* S  */ { 0, 0, 1, 0, 0, -1, 0, 0 },
        /* D  */ { 0, -1, 0, 1, 0, 0, 0, 0 },
        /* H  */ { 0, 0, -1, 0, 1, 0, 0, 0 },
        /* P  */ { 0, 0, 0, -1, 0, 0, 1, 0 },
        /* SD */ { 0, 1, 0, 0, 0, 0, -1, 0 },
        /* Hd */ { 0, 0, 0, 0, -1, 1, 0, 0 },
        /* M  */ { 0, 0, 0, 0, 0, 0, 0, 0 },
    };

    /// <summary>
    /// The non-zero cells form one ring: SWORD beats DAGGER, then HAMMERAXE, POLEARM, HAND,
    /// SWORD_DUAL and back to SWORD. A weapon added to the ring needs both its row and its column
    /// changed.
    /// </summary>
    [Fact]
    public void Weapon_advantage_follows_the_cycle_and_is_antisymmetric()
    {
        for (int a = 0; a <= 7; a++)
            for (int d = 0; d <= 7; d++)
            {
                // Assert.True with a message is used here because a bare Assert.Equal would show
                // two numbers but not the weapon pair that failed.
                Assert.True(Matrix[a, d] == CharacterStatData.GetWeaponAdvantage((W)a, (W)d), $"{(W)a} vs {(W)d}");
                // Swapping the sides must flip the sign: SWORD against DAGGER is 1, so DAGGER
                // against SWORD is -1.
                Assert.Equal(-CharacterStatData.GetWeaponAdvantage((W)d, (W)a), CharacterStatData.GetWeaponAdvantage((W)a, (W)d));
            }
        // Values outside the enum count as neutral on either side instead of throwing.
        Assert.Equal(0, CharacterStatData.GetWeaponAdvantage((W)(-1), W.SWORD));
        Assert.Equal(0, CharacterStatData.GetWeaponAdvantage(W.SWORD, (W)42));
    }

    [Theory]
    [InlineData(W.SWORD_DUAL, "Hit_Sword", "k_WEAPON_DUALSWORD")]
    [InlineData(W.NONE, "Hit_Proj", "k_WEAPON_NONE")]
    [InlineData(W.HAMMERAXE, "Hit_Hammer", "k_WEAPON_HAMMER")]
    [InlineData(W.MAX, "", "k_WEAPON_NONE")]
    [InlineData((W)(-1), "", "k_WEAPON_NONE")]
    public void Weapon_effect_and_name_keys(W weapon, string effect, string name)
    {
        Assert.Equal(effect, CharacterStatData.GetWeaponEffect(weapon));
        Assert.Equal(name, CharacterStatData.GetWeaponName(weapon));
    }

    [Theory]
    [InlineData(R.COMMON, "k_RARITY_COMMON")]
    [InlineData(R.NONE, "k_RARITY_COMMON")]
    [InlineData(R.ANY, "k_RARITY_COMMON")]
    [InlineData(R.RARE, "k_RARITY_RARE")]
    [InlineData(R.EPIC, "k_RARITY_EPIC")]
    [InlineData(R.LEGENDARY, "k_RARITY_LEGEND")]
    public void Rarity_name_keys(R rarity, string key) => Assert.Equal(key, CharacterStatData.GetRarity(rarity));

    /// <summary>
    /// The value is Min + (Max - Min) * factor with the factor held to 0..1: 0.5 gives 10 + 10 *
    /// 0.5 = 15, while -0.5 reads as 0 and 1.7 reads as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 15f)]
    [InlineData(1f, 20f)]
    [InlineData(-0.5f, 10f)]
    [InlineData(1.7f, 20f)]
    public void Stat_value_reads_at_a_clamped_factor(float factor, float expected) =>
        Assert.Equal(expected, new CharacterStatValue(10, 20).GetValue(factor));

    [Fact]
    public void Stat_range_interpolates_both_ends_and_draws_between_them()
    {
        // The first pair is the range at factor 0 and the second the range at factor 1, not a low
        // and a high stat. Halfway, the low end is (1 + 3) / 2 = 2 and the high end (2 + 6) / 2 =
        // 4.
        var range = new CharacterStatRange(new CharacterStatValue(1, 2), new CharacterStatValue(3, 6));
        Assert.Equal((2f, 4f), range.GetRange(0.5f));
        // GetValue may return any point in the range, so repeated draws are checked against its
        // ends, not against one number.
        for (int i = 0; i < 50; i++) Assert.InRange(range.GetValue(0.5f), 2f, 4f);
    }

    [Fact]
    public void Weapon_path_choice()
    {
        // No path gives an empty string, even for a default value that no constructor has filled,
        // and a single path comes back as it is. With two, either may come, so the loop tests
        // membership only.
        Assert.Equal("", CharacterStatWeapon.Empty.GetPath());
        Assert.Equal("", default(CharacterStatWeapon).GetPath());
        Assert.Equal("Blade_A", new CharacterStatWeapon("hand_r", ["Blade_A"], default, default).GetPath());
        var two = new CharacterStatWeapon("hand_r", ["A", "B"], default, default);
        for (int i = 0; i < 20; i++) Assert.Contains(two.GetPath(), new[] { "A", "B" });
    }

    [Fact]
    public void Packed_form_defaults_differ_from_the_json_form()
    {
        var packed = new PlayerCharacterStatData();
        // The map holds nothing but an ID, so the values below are what Load itself puts in for
        // missing keys.
        packed.Load(new Dictionary<string, object?> { ["ID"] = "Korvath" });
        Assert.True(packed.Male);
        Assert.Equal(1.75f, packed.Range);
        Assert.Equal(CharacterStatData.TierType.TIER_1, packed.Tier);
        Assert.Equal(R.COMMON, packed.Rarity);
        Assert.Equal(W.SWORD, packed.Weapon);
        Assert.Equal(1f, packed.Scale.x);
        Assert.Empty(packed.WeaponMain.Path);

        // The same lone ID through JSON leaves plain fields at false, 0 or NONE, yet lists still
        // come back empty, not null, even the one inside the absent WeaponMain.
        var json = FieldJson.FromJson<PlayerCharacterStatData>("""{"ID":"Korvath"}""")!;
        Assert.False(json.Male);
        Assert.Equal(0f, json.Range);
        Assert.Equal(CharacterStatData.TierType.NONE, json.Tier);
        Assert.Equal(W.NONE, json.Weapon);
        Assert.Empty(json.Mesh);
        Assert.Empty(json.Specials);
        Assert.NotNull(json.WeaponMain.Path);
    }

    [Fact]
    public void Json_form_reads_value_records_by_field_name()
    {
        // Enums are written as numbers here, so Rarity 2 must read as RARE and Weapon 3 as
        // HAMMERAXE; renumbering an enum would change what such text means.
        var c = FieldJson.FromJson<PlayerCharacterStatData>("""
            {"ID":"Hathra","Rarity":2,"Weapon":3,"Scale":{"x":1.1,"y":0.9},"Health":{"Min":40,"Max":90},
             "WeaponMain":{"Bone":"hand_r","Path":["Axe_01"],"Pos":{"x":0,"y":0.1,"z":0}},
             "Specials":[{"Name":"k_SP_X","Input":2,"Effects":[{"Type":3,"Value":{"Min":1,"Max":2}}]}],
             "TapDamage":{"Min":7,"Max":12}}
            """)!;
        Assert.Equal(R.RARE, c.Rarity);
        Assert.Equal(W.HAMMERAXE, c.Weapon);
        Assert.Equal(0.9f, c.Scale.y);
        // Halfway between 40 and 90: 40 + 50 * 0.5 = 65.
        Assert.Equal(65f, c.Health.GetValue(0.5f));
        Assert.Equal("Axe_01", c.WeaponMain.GetPath());
        Assert.Equal(0.1f, c.WeaponMain.Pos.y);
        Assert.Equal(UnitSpecial.InputType.SPIN, c.Specials[0].Input);
        Assert.Equal(UnitSpecialEffect.EffectType.KNOCKDOWN, c.Specials[0].Effects[0].Type);
        Assert.Equal(12f, c.TapDamage.Max);
    }

    [Fact]
    public void Packed_lists_are_read_by_position()
    {
        var c = new CharacterStatData();
        // Mixes the forms Load accepts: lists cut short after their required items, numbers and
        // booleans given as strings, and an empty list where a position would stand. A Mesh that
        // is not a list reads as empty.
        c.Load(new Dictionary<string, object?>
        {
            ["WeaponMain"] = new List<object?> { "hand_r", new List<object?> { "Sword_01" } },
            ["WeaponAlt"] = new List<object?> { "hand_l", new List<object?>(), new List<object?> { "1", 2.5, 3 } },
            ["Effects"] = new List<object?> { new List<object?> { "glow", "spine", "Fx_Glow", "TRUE" } },
            ["Projectiles"] = new List<object?> { "Bolt", "3" },
            ["Health"] = new List<object?> { "40.5", 90 },
            ["Mesh"] = "not a list",
        });
        Assert.Equal(default, c.WeaponMain.Pos);
        Assert.Equal(2.5f, c.WeaponAlt.Pos.y);
        Assert.Equal(default, c.WeaponAlt.Rot);
        Assert.True(c.Effects[0].Trail);
        Assert.Equal(default, c.Effects[0].Pos);
        Assert.Equal(3, c.Projectiles.Count);
        Assert.Equal(40.5f, c.Health.Min);
        Assert.Empty(c.Mesh);
    }

    /// <summary>
    /// Rows that must fail, in contrast to the lenient cases above: lists short of a required item,
    /// a vector with two numbers, a word that is no boolean, an unknown enum name, and a decimal
    /// comma, which must not pass as 1.5 or 15.
    /// </summary>
    public static TheoryData<string, object?> BadPackedValues => new()
    {
        { "Health", new List<object?> { 1 } },
        { "Scale", new List<object?> { 1 } },
        { "WeaponMain", new List<object?> { "bone" } },
        { "Effects", new List<object?> { new List<object?> { "k", "b", "p" } } },
        { "Effects", new List<object?> { new List<object?> { "k", "b", "p", "maybe" } } },
        { "WeaponAlt", new List<object?> { "b", new List<object?>(), new List<object?> { 1, 2 } } },
        { "Tier", "TIER_9" },
        { "Range", "1,5" },
    };

    [Theory]
    [MemberData(nameof(BadPackedValues))]
    public void Bad_packed_values_fail_the_load(string key, object? value)
    {
        var c = new CharacterStatData();
        // ThrowsAny accepts any exception type, so the test fixes that the load fails but not how.
        Assert.ThrowsAny<Exception>(() => c.Load(new Dictionary<string, object?> { [key] = value }));
    }

    [Fact]
    public void Packed_round_trip_keeps_fields()
    {
        // Many of these values differ from what Load uses for a missing key, such as Male false,
        // TIER_2 and Range 2.5, so a field dropped on the way out or back shows up as a
        // difference.
        var c = new PlayerCharacterStatData
        {
            ID = "Brannoc", Name = "k_CHAR_BRANNOC_NAME", Male = false, Tier = CharacterStatData.TierType.TIER_2, Rarity = R.EPIC,
            Weapon = W.POLEARM, Weapon2 = W.HAND, Group = CharacterStatData.GroupType.Ironmaw, Scale = new(1.2f, 1.3f), Range = 2.5f,
            Mesh = ["M1", "M2"], Health = new(40, 120), WeaponMain = new("hand_r", ["P1"], new(1, 2, 3), new(4, 5, 6)),
            Projectiles = new("Bolt", 2), Effects = [new CharacterStatEffect("trail") { Trail = true, Pos = new(1, 1, 1) }],
            Specials = [new UnitSpecial { Name = "k_SP", Combo = 3, Input = UnitSpecial.InputType.SPIN, VFX = ["v"] }],
            ScoutCost = new(2, 8),
        };
        var back = new PlayerCharacterStatData();
        back.Load(c.Pack());
        // Comparing the JSON text takes in nested lists and records by content, so no equality on
        // the class is needed.
        Assert.Equal(FieldJson.ToJson(c), FieldJson.ToJson(back));
        // Pack writes 33 keys for a player record; adding or removing a packed field means
        // changing this number.
        Assert.Equal(33, c.Pack().Count);
    }

    [Fact]
    public void Load_without_a_map_takes_every_default()
    {
        // ID and Attacks are filled beforehand to prove that Load overwrites old values even when
        // it gets no map.
        var c = new EnemyCharacterStatData { ID = "x", Attacks = [new EnemyCharacterStatAttack(Qorvanguard.Game.Rules.UnitAttackType.FAST)] };
        c.Load(null);
        Assert.Equal("", c.ID);
        Assert.True(c.Male);
        Assert.Equal(1, c.MaxLevel);
        Assert.Empty(c.Attacks);
        Assert.Equal(default, c.Health);
    }
}
