/*
 * Checks the reward tables the game has loaded (gacha containers, fight rewards, scouting) against
 * the enums, the character roster and one another, and looks at a few raw files on disk. Most
 * tests build a query that yields the entries breaking a rule and hand it to NoneBroke, which
 * fails with their names. Where names don't matter, a test calls a table's own Validate, whose
 * null result means no fault. The tests read RewardServices and BalanceData without loading them,
 * so those tables must be filled before a test body runs.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>Small named checks of the game's gacha, scouting and fight-reward assets; each names what broke.</summary>
public class RewardContentTests : Qorvanguard.Game.Tests.Rewards.GameTablesFixture
{
    /// <summary>
    /// Listed by hand, so a new mode that can be fought must be added here before the fight-reward
    /// check covers it.
    /// </summary>
    static readonly eGameMode[] FightableModes =
    [
        eGameMode.STORY, eGameMode.EVENT, eGameMode.ALLIANCE_RIVAL, eGameMode.ALLIANCE_EVENT, eGameMode.VERSUS_RIVAL, eGameMode.VERSUS_EVENT,
        eGameMode.PITRUN, eGameMode.RIVERBOATRUN, eGameMode.BOUNTY, eGameMode.ALLEGIANCE_EVENT, eGameMode.VERSUS_RIVAL_QUICKFIGHT, eGameMode.VERSUS_RIVAL_CHALLENGE,
    ];

    /// <summary>
    /// Returns the JSON text as it stands on disk, without deserialising it, so a test can see how
    /// the keys are spelt.
    /// </summary>
    static string Raw(string path) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", path + ".json"));

    /// <summary>
    /// The sequence is walked twice, by Any and again by Join, and Join runs even when the check
    /// passes. Pass a query that can be repeated without side effects.
    /// </summary>
    static void NoneBroke(IEnumerable<string> broke, string rule) =>
        Assert.True(!broke.Any(), rule + ":\n" + string.Join("\n", broke));

    [Fact]
    public void Every_chest_type_has_a_container_in_Configs_NewGachaCalculation()
    {
        var gacha = RewardServices.NewGacha!;
        // Casts the numbers 0 to 61 to the enum, so a chest type numbered 62 or above is not
        // checked until the count grows.
        NoneBroke(Enumerable.Range(0, 62).Select(i => (eChestType)i).Where(t => gacha.GetGachaContainer(t) is null).Select(t => t.ToString()),
            "chest types without a container");
    }

    [Fact]
    public void Every_chest_type_has_its_store_picture_in_Materials_Store()
    {
        static bool Drawn(string name) => File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Materials", "Store", name + ".png"));
        // Range takes a start and a count, so this runs from -1 to 61: one value lower than the
        // container check, which starts at 0. The failure text gives both the chest type and the
        // picture path it was mapped to.
        NoneBroke(Enumerable.Range(-1, 63).Select(i => (eChestType)i).Select(t => (t, name: Qorvanguard.Game.Store.PanelPopupChest.GetChestStoreSprite(t)))
            .Where(c => !Drawn(c.name)).Select(c => c.t + ": Materials/Store/" + c.name), "chest types without their store picture");
    }

    [Fact]
    public void The_gacha_tables_pass_the_checks_an_overlay_must_pass()
    {
        var gacha = RewardServices.NewGacha!;
        // Takes the containers and the level-dependent values together and expects null; any other
        // result fails the test and is shown by the assertion.
        Assert.Null(NewGachaCalculation.Validate(gacha._gachaContainers, gacha._gachaLevelDependentValues));
    }

    [Fact]
    public void Every_container_has_level_entries_each_with_a_certain_slot()
    {
        // A single item must reach 100 by itself; the probabilities are not added up. A level with
        // items at 60 and 40 is reported, while one with items at 100 and 5 passes. A container
        // without levels is tested for separately, because Any over an empty list would let it
        // through.
        NoneBroke(RewardServices.NewGacha!._gachaContainers
            .Where(c => c.levels.Count == 0 || c.levels.Any(l => !l.items.Any(i => i.probablity >= 100)))
            .Select(c => c.name), "containers with no level entry or an entry that may pay nothing");
    }

    [Fact]
    public void Every_key_chest_is_a_valid_key_chest_and_each_key_kind_opens_one()
    {
        var gacha = RewardServices.NewGacha!;
        // Checked in both directions: a container flagged as a key chest must be a valid one, and
        // each of the three key kinds must find at least one container.
        NoneBroke(gacha._gachaContainers.Where(c => c.bIsKeyChest && !c.IsValidKeyChest).Select(c => c.name), "key chests without keys or a key type");
        NoneBroke(new[] { eRewardType.KEY_TERRITORY, eRewardType.KEY_TROPHY, eRewardType.KEY_EVENT }
            .Where(k => gacha.GetKeyBasedGachaContainers(k).Count == 0).Select(k => k.ToString()), "key kinds the fights grant that open no chest");
        // Compares as a sequence, so the order of the containers counts as well as which ones are
        // returned.
        Assert.Equal([eChestType.TERRITORY_CHEST, eChestType.FTUE_TERRITORY_CHEST], gacha.GetKeyBasedGachaContainers(eRewardType.KEY_TERRITORY).Select(c => c.Chest));
    }

    [Fact]
    public void The_pool_holds_every_roster_character_and_only_those()
    {
        // Both sides are compared by character id, once in each direction, so a character missing
        // from either side is named under its own message. The set drops repeated ids, so a
        // character listed twice in the roster is not noticed here.
        var roster = BalanceData.PlayerStats!.characterDataList.Select(c => c.CharID).ToHashSet();
        var pool = RewardServices.NewGacha!.GetAllCharacters();
        NoneBroke(pool.Where(c => !roster.Contains(c)).Select(c => c.ToString()), "pool characters without a roster record");
        NoneBroke(roster.Where(c => !pool.Contains(c)).Select(c => c.ToString()), "roster characters no chest can give (the roster hides them)");
        NoneBroke(roster.Where(c => !BalanceData.PlayerStats.IsValidCharacter(c)).Select(c => c.ToString()), "roster characters the valid set hides");
    }

    [Fact]
    public void Every_fightable_mode_has_a_fight_reward_of_a_key_kind()
    {
        var list = RewardServices.FightRewardConfig!;
        NoneBroke(FightableModes.Where(m => list.GetFightReward(m) is null).Select(m => m.ToString()), "fightable modes without a fight reward");
        // A key range needs a minimum of at least 1 and a maximum no lower than it: 1..1 passes,
        // 0..3 and 3..2 are reported.
        NoneBroke(list.m_fightRewardList.Where(r => !RewardData.IsKeyType(r.m_rewardType) || r.m_minKeys < 1 || r.m_maxKeys < r.m_minKeys)
            .Select(r => r.m_gameMode.ToString()), "fight rewards without a key kind or with a bad key range");
    }

    [Fact]
    public void The_wire_keys_keep_their_spellings()
    {
        // These odd spellings are the names the file really uses. Each is searched for with its
        // quotes, so a longer key that merely contains the word does not count. Correcting a
        // spelling in the file makes this test fail.
        var gacha = Raw("Configs/_NewGachaCalculation");
        foreach (var key in new[] { "\"probablity\"", "\"probablitiy\"", "\"FeturedCharacter\"", "\"Levelthreshold\"" })
            Assert.True(gacha.Contains(key, StringComparison.Ordinal), "Configs/_NewGachaCalculation lacks the key " + key);
        Assert.DoesNotContain("\"probability\"", gacha);
        Assert.Contains("\"m_fightRewardList\"", Raw("Configs/_FightRewardList"));
        Assert.Contains("\"smartRarityLimits\"", Raw("Configs/_ScoutingDataList"));
    }

    [Fact]
    public void Scouting_has_a_node_and_a_slot_for_every_node_and_a_tutorial_node()
    {
        var s = RewardServices.Scouting!;
        Assert.Null(ScoutingDataList.Validate(s.NodeData, s.SlotData));
        // Max is left out because it needs neither a record nor a slot.
        var nodes = Enum.GetValues<eScoutNode>().Where(n => n != eScoutNode.Max).ToList();
        // All is true for an empty list, so with no records at all every node is reported rather
        // than none.
        NoneBroke(nodes.Where(n => s.NodeData.All(d => d.NodeID != n)).Select(n => n.ToString()), "nodes without a record");
        // Slots and nodes have different enum types and are matched by number, so the two enums
        // must stay numbered alike.
        NoneBroke(nodes.Where(n => s.SlotData.All(d => (int)d.slotID != (int)n)).Select(n => n.ToString()), "nodes without a slot");
        // A null reward list counts as having no smart reward, so such a node needs no limits.
        NoneBroke(s.NodeData.Where(n => n.rewardList?.Any(o => o.IsSmart) == true && n.smartRarityLimits is null).Select(n => n.NodeID.ToString()), "smart nodes without limits");
        // Ties scouting to the gacha tables: a chest offered by a node must have a container
        // there, while NONE marks a reward that names no chest.
        NoneBroke(s.NodeData.SelectMany(n => n.rewardList ?? []).Where(o => o.chestType != eChestType.NONE && RewardServices.NewGacha!.GetGachaContainer(o.chestType) is null)
            .Select(o => o.chestType.ToString()), "scouting chests without a container");
        Assert.NotNull(s.TutorialNodeData);
        // The lowest unlock level among the slots must equal the level at which scouting itself
        // unlocks, so changing one table means changing the other.
        Assert.Equal(BalanceData.Unlocks!.ScoutingUnlockLevel, s.SlotData.Min(d => d.unlockLevel));
    }
}
