/*
 * Checks how MissionObjectiveManager turns a mission's objective key into a sentence. The
 * constructor installs a two-character roster, a dictionary-backed Localize and three templates,
 * and each template lists which kind of value fills its placeholders in turn. Mission builds the
 * input, and GetText is then compared with the finished sentence. The roster and Localize are
 * static, so Dispose resets both.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Objectives;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Tests.Support;
using D = Qorvanguard.Game.Player.Objectives.MissionObjectiveTextData.DisplayType;

namespace Qorvanguard.Game.Tests.Missions;

/// <summary>Objective sentences filled with place, character, faction and boss.</summary>
public class MissionObjectiveTests : HeadlessTest
{
    readonly MissionObjectiveManager manager = new();

    public MissionObjectiveTests()
    {
        MissionFixture.Reset();
        var roster = new PlayerCharacterDataList();
        roster.AddCharacterData(new PlayerCharacterStatData { ID = "Brannoc", Name = "k_BRANNOC" });
        roster.AddCharacterData(new PlayerCharacterStatData { ID = "Korvath", Name = "k_KORVATH" });
        BalanceData.PlayerStats = roster;
        var texts = new Dictionary<string, string> { ["k_BRANNOC"] = "Brannoc", ["k_KORVATH"] = "Korvath", ["k_PLACE"] = "the Gallows" };
        // An unknown key comes back unchanged, so a missing translation would show up in the
        // sentence as its raw key.
        MissionObjectiveManager.Localize = k => texts.GetValueOrDefault(k, k);
        // The third template starts with an undefined display type, to show that such a type takes
        // up no placeholder.
        manager.ObjectiveTexts = new MissionObjectiveTextSO
        {
            m_ObjectiveTexts =
            [
                new() { key = "[{0}|{1}]", type = [D.Boss, D.Location] },
                new() { key = "<{0}@{1}>", type = [D.Character, D.Faction] },
                new() { key = "({0})", type = [(D)9, D.Location] },
            ],
        };
    }

    public override void Dispose()
    {
        MissionFixture.Reset();
        MissionObjectiveManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The name "m" matters because the expected log messages end with it.
    /// </summary>
    static MissionData Mission(string key, bool boss)
    {
        var wave = new ScenarioWaveData(0);
        if (boss) wave.AddBoss("Korvath", 2);
        return new MissionData { Name = "m", ObjectiveKey = key, LocationName = "k_PLACE", Scenarios = [new ScenarioData { Waves = [wave] }] };
    }

    [Fact]
    public void A_missing_boss_moves_the_location_forward_and_logs()
    {
        using var log = EngineLog.Capture();
        // Without a boss nothing is added for that type, so the location slides into {0} and {1}
        // is left blank.
        Assert.Equal("[the Gallows|]", manager.GetText(Mission("[{0}|{1}]", boss: false), null));
        Assert.Contains("NO BOSS FOUND! m", log.Texts);
        Assert.Equal("[Korvath|the Gallows]", manager.GetText(Mission("[{0}|{1}]", boss: true), null));
        Assert.Equal("(the Gallows)", manager.GetText(Mission("({0})", boss: false), null));
    }

    [Fact]
    public void Characters_come_from_the_owned_ones_and_factions_from_the_territory()
    {
        var territory = new TerritoryData
        {
            m_TerritoryRulers = [new TerritoryCaptured { FactionID = eFactionNames.Player }, new TerritoryCaptured { FactionID = eFactionNames.Ironmaw }],
        };
        // No characters are owned here, yet the character keeps its place as an empty text and the
        // faction stays in {1}. The ruler expected is Ironmaw, although Player is listed first.
        Assert.Equal("<@Ironmaw>", manager.GetText(Mission("<{0}@{1}>", false), territory));
        OwnedCharacters.Source = () =>
        [
            new MissionFixture.Owned(ePlayerCharacter.Brannoc, default, 1, false, 0),
            new MissionFixture.Owned(ePlayerCharacter.Korvath, default, 1, false, 0),
        ];
        // The character is picked at random, so the test collects distinct sentences. If both are
        // equally likely, 60 draws miss one with a chance of about 2 in 2^60.
        var seen = Enumerable.Range(0, 60).Select(_ => manager.GetText(Mission("<{0}@{1}>", false), null)).ToHashSet();
        Assert.Equal(["<Brannoc@>", "<Korvath@>"], seen.Order());
    }

    [Fact]
    public void An_unknown_key_gives_an_empty_sentence_and_one_error()
    {
        using var log = EngineLog.Capture();
        Assert.Equal("", manager.GetText(Mission("k_NONE", false), null));
        // A null mission is accepted and also gives an empty sentence.
        Assert.Equal("", manager.GetText(null, null));
        Assert.Contains("Please fill the objective key in m", log.Texts);
        Assert.Null(manager.ObjectiveTexts!.GetData(""));
        Assert.NotNull(manager.ObjectiveTexts.GetRandomData());
    }

    [Fact]
    public void The_built_in_asset_loads()
    {
        var built = new MissionObjectiveManager();
        built.Init();
        Assert.NotNull(built.ObjectiveTexts!.GetData("k_OBJ_DEFEAT_BOSS"));
        Assert.Same(built, MissionObjectiveManager.Instance);
    }
}
