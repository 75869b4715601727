/*
 * Checks the enemy and boss rosters: lookup by enum and by text ID, grouping by group and weapon,
 * the packed dictionary form, overlay loading and the level factor. Most roster tests start from
 * Roster, a small in-memory list with deliberate irregularities, so they need no asset. The
 * overlay test puts text into the inherited Overlays dictionary first and then calls Load, which
 * reads it through the reader the fixture installed. Packed-form tests go through Pack and Load on
 * single records and touch no roster.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using E = Qorvanguard.Game.Rules.Characters.eEnemyCharacter;
using G = Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType;
using W = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Tests.Rules;

public class EnemyRosterTests : OverlayFixture
{
    /// <summary>
    /// Ironjaw_Sword_01 occurs twice and differs only in Name, which shows which record a lookup
    /// picks. Ironjaw_Hand_01 carries the SWORD weapon despite its ID, and Stray_Sword_01 matches
    /// group and weapon yet must stay out of the group list.
    /// </summary>
    static EnemyCharacterDataList Roster() => new()
    {
        characterDataList =
        [
            new() { ID = "Ironjaw_Sword_01", Name = "first", Group = G.Ironmaw, Weapon = W.SWORD, MaxLevel = 20 },
            new() { ID = "Ashen_Sword_01", Group = G.Ashborn, Weapon = W.SWORD, MaxLevel = 20 },
            new() { ID = "Ironjaw_Sword_01", Name = "second", Group = G.Ironmaw, Weapon = W.SWORD, MaxLevel = 20 },
            new() { ID = "Ironjaw_Hand_01", Group = G.Ironmaw, Weapon = W.SWORD, MaxLevel = 20 },
            new() { ID = "Stray_Sword_01", Group = G.Ironmaw, Weapon = W.SWORD, MaxLevel = 20 },
        ],
    };

    [Fact]
    public void Lookups_are_exact_and_answer_with_the_first_record()
    {
        var r = Roster();
        Assert.Equal("first", r.GetCharacterData(E.Ironjaw_Sword_01)!.Name);
        Assert.Equal("first", r.GetCharacterData("Ironjaw_Sword_01")!.Name);
        Assert.Null(r.GetCharacterData("ironjaw_sword_01"));
        Assert.Null(r.GetCharacterData((E)500));
        Assert.Equal(E.None, EnemyCharacterDataList.GetCharacterID("ironjaw_sword_01"));
        Assert.Equal(E.None, EnemyCharacterDataList.GetCharacterID("None"));
        // Enum.TryParse would accept "3" as the member with value 3, so the ID lookup has to match
        // names only.
        Assert.Equal(E.None, EnemyCharacterDataList.GetCharacterID("3"));
        Assert.Equal(E.Ashen_Sword_FTUE_Sp, EnemyCharacterDataList.GetCharacterID("Ashen_Sword_FTUE_Sp"));
    }

    [Fact]
    public void Groups_list_each_named_kind_once_in_roster_order()
    {
        var r = Roster();
        // Three rules meet here: the duplicate is listed once, Ironjaw_Hand_01 qualifies through
        // its Weapon field and not its ID, and roster order is kept.
        Assert.Equal([E.Ironjaw_Sword_01, E.Ironjaw_Hand_01], r.GetGroup(G.Ironmaw, W.SWORD));
        Assert.Empty(r.GetGroup(G.Ironmaw, W.POLEARM));
        Assert.Empty(r.GetGroup(G.Outcasts, W.SWORD));
    }

    [Fact]
    public void Packed_enemy_defaults_and_the_toggle_lost_on_a_round_trip()
    {
        var e = new EnemyCharacterStatData();
        // A list entry that is not a dictionary still takes its place as a default attack, so
        // later indexes do not shift.
        e.Load(new Dictionary<string, object?> { ["Attacks"] = new List<object?> { new Dictionary<string, object?> { ["Type"] = "LUNGE" }, "junk" } });
        Assert.Equal(1, e.MaxLevel);
        Assert.Equal(0, e.Attacks[0].LevelRequired);
        Assert.Equal(UnitAttackType.LUNGE, e.Attacks[0].Type);
        Assert.Equal(UnitAttackType.NONE, e.Attacks[1].Type);

        var attack = new EnemyCharacterStatAttack(UnitAttackType.STEALTH) { Toggle = true, LevelRequired = 3, Damage = new(4, 9), Speed = new(1, 2, 3, 4) };
        // Pack does not carry Toggle, so true comes back as false while LevelRequired and Speed
        // survive.
        var back = EnemyCharacterStatAttack.Load(attack.Pack());
        Assert.False(back.Toggle);
        Assert.Equal(3, back.LevelRequired);
        Assert.Equal(attack.Speed, back.Speed);
        Assert.Throws<FormatException>(() => EnemyCharacterStatAttack.Load(new Dictionary<string, object?> { ["Type"] = "stealth" }));
    }

    [Fact]
    public void Boss_packed_form_adds_the_special_stats()
    {
        var b = new BossCharacterStatData { ID = "Korvath", MaxLevel = 20, SpecialChance = new(0.1f, 0.3f), SpeedRun = new(1, 2, 3, 4) };
        var back = new BossCharacterStatData();
        back.Load(b.Pack());
        // Comparing the JSON text checks the serialized fields together, the special stats
        // included.
        Assert.Equal(FieldJson.ToJson(b), FieldJson.ToJson(back));
        back.Load(new Dictionary<string, object?>());
        Assert.Equal(default, back.SpecialTime);
    }

    [Fact]
    public void Overlays_replace_the_rosters_whole_and_report_caps_below_two()
    {
        var r = Roster();
        // The key must equal AssetPath plus ".txt", because the reader finds overlays by exact
        // name.
        Overlays[EnemyCharacterDataList.AssetPath + ".txt"] = """[{"ID":"Ashen_Axe_01","Weapon":3,"Group":1}]""";
        using var log = EngineLog.Capture();
        r.Load();
        Assert.Equal(["Ashen_Axe_01"], r.characterDataList.Select(c => c.ID));
        // The JSON omits MaxLevel and it reads as 0, whereas the packed Load above leaves it at 1.
        // LevelFactor must then answer 0 and not (5-1)/(0-1) = -4.
        Assert.Equal(0, r.characterDataList[0].MaxLevel);
        Assert.Equal(0f, r.characterDataList[0].LevelFactor(5));
        Assert.Contains(log.Texts, l => l.Contains("Ashen_Axe_01") && l.Contains("MaxLevel"));

        var bosses = new BossCharacterDataList { characterDataList = [new() { ID = "Korvath", MaxLevel = 20 }] };
        // Text that cannot be parsed leaves the list already in memory, so Korvath is still found.
        Overlays[BossCharacterDataList.AssetPath + ".txt"] = "not json";
        bosses.Load();
        Assert.True(bosses.GetCharacterValid(ePlayerCharacter.Korvath));
        Assert.False(bosses.GetCharacterValid(ePlayerCharacter.Hathra));
    }

    [Fact]
    public void Level_factor_divides_by_the_cap_less_one()
    {
        // With a cap of 11 the divisor is 10, so level 6 gives (6-1)/10 = 0.5.
        var e = new EnemyCharacterStatData { MaxLevel = 11 };
        Assert.Equal(0f, e.LevelFactor(1));
        Assert.Equal(0.5f, e.LevelFactor(6));
        Assert.Equal(1f, e.LevelFactor(11));
    }
}
