/*
 * Checks which group the player is fighting and that the arena shows that group's pictures.
 * FactionFlag.GetGroup decides from the persistent data: mode first, then the adventure and
 * mission in story mode, or the scenario of the seeded mission in event mode. Tests therefore set
 * those fields before asking for a group or building a level. The group's enum name is then the
 * key to its flag and sigil textures, which the level's FactionFlagDressing draws.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Tests.World;

public sealed class FactionFlagTests : WorldFixture
{
    /// <summary>
    /// These modes have no opponent of their own to look up, so they share the fallback of group 5.
    /// </summary>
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
        // Adventure and mission count from zero, so this points at the node Territory(4) calls
        // Node_2.
        p.CurrentAdventure = 4;
        p.CurrentMission = 1;
        var ruler = Territory(4).GetRuler(eNodes.Node_2);
        Assert.Equal(FactionData.EnemyType(ruler), FactionFlag.GetGroup());
        // With no ruler records left, the lookup must fall back to group 5 instead of failing.
        Territory(4).m_TerritoryRulers.Clear();
        Assert.Equal((GroupType)5, FactionFlag.GetGroup());
    }

    /// <summary>
    /// In none of the cases does the index point at a scenario: the list is empty, 5 lies past its
    /// end, and -1 lies before its start. All of them must give group 3 without an exception.
    /// </summary>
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
        // The paths are built from the enum member's name, so renaming a member requires renaming
        // its image files.
        Assert.Equal(("Textures/Flags/" + n + "Tall_01", "Textures/Flags/" + n + "Small_01", "Textures/Sigils/" + n + "_Sigil"), FactionFlag.Textures((GroupType)4));
    }

    /// <summary>
    /// A territory of -1 means that the mode does not use one, and the adventure and mission are
    /// left alone.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.STORY, 4)]
    [InlineData(eGameMode.VERSUS_RIVAL_CHALLENGE, -1)]
    public void A_fight_level_wears_the_flag_and_sigil_pictures_of_the_group_it_fights(eGameMode mode, int territory)
    {
        var p = GameManager.PersistentData;
        p.CurrentGameMode = mode;
        if (territory >= 0) (p.CurrentAdventure, p.CurrentMission) = (territory, 1);
        // Read before the build, from the same persistent data that the level uses, so both must
        // arrive at the same group.
        var group = FactionFlag.GetGroup();
        var level = Qorvanguard.Game.Combat.ArenaLevel.Build(Qorvanguard.Game.Combat.ArenaDescription.Load("Thornwood_01"), null);
        var dressing = level.GetComponent<FactionFlagDressing>()!;
        Assert.Equal(group, dressing.groupType);
        // A separate list holds this dressing's shapes and nothing else, so the counts below are
        // not mixed with the rest of the arena.
        var list = new Qorvanguard.Engine.SceneDrawList();
        dressing.Draw(list);
        Assert.Equal(dressing.Count, list.Count);
        // Counts shapes with the given picture and form. White is required because a tint would
        // change the picture's own colours.
        int Wearing(string name, Qorvanguard.Engine.SceneShape shape)
        {
            int n = 0;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Texture?.Name == name && list[i].Shape == shape && list[i].Color == Qorvanguard.Engine.Color.White) n++;
            return n;
        }
        var n = group.ToString();
        Assert.Equal(FactionFlagDressing.TallFlags, Wearing(n + "Tall_01", Qorvanguard.Engine.SceneShape.Box));
        Assert.Equal(FactionFlagDressing.SmallFlags, Wearing(n + "Small_01", Qorvanguard.Engine.SceneShape.Box));
        // The flags hang as boxes in two sizes, while the sigil appears once, as a disc.
        Assert.Equal(1, Wearing(n + "_Sigil", Qorvanguard.Engine.SceneShape.Disc));
    }

    /// <summary>
    /// Runs from 1 up to, but not including, MAX. A group added before MAX is tested without a
    /// change here and fails until its pictures exist.
    /// </summary>
    public static TheoryData<GroupType> FoughtGroups()
    {
        var groups = new TheoryData<GroupType>();
        for (var g = (GroupType)1; g < GroupType.MAX; g++) groups.Add(g);
        return groups;
    }

    /// <summary>Every group a fight can be fought against, season groups and outcasts included, has its three pictures.</summary>
    [Theory]
    [MemberData(nameof(FoughtGroups))]
    public void Every_group_a_fight_can_face_has_its_flag_and_sigil_pictures(GroupType group)
    {
        var (tall, small, sigil) = FactionFlag.Textures(group);
        foreach (var path in new[] { tall, small, sigil })
        {
            // Loads through the game's own resource path, and the size check also rejects a
            // texture without pixels.
            var picture = Qorvanguard.Engine.Resources.Load<Qorvanguard.Engine.Texture>(path);
            Assert.True(picture is { Width: > 0, Height: > 0 }, "no picture at " + path);
        }
    }
}
