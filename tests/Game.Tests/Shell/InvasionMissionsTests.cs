/*
 * Rebuilds the missions of a campaign's nodes for an invading faction and checks the text that
 * describes them. Each test calls GameManager.ModifyMissionData, which leaves its result in
 * KXPlayerPref under a key for the territory and node; Stored reads that text back and Parts cuts
 * it into one piece per fight. The constructor replaces the static random draws with fixed ones,
 * so whole texts can be compared, and some tests swap a draw or a roster midway to tell reuse from
 * a rebuild.
 */
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Progression;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>Missions rebuilt for an invading faction: boss levels, boss choice, the seed text and its reuse.</summary>
public sealed class InvasionMissionsTests : CampaignFixture
{
    const eTerritories T0 = (eTerritories)0;
    /// <summary>
    /// Leader 10 appears in the stored text as Edrimor and 11 as Lysk. Having two leaders lets a
    /// test show one being passed over, while the other faction has only one to choose.
    /// </summary>
    readonly FactionData invader = new() { ID = eFactionNames.Ashborn, leaders = [(ePlayerCharacter)10, (ePlayerCharacter)11], enemyType = 3 };
    readonly FactionData other = new() { ID = eFactionNames.Ironmaw, leaders = [(ePlayerCharacter)20], enemyType = 1 };

    public InvasionMissionsTests()
    {
        // The rosters and environments the generated fights are built from, then a campaign of three nodes.
        BalanceData.LoadAll();
        // Node 0 has three fights and nodes 1 and 2 have two, so the boss sits at Parts index 2 on
        // node 0 and at index 1 on the others.
        BuildCampaign([[3, 2, 2]]);
        BalanceData.Factions!._factions.AddRange([invader, other]);
        // A precondition for the other tests: until this tutorial is complete, ModifyMissionData
        // returns null and stores nothing.
        NewProgression().TutorialData.SetTutorialComplete(eTutorial.AI_ATTACK);
        // The lowest draw is taken each time, and the shuffle starts from the same seed at each
        // call, so a rebuild with the same input gives the same text.
        InvasionMissions.RandomRange = (min, max) => min;
        InvasionMissions.ShuffleRandom = () => new Random(1);
        KXPlayerPref.ResetForTests();
        KXPlayerPref.CreateInstance();
    }

    public override void Dispose()
    {
        // The random hooks are static and would outlive this test's campaign.
        InvasionMissions.ResetForTests();
        base.Dispose();
    }

    static string Stored(eNodes node) => KXPlayerPref.GetString(InvasionMissions.PreferenceKey(T0, node), "") ?? "";

    // The scenario parts after the header "{seed},0,0,".
    static string[] Parts(string value)
    {
        // For "1~-999999999,0,0,-3;1;..." the text after the tilde has its third comma at index
        // 14, so the parts begin at 15. An empty stored text has no tilde and makes this line
        // throw, so call it only once a mission was made.
        var seed = value.Split('~', 2)[1];
        int header = seed.IndexOf(',', seed.IndexOf(',', seed.IndexOf(',') + 1) + 1) + 1;
        return seed[header..].Split('*', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// 41 and 42 lie on either side of a step, as do 120 and 121; 0 shows the floor of one, and 500
    /// that the level stays at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(31, 1)]
    [InlineData(32, 1)]
    [InlineData(41, 1)]
    [InlineData(42, 2)]
    [InlineData(81, 6)]
    [InlineData(120, 9)]
    [InlineData(121, 10)]
    [InlineData(500, 10)]
    public void The_boss_level_counts_the_thresholds_reached_at_least_one(int rating, int level) => Assert.Equal(level, InvasionMissions.BossLevel(rating));

    [Fact]
    public void Before_the_first_attack_tutorial_no_mission_is_made()
    {
        GameManager.ProgressionData!.TutorialData.ResetTutorial(eTutorial.AI_ATTACK);
        Assert.Null(GameManager.ModifyMissionData(T0, (eNodes)0, eFactionNames.Ashborn));
        Assert.Equal("", Stored((eNodes)0));
    }

    [Fact]
    public void A_three_fight_mission_gets_three_parts_with_the_boss_only_in_the_last_and_the_factions_group()
    {
        Assert.NotNull(GameManager.ModifyMissionData(T0, (eNodes)0, eFactionNames.Ashborn));
        var value = Stored((eNodes)0);
        Assert.StartsWith("1~-999999999,0,0,", value);
        var parts = Parts(value);
        Assert.Equal(3, parts.Length);
        // rating = floor((0 + 1) * 1.1) - 4 with the lowest draws; weapons 1 and alternative 3 (weapon below 3).
        Assert.Equal("-3;1;None;1;3;3;None", parts[0]);
        Assert.Equal("-3;1;None;1;3;3;None", parts[1]);
        // Field 2 names the boss and reads None in the ordinary fights. Either leader is accepted,
        // so the test does not depend on the shuffle's order.
        var boss = parts[2].Split(';');
        Assert.Contains(boss[2], new[] { "Edrimor", "Lysk" });
        Assert.Equal("1", boss[1]);
    }

    [Fact]
    public void The_same_faction_reuses_the_stored_seed_and_another_faction_replaces_it()
    {
        GameManager.ModifyMissionData(T0, (eNodes)1, eFactionNames.Ashborn);
        var first = Stored((eNodes)1);
        // From here a rebuild would draw the highest value instead of the lowest, so an unchanged
        // text proves that the stored one was reused.
        InvasionMissions.RandomRange = (min, max) => max - 1;
        GameManager.ModifyMissionData(T0, (eNodes)1, eFactionNames.Ashborn);
        Assert.Equal(first, Stored((eNodes)1));

        GameManager.ModifyMissionData(T0, (eNodes)1, eFactionNames.Ironmaw);
        var replaced = Stored((eNodes)1);
        Assert.StartsWith("4~999999998,", replaced);
        Assert.Equal(EnumNames<ePlayerCharacter>.Name((ePlayerCharacter)20), Parts(replaced)[1].Split(';')[2]);
    }

    [Theory]
    [InlineData(new[] { 10, 11 }, new[] { 10 }, "Lysk")]
    [InlineData(new[] { 10 }, new[] { 10 }, "Edrimor")]
    [InlineData(new[] { 10, 11 }, new[] { 10, 11 }, "None")]
    public void Leaders_who_already_lead_a_held_node_are_passed_over_unless_the_faction_has_only_one(int[] leaders, int[] leadingHeldNodes, string boss)
    {
        invader.leaders = [.. leaders.Select(i => (ePlayerCharacter)i)];
        var held = new TerritoryCaptured { FactionID = eFactionNames.Ashborn, ID = T0, nodesCaptured = [] };
        invader.territoriesCaptured.Add(held);
        for (int i = 0; i < leadingHeldNodes.Length; i++)
        {
            var node = (eNodes)(i + 1);
            held.nodesCaptured.Add(node);
            // With the roster cut to one leader, the boss of this held node is certain whatever
            // the shuffle does. The full roster comes back after the loop, before the mission
            // under test is made.
            invader.leaders = [(ePlayerCharacter)leadingHeldNodes[i]];
            GameManager.ModifyMissionData(T0, node, eFactionNames.Ashborn);
        }
        invader.leaders = [.. leaders.Select(i => (ePlayerCharacter)i)];

        // Node 0 is not among the held nodes, so its boss is chosen afresh: with 10 leading node
        // 1, 11 is left; with both leading, nobody is.
        GameManager.ModifyMissionData(T0, (eNodes)0, eFactionNames.Ashborn);

        Assert.Equal(boss, Parts(Stored((eNodes)0))[2].Split(';')[2]);
    }
}
