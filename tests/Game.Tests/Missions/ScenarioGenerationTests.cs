/*
 * Checks how ScenarioData builds waves from a scenario seed, how it sums them up in GetInfo, and
 * how ScenarioSeedData reads and writes its text. The main test computes the expected scenario
 * with Reference, which repeats the draws on its own System.Random, and then runs the generator
 * from the same seed. The order and number of draws are thus part of what is tested, and a change
 * to either alters the mission a seed gives. Install provides the enemies and scenes before each
 * test, and Dispose clears all shared state.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.Random;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;
using B = Qorvanguard.Game.Rules.Missions.ScenarioData.ScenarioBehaviour;

namespace Qorvanguard.Game.Tests.Missions;

/// <summary>Scenario generation replayed against an independent reference of the draw order, and the scenario summaries.</summary>
public class ScenarioGenerationTests : IDisposable
{
    public ScenarioGenerationTests() => MissionFixture.Install();

    public void Dispose() => MissionFixture.Reset();

    /// <summary>
    /// Reference picks from this list by drawn index, so the order has to match the order in which
    /// the fixture adds the swords.
    /// </summary>
    static readonly string[] Main = ["Ashen_Sword_01", "Ashen_Sword_FTUE"];

    // The draw order written out by hand for low ratings (behaviours 2 and 3 only), from a generator of the same algorithm.
    static (string scene, B behaviour, List<List<(string config, int count)>> waves, List<int> advances, System.Random rest) Reference(int seed, int rating, bool boss)
    {
        var r = new System.Random(seed);
        // Every k-th enemy, with k 3 or 4, will be of the alternate kind. This draw comes before
        // the scene is chosen.
        int k = r.Next(3, 5);
        string scene = MissionFixture.Scenes[r.Next(MissionFixture.Scenes.Length)];
        // A boss at a rating of 26 or less fixes the behaviour without spending a draw. Otherwise
        // one draw picks 2 or 3.
        var behaviour = boss && rating <= 26 ? B.ATTACK12_RANDOM : (B)r.Next(2, 4);
        Assert.True(rating <= 24 && behaviour is B.ATTACK12_RANDOM or B.ATTACK12_TOGETHER, "the reference covers low ratings only");
        // One or two waves, then the enemies per wave: 3 to 5 for ATTACK12_RANDOM and 3 or 4 for
        // ATTACK12_TOGETHER.
        int w = r.Next(1, 3);
        int e = behaviour == B.ATTACK12_RANDOM ? r.Next(3, 6) : r.Next(3, 5);
        var tally = new List<(string config, int count)>();
        for (int i = 1; i <= w * e; i++)
        {
            // Counting starts at 1, so with two waves of four and k = 3 there are eight enemies,
            // of which the 3rd and 6th are daggers.
            string kind = i % k != 0 ? Main[r.Next(0, 2)] : "Ashen_Dagger_01";
            // There is only one dagger kind, so the result is 0, but the draw is still spent and
            // has to be repeated here.
            if (i % k == 0) r.Next(0, 1);
            // Kinds stay in order of first appearance, which decides the order in which they are
            // dealt to the waves.
            int at = tally.FindIndex(t => t.config == kind);
            if (at < 0) tally.Add((kind, 1)); else tally[at] = (kind, tally[at].count + 1);
        }
        // Each wave but the last draws its advance, and the last gets 0 without a draw. ToList
        // forces these draws to happen now, since a lazy query would take them later and out of
        // order.
        var advances = Enumerable.Range(0, w - 1).Select(_ => r.Next(0, 2)).Append(0).ToList();
        var waves = Enumerable.Range(0, w).Select(_ => new List<(string, int)>()).ToList();
        // Enemies are dealt one at a time in turn, and the cursor carries on from one kind to the
        // next. Three swords and one dagger over two waves give two swords in the first wave, and
        // a sword and a dagger in the second.
        int cursor = 0;
        foreach (var (kind, count) in tally)
            for (int n = 0; n < count; n++)
            {
                var wave = waves[cursor];
                int at = wave.FindIndex(x => x.Item1 == kind);
                if (at < 0) wave.Add((kind, 1)); else wave[at] = (kind, wave[at].Item2 + 1);
                cursor = (cursor + 1) % w;
            }
        // The generator is handed back so that the caller can compare the next draw on both sides.
        return (scene, behaviour, waves, advances, r);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(77, true)]
    [InlineData(-900, false)]
    [InlineData(123456, true)]
    [InlineData(31337, false)]
    public void Generation_consumes_draws_in_the_reference_order(int seed, bool boss)
    {
        var expected = Reference(seed, 20, boss);
        MissionRandom.Initialize(seed);
        var s = ScenarioData.Generate(MissionFixture.Seed(20, boss ? ePlayerCharacter.Brannoc : ePlayerCharacter.None))!;

        Assert.Equal(expected.scene, s.Scene);
        Assert.Equal(expected.behaviour, s.Behaviour);
        Assert.Equal(20, s.RatingOverride);
        Assert.Equal(expected.waves.Count, s.Waves.Count);
        for (int i = 0; i < s.Waves.Count; i++)
        {
            // Reference does not place the boss, so it is filtered out here and checked separately
            // below.
            var normal = s.Waves[i].Enemies.Where(x => !x.Boss).Select(x => (x.Config, x.Count)).ToList();
            Assert.Equal(expected.waves[i], normal);
            int entries = s.Waves[i].Enemies.Count;
            // A drawn advance is limited to one less than the wave's entries, the boss included. A
            // wave with a single entry ends up with 0 even if 1 was drawn.
            Assert.Equal(Math.Clamp(expected.advances[i], 0, entries - 1), s.Waves[i].Advance);
        }
        var bosses = s.Waves.SelectMany(w => w.Enemies).Where(x => x.Boss).ToList();
        Assert.Equal(boss ? 1 : 0, bosses.Count);
        if (boss) Assert.Contains(s.Waves[^1].Enemies, x => x.Boss && x.Config == "Brannoc" && x.Level == 3);
        // Nothing more and nothing less was drawn.
        Assert.Equal(expected.rest.Next(1000), MissionRandom.Next(1000));
    }

    [Fact]
    public void The_group_and_the_scene_are_drawn_only_when_the_seed_leaves_them_open()
    {
        var seed = MissionFixture.Seed(20, ePlayerCharacter.Brannoc, scene: "ash_b");
        MissionRandom.Initialize(5);
        var s = ScenarioData.Generate(seed)!;
        // Scene names match in any letter case, and the seed's own spelling is kept.
        Assert.Equal("ash_b", s.Scene);

        seed.Scene = "Nowhere_01";
        Assert.Equal(ScenarioData.FallbackScene, ScenarioData.Generate(seed)!.Scene);

        // A group outside 1..16 is redrawn from 1..15: the first draws after k are the group and the scene.
        var open = MissionFixture.Seed(20, ePlayerCharacter.Brannoc);
        open.Group = (GroupType)40;
        var oracle = new System.Random(8);
        // Stands in for the draw of k, so that the next oracle draw lines up with the group.
        oracle.Next(3, 5);
        int group = oracle.Next(1, 16);
        MissionRandom.Initialize(8);
        using var log = EngineLog.Capture();
        var drawn = ScenarioData.Generate(open);
        Assert.Contains(EnumNames<GroupType>.Name((GroupType)group) + " -> 20", log.Texts);
        // The fixture has enemies only for group 1, so any other drawn group yields no scenario.
        if (group != 1) Assert.Null(drawn);
    }

    [Theory]
    [InlineData(WeaponType.MAX, GroupType.Ashborn)]
    [InlineData((WeaponType)99, GroupType.Ashborn)]
    [InlineData(WeaponType.SWORD, (GroupType)(-4))]
    [InlineData(WeaponType.SWORD, GroupType.Outcasts)]
    public void Unknown_weapons_and_groups_yield_no_scenario_with_Invalid_enemies(WeaponType weapon, GroupType group)
    {
        var seed = MissionFixture.Seed(40, ePlayerCharacter.None);
        seed.Weapon = weapon;
        seed.Group = group;
        MissionRandom.Initialize(3);
        using var log = EngineLog.Capture();
        Assert.Null(ScenarioData.Generate(seed));
        Assert.Contains("Invalid enemies!", log.Texts);
    }

    [Fact]
    public void Missing_alternates_fall_back_to_the_main_kinds_with_a_warning()
    {
        MissionRandom.Initialize(11);
        using var log = EngineLog.Capture();
        // The fixture has no enemy armed with HAND, so the places meant for alternates are filled
        // from the main kinds.
        var s = ScenarioData.Generate(MissionFixture.Seed(60, ePlayerCharacter.None, alt: WeaponType.HAND))!;
        Assert.Contains("No alts: Ashborn", log.Texts);
        Assert.All(s.Waves.SelectMany(w => w.Enemies), e => Assert.Contains(e.Config, Main));
        Assert.Equal(0, s.Waves[^1].Advance);
    }

    [Fact]
    public void Waves_merge_entries_of_one_kind_and_level_and_level_up_all_but_the_boss()
    {
        // Entries merge only when both the id, with its letter case, and the level agree. The two
        // level 1 swords become one entry with a count of 2, and LevelEnemy then raises each
        // ordinary entry by one level while Brannoc stays at 4.
        var w = new ScenarioWaveData(5);
        w.AddEnemy("Ashen_Sword_01", 1);
        w.AddEnemy("Ashen_Sword_01", 1);
        w.AddEnemy("Ashen_Sword_01", 2);
        w.AddEnemy("ashen_sword_01", 1);
        w.AddBoss("Brannoc", 4);
        w.LevelEnemy();
        Assert.Equal([("Ashen_Sword_01", 2, 2, false), ("Ashen_Sword_01", 3, 1, false), ("ashen_sword_01", 2, 1, false), ("Brannoc", 4, 1, true)],
            w.Enemies.Select(e => (e.Config, e.Level, e.Count, e.Boss)));
    }

    [Fact]
    public void GetInfo_sums_counts_weapons_averages_and_the_largest_crowd()
    {
        var s = new ScenarioData { Scene = "ash_a" };
        s.Validate();
        var first = new ScenarioWaveData(2);
        first.AddEnemy("Ashen_Sword_01", 1);
        first.AddEnemy("Ashen_Sword_01", 1);
        // Level 11 is the top level, so this dagger counts with the upper values: health 160 and
        // damage 40.
        first.AddEnemy("Ashen_Dagger_01", 11);
        var second = new ScenarioWaveData(0);
        second.AddEnemy("Ashen_Dagger_01", 1);
        second.AddBoss("Brannoc", 1);
        s.Waves = [first, second];

        var info = s.GetInfo(eDifficulty.EASY);
        Assert.Equal(5, info.enemies);
        Assert.Equal(2, info.numWaves);
        Assert.Equal(100 + 100 + 160 + 80 + 300, info.enemyHealth);
        // The boss counts as one of the five, giving 15 / 5 = 3 here and 110 / 5 = 22 for the
        // damage.
        Assert.Equal((1 + 1 + 11 + 1 + 1) / 5, info.levelAverage);
        Assert.Equal((10 + 10 + 40 + 20 + 30) / 5, info.damageAverage);
        Assert.Equal(3, info.maxEnemyWave); // one dagger entry plus the first wave's advance of 2
        Assert.Equal(WeaponType.SWORD, info.weaponMain);   // 3 (two swords and the boss) over 2 daggers
        Assert.Equal(WeaponType.DAGGER, info.weaponSupport);
        Assert.Equal(WeaponType.SWORD_DUAL, info.WeaponRecommended);
        Assert.Equal(GroupType.Ashborn, info.group);
        Assert.Equal(ePlayerCharacter.Brannoc, info.bossID);
        Assert.Equal(ePlayerCharacter.Brannoc, s.GetBoss());
        Assert.Equal(1, s.GetBossWaves());
        // The level 11 dagger is chosen although the boss has more health, 300 against 160.
        Assert.Equal("Ashen_Dagger_01", s.GetStrongestEnemyData(eDifficulty.EASY)!.ID);
    }

    [Fact]
    public void An_empty_scenario_rates_from_zero_inputs_and_overrides_win()
    {
        var s = new ScenarioData();
        s.Init();
        var info = s.GetInfo(eDifficulty.EASY);
        Assert.Equal((0, 0, 0, WeaponType.NONE, WeaponType.NONE), (info.enemies, info.levelAverage, info.damageAverage, info.weaponMain, info.weaponSupport));
        // Default tuning: behaviour DEFAULT 0.4 x 15 = 6 -> -5 + 145 x 0.06 = 3.7.
        Assert.Equal(3, info.CombatRating);

        // An override of 0 does not force the rating to 0, and the difficulty entry's modifier of
        // 35 decides. An override of 50 wins over that modifier.
        s.RatingOverride = 0;
        s.Difficulty = [new ScenarioDifficultyData { ScoreModifier = 1, RatingModifier = 35 }];
        Assert.Equal(35, s.GetInfo(eDifficulty.EASY).CombatRating);
        s.RatingOverride = 50;
        Assert.Equal(50, s.GetInfo(eDifficulty.EASY).CombatRating);
        // A difficulty without an entry of its own gets the default entry.
        Assert.Equal(ScenarioDifficultyData.Default, s.GetDifficulty(eDifficulty.MAX));
    }

    /// <summary>
    /// Each threshold is rounded to hundreds by itself: for 750 health the third is 12700, not
    /// three times the rounded 4200.
    /// </summary>
    [Theory]
    [InlineData(750, 0, 4200, 8400, 12700)]
    [InlineData(100, 0, 100, 200, 300)]
    [InlineData(4500, 0, 52400, 104900, 158900)]
    [InlineData(60, 2, 100, 200, 300)]
    public void Star_thresholds_follow_the_enemy_totals(int health, int enemies, int one, int two, int three)
    {
        var info = new ScenarioInfoData { enemyHealth = health, enemies = enemies };
        Assert.Equal([one, two, three], ScenarioObjectiveData.GetThresholds(info));
        Assert.Equal($"{one} --- {two} --- {three}", ScenarioObjectiveData.GetThresholdsDisplay(info));
    }

    /// <summary>
    /// The score is rounded in units of 100, so 250 is 2.5 and goes to the even 2, while 350 is 3.5
    /// and goes to the even 4.
    /// </summary>
    [Theory]
    [InlineData(250f, 200)]
    [InlineData(350f, 400)]
    [InlineData(149.9f, 100)]
    [InlineData(151f, 200)]
    public void Thresholds_round_halves_to_even(float score, int expected) => Assert.Equal(expected, ScenarioObjectiveData.RoundThreshold(score));

    /// <summary>
    /// The separator before an empty scene may be missing, numbers may carry blanks or a plus sign,
    /// and fields after the seventh are ignored. A character can be given by name in any letter
    /// case or by number.
    /// </summary>
    [Theory]
    [InlineData("57;1;None;3;0;5;", 57, 1, ePlayerCharacter.None, 3, 0, 5, "")]
    [InlineData("57;1;none;3;0;5", 57, 1, ePlayerCharacter.None, 3, 0, 5, "")]
    [InlineData(" +40 ;7;brannoc;1;2;1;Ash_A;extra", 40, 7, ePlayerCharacter.Brannoc, 1, 2, 1, "Ash_A")]
    [InlineData("9;2;77;1;2;1;x", 9, 2, (ePlayerCharacter)77, 1, 2, 1, "x")]
    public void Scenario_seed_texts_load(string text, int rating, int level, ePlayerCharacter id, int w, int wa, int g, string scene)
    {
        var seed = ScenarioSeedData.Generate(text);
        Assert.Equal((rating, level, id, (WeaponType)w, (WeaponType)wa, (GroupType)g, scene),
            (seed.Rating, seed.CharLevel, seed.CharID, seed.Weapon, seed.WeaponAlt, seed.Group, seed.Scene));
        Assert.Equal(seed, ScenarioSeedData.Generate(seed.Pack()));
    }

    /// <summary>
    /// The character field needs stricter reading than Enum.Parse gives, since that accepts comma
    /// lists such as "1,2" and trims blanks. The last case overflows an int.
    /// </summary>
    [Theory]
    [InlineData("57;1;None;3;0")]
    [InlineData("x;1;None;3;0;5;")]
    [InlineData("57;1;Nobody;3;0;5;")]
    [InlineData("57;1;1,2;3;0;5;")]
    // A character is a member name in any letter case, not one with blanks around it.
    [InlineData("57;1; None;3;0;5;")]
    [InlineData("57;1;brannoc ;3;0;5;")]
    [InlineData("57;1;None;3;0;99999999999;")]
    public void Malformed_scenario_seeds_throw_a_parse_error(string text) =>
        Assert.ThrowsAny<Exception>(() => ScenarioSeedData.Generate(text));

    [Theory]
    // A short text stops at its first missing field, a bad one at that field: the fields read before it are kept.
    [InlineData("40;7;Brannoc", 40, 7, ePlayerCharacter.Brannoc, 9)]
    [InlineData("40;7;Brannoc;1;2", 40, 7, ePlayerCharacter.Brannoc, 1)]
    [InlineData("40;7;Nobody;1;2;3;", 40, 7, ePlayerCharacter.Max, 9)]
    public void A_seed_that_stops_keeps_the_fields_read_before_it(string text, int rating, int level, ePlayerCharacter id, int weapon)
    {
        // The starting values differ from those in the texts, so a field that was never reached
        // can be recognised. "40;7;Brannoc;1;2" stops at the missing group with weapon 1 already
        // stored, while "Nobody" leaves both the character and the weapon as they were.
        var seed = new ScenarioSeedData(0) { CharID = ePlayerCharacter.Max, Weapon = (WeaponType)9, Scene = "kept" };
        Assert.ThrowsAny<FormatException>(() => seed.Load(text));
        Assert.Equal((rating, level, id, (WeaponType)weapon, "kept"), (seed.Rating, seed.CharLevel, seed.CharID, seed.Weapon, seed.Scene));
    }

    [Fact]
    public void Packing_writes_seven_fields_with_member_names()
    {
        // Only the character is written by name, while weapons and groups are written as numbers.
        // This overload leaves the level at 0 and the character at None, and the empty scene shows
        // as a closing semicolon.
        Assert.Equal("57;0;None;3;0;5;", ScenarioSeedData.Generate(57, WeaponType.HAMMERAXE, WeaponType.NONE, GroupType.Duskriders).Pack());
        var boss = new ScenarioSeedData(0) { Rating = 3, CharLevel = 2, CharID = ePlayerCharacter.Brannoc, Scene = "Ash_A" };
        Assert.Equal("3;2;Brannoc;0;0;0;Ash_A", boss.Pack());
    }
}
