using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Tests.World;

public sealed class FactionFlagTests : WorldFixture
{
    [Theory]
    [InlineData(eGameMode.VERSUS_RIVAL_CHALLENGE)]
    [InlineData(eGameMode.SCOUTING)]
    [InlineData(eGameMode.ALLIANCE_RIVAL)]
    [InlineData(eGameMode.NONE)]
    [InlineData((eGameMode)40)]
    public void Modes_without_a_group_of_their_own_fight_as_group_5(eGameMode mode)
    {
        GameManager.PersistentData.CurrentGameMode = mode;
        Assert.Equal((GroupType)5, FactionFlag.GetGroup());
    }

    [Fact]
    public void A_story_node_fights_as_its_rulers_clan_and_an_unruled_node_as_group_5()
    {
        var p = GameManager.PersistentData;
        p.CurrentGameMode = eGameMode.STORY;
        p.CurrentAdventure = 4;
        p.CurrentMission = 1;
        var ruler = Territory(4).GetRuler(eNodes.Node_2);
        Assert.Equal(FactionData.EnemyType(ruler), FactionFlag.GetGroup());
        Territory(4).m_TerritoryRulers.Clear();
        Assert.Equal((GroupType)5, FactionFlag.GetGroup());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(1, -1)]
    public void A_seeded_fight_without_boss_or_enemies_or_without_mission_gives_3(int scenarios, int index)
    {
        var p = GameManager.PersistentData;
        p.CurrentGameMode = eGameMode.EVENT;
        p.CurrentScenario = index;
        var mission = new MissionData();
        for (int i = 0; i < scenarios; i++) mission.Scenarios.Add(new ScenarioData());
        BalanceData.MissionSeeded = mission;
        Assert.Equal((GroupType)3, FactionFlag.GetGroup());
    }

    [Fact]
    public void A_groups_images_are_named_after_its_member()
    {
        var n = ((GroupType)4).ToString();
        Assert.Equal(("Textures/Flags/" + n + "Tall_01", "Textures/Flags/" + n + "Small_01", "Textures/Sigils/" + n + "_Sigil"), FactionFlag.Textures((GroupType)4));
    }
}
