/*
 * Covers the path from a mission seed text through MissionSeedData to the scenarios in
 * MissionData, and then what a finished mission reports about energy, difficulty and player power.
 * Install supplies the small balance data before each test. Dispose calls Reset, which also clears
 * the PlayConfig hooks and the owned characters that some tests set.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.PlayConfig;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Tests.Missions;

/// <summary>Mission seed texts, generation behind the refusing boundary, the energy rule and the player's standing.</summary>
public class MissionSeedTests : IDisposable
{
    public MissionSeedTests() => MissionFixture.Install();

    public void Dispose() => MissionFixture.Reset();

    /// <summary>
    /// The head is seed, objective and time, separated by commas. Each scenario then holds rating,
    /// level, character, weapon, alternate weapon, group and scene, and ends with a star. Here the
    /// first fight has rating 20 and a level 3 Brannoc, and the second has rating 40, no boss and
    /// the scene Ash_B.
    /// </summary>
    const string TwoFights = "7391,0,0,20;3;Brannoc;1;2;1;*40;1;None;1;2;1;Ash_B*";

    [Fact]
    public void The_same_text_gives_the_same_mission()
    {
        var a = new MissionData();
        var b = new MissionData();
        Assert.True(a.Generate(TwoFights));
        Assert.True(b.Generate("x", MissionSeedData.Generate(TwoFights)));
        // Only the scenarios are compared, because the second mission was given the name "x".
        Assert.Equal(FieldJson.ToJson(a.Scenarios), FieldJson.ToJson(b.Scenarios));
        Assert.Equal(2, a.GetScenarioCount());
        Assert.Equal(ePlayerCharacter.Brannoc, a.GetBoss());
        Assert.Equal("Ash_B", a.Scenarios[1].Scene);
    }

    [Fact]
    public void The_older_form_and_the_current_form_load()
    {
        // The older form goes straight from the seed to the scenarios, so the objective falls back
        // to SCORE and the time to 0.
        var old = MissionSeedData.Generate("7391,57;1;None;3;0;5;*");
        Assert.Equal((7391, eGameObjective.SCORE, 0, 1), (old.Seed, old.Objective, old.ObjectiveTime, old.Scenarios!.Count));
        var empty = MissionSeedData.Generate("7391,0,0,");
        Assert.Empty(empty.Scenarios!);
        // The doubled star leaves an empty piece at the end, which must not count as a second
        // scenario.
        var timed = MissionSeedData.Generate("-5,2,90,57;1;None;3;0;5;**");
        Assert.Equal((-5, eGameObjective.TIME, 90, 1), (timed.Seed, timed.Objective, timed.ObjectiveTime, timed.Scenarios!.Count));
    }

    [Fact]
    public void Packing_round_trips_and_ends_every_scenario_with_a_star()
    {
        var seed = MissionSeedData.Generate(TwoFights);
        // A character id given as a number must survive packing and reading as well as a named one
        // does.
        seed.Scenarios!.Add(new ScenarioSeedData(0) { Rating = 5, CharID = (ePlayerCharacter)80, Scene = "" });
        var text = seed.Pack();
        Assert.EndsWith("*", text);
        var back = MissionSeedData.Generate(text);
        Assert.Equal((seed.Seed, seed.Objective, seed.ObjectiveTime), (back.Seed, back.Objective, back.ObjectiveTime));
        Assert.Equal(seed.Scenarios, back.Scenarios!);
        Assert.Equal("0,0,0,", new MissionSeedData(0) { Scenarios = [] }.Pack());
    }

    /// <summary>
    /// In the last case the first scenario is valid and the second is not. Refusal must leave the
    /// mission untouched even when part of the seed was good.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7391")]
    [InlineData("abc,0,0,")]
    [InlineData("7391,0,")]
    [InlineData("7391,0,0,57;1;Nobody;3;0;5;*")]
    [InlineData("7391,0,0,20;3;None;99;0;1;*")]
    [InlineData("7391,0,0,20;3;None;1;0;1;*20;3;None;1;0;-7;*")]
    public void Seeds_that_do_not_read_or_generate_are_refused_and_the_mission_is_kept(string text)
    {
        var mission = new MissionData();
        Assert.True(mission.Generate(TwoFights));
        var before = FieldJson.ToJson(mission.Scenarios);
        using var log = EngineLog.Capture();
        Assert.False(mission.Generate(text));
        Assert.Equal(before, FieldJson.ToJson(mission.Scenarios));
        Assert.DoesNotContain(mission.Scenarios, s => s is null);
        Assert.NotEmpty(log.Texts);
    }

    [Fact]
    public void Seeds_against_a_character_put_the_boss_in_the_last_scenario_only()
    {
        var roster = new Qorvanguard.Game.Rules.Characters.PlayerCharacterDataList();
        roster.AddCharacterData(new PlayerCharacterStatData { ID = "Brannoc", Weapon = WeaponType.SWORD, Group = GroupType.Ashborn });
        // Install leaves the roster empty, but this way of making a seed takes weapon and group
        // from the character's own entry. The call below asks for level 4 and three scenarios.
        Qorvanguard.Game.Rules.BalanceData.PlayerStats = roster;
        var seed = MissionSeedData.Generate(ePlayerCharacter.Brannoc, 4, 3);
        Assert.Equal([(ePlayerCharacter.None, 1), (ePlayerCharacter.None, 1), (ePlayerCharacter.Brannoc, 4)], seed.Scenarios!.Select(s => (s.CharID, s.CharLevel)));
        Assert.All(seed.Scenarios!, s => Assert.Equal((WeaponType.SWORD, GroupType.Ashborn), (s.Weapon, s.Group)));
        Assert.True(new MissionData().Generate(seed));
    }

    [Fact]
    public void Free_energy_takes_the_cost_away_and_gives_it_back_afterwards()
    {
        var variables = new Dictionary<string, string?> { ["FREE_ENERGY_FIGHT"] = "True" };
        long now = 1000;
        PlayConfig.Variable = k => variables.GetValueOrDefault(k);
        PlayConfig.TimeInSeconds = () => now;
        PlayConfig.Catalogue = () => new ItemCollection { ["fe"] = new Item { OnSale = "Y", Extra_1 = "[category:1;startDate:900;endDate:1100]" } };
        var mission = new MissionData { Scenarios = [new ScenarioData { Energy = 3 }, new ScenarioData { Energy = 0 }] };

        // At time 1000 the window 900 to 1100 is open, so the cost drops to 0 and lastEnergy
        // remembers the 3. At 1100 the window has closed, and a scenario whose energy is 0 gets
        // the remembered 3. If nothing is remembered either, the cost becomes 1.
        Assert.Equal(0, mission.GetScenario(0)!.Energy);
        Assert.Equal(3, PlayConfig.Current.lastEnergy);
        now = 1100;
        Assert.Equal(3, mission.GetScenario(0)!.Energy);
        Assert.Equal(3, mission.GetScenario(1)!.Energy);
        PlayConfig.Current.lastEnergy = 0;
        mission.Scenarios[1].Energy = 0;
        Assert.Equal(1, mission.GetScenario(1)!.Energy);
        Assert.Null(mission.GetScenario(2));
        Assert.Null(mission.GetScenario(-1));
        Assert.Equal(-1, mission.GetScenarioNext(1));
        Assert.Equal(1, mission.GetScenarioNext(0));
    }

    /// <summary>
    /// The adjusted powers are 38.85, 55.5 and 44.4. The first lies below both ratings and gives 2,
    /// the second above both and gives 0, the third between them and gives 1. The colour of the
    /// range text changes along with the difficulty.
    /// </summary>
    [Theory]
    [InlineData(35, 2, "[EA402EFF]40 - 55[ffffffff]")]
    [InlineData(50, 0, "[4CE84CFF]40 - 55[ffffffff]")]
    [InlineData(40, 1, "[ffffffff]40 - 55[ffffffff]")]
    public void The_players_power_times_1_11_sets_the_difficulty(int power, int difficulty, string range)
    {
        OwnedCharacters.Source = () => [new MissionFixture.Owned(ePlayerCharacter.Brannoc, RarityType.COMMON, power, false, 0)];
        var mission = new MissionData { Scenarios = [new ScenarioData { RatingOverride = 40 }, new ScenarioData { RatingOverride = 55 }] };
        Assert.Equal(difficulty, mission.GetDifficulty());
        Assert.Equal(range, mission.GetMinMaxRating());
        Assert.Equal([40, 55], mission.GetMinMaxPowerRating());
        // The mean of 40 and 55 is 47.5, and the fraction is dropped.
        Assert.Equal(47, mission.GetScenarioRatingAverage());
    }

    [Fact]
    public void The_power_is_the_mean_of_the_three_strongest_and_0_without_a_profile()
    {
        Assert.Equal(0, MissionData.GetPlayerPowerRating());
        OwnedCharacters.Source = () => [.. new[] { 10, 50, 20, 41, 5 }.Select(r => new MissionFixture.Owned(ePlayerCharacter.Korvath, RarityType.COMMON, r, false, 0))];
        // The three strongest are 50, 41 and 20, which sum to 111 and average 37. With fewer
        // characters the mean runs over those present, as the single-character cases above rely
        // on.
        Assert.Equal(37, MissionData.GetPlayerPowerRating());
        var mission = new MissionData { Scenarios = [new ScenarioData { RatingOverride = 1 }] };
        OwnedCharacters.Source = () => [];
        Assert.Equal(2, mission.GetDifficulty());
    }
}
