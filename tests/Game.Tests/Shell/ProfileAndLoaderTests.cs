/*
 * Covers the step that ends the login phase, in which a local profile receives its characters, and
 * two derived lookups: characters filed by chest level, and the versus level for a trophy count.
 * The game manager and balance tables are static, so they are reset around each test, and the
 * tables are loaded before a blank player and a recording save hub are installed. Profile tests
 * set IsLocalProfile before calling InitializationComplete, because the call does nothing without
 * it. The lookup tests pass in small tables whose boundaries are easy to trace.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The end of the login phase on a local profile, and the loaders' derived tables.</summary>
public sealed class ProfileAndLoaderTests : HeadlessTest
{
    readonly Player.RecordingSaveHub hub = new();

    public ProfileAndLoaderTests()
    {
        GameManager.ResetForTests();
        BalanceData.ResetForTests();
        BalanceData.LoadAll();
        GameManager.SaveData = hub;
        GameManager.PlayerData = new PlayerData();
    }

    public override void Dispose()
    {
        GameManager.ResetForTests();
        BalanceData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Sorted ids, so that comparisons do not depend on the order in which characters were added.
    /// </summary>
    static int[] Owned() => [.. GameManager.PlayerData!.GetAllCharacters.Select(c => (int)c.CharID).Order()];

    [Fact]
    public void A_new_local_profile_has_exactly_the_two_starters_with_one_card_each_and_rank_at_least_the_minimum()
    {
        // Planted beforehand: a new profile must drop character 9 and its three cards and keep
        // only starters 4 and 25.
        GameManager.PlayerData!.AddCharacter((ePlayerCharacter)9, 3, true, null);
        GameManager.IsLocalProfile = true;
        GameManager.InitializationComplete(true);
        Assert.Equal([4, 25], Owned());
        Assert.All(GameManager.PlayerData.GetAllCharacters, c => Assert.Equal(1, c.CardCount));
        Assert.True(GameManager.PlayerData.ProfileScores.rank >= BalanceData.GameVariables!.PlayerData.MIN_TROPHIES);
        Assert.True(GameManager.PlayerData.InstalledTimestamp > 0);
        // One deferred save has been asked of the hub, and the first session is counted.
        Assert.Equal((1, 1), (hub.Deferred, GameManager.PlayerData.SessionIndex));
        Assert.True(UIManager.InitializationComplete);
    }

    [Fact]
    public void An_existing_profile_gets_its_characters_back_skips_an_entry_naming_none_and_keeps_the_starters()
    {
        var player = GameManager.PlayerData!;
        // Entries become characters by name, with quantity as the card count. ch_Nobody matches no
        // character and gold_pack is none, so neither adds one.
        player.LoadInventory("""{"ch_Hathra":{"name":"ch_Hathra","quantity":6},"ch_Nobody":{"name":"ch_Nobody","quantity":2},"ch_Korvath":{"name":"ch_Korvath","quantity":1},"gold_pack":{"name":"gold_pack","quantity":1}}""");
        GameManager.IsLocalProfile = true;
        using var log = EngineLog.Capture();
        GameManager.InitializationComplete(false);
        // 4 and 0 come from the inventory, while 25 is missing there and is added as a starter.
        // Character 4 keeps its 6 cards, so granting starters does not overwrite one already
        // owned.
        Assert.Equal([0, 4, 25], Owned());
        Assert.Equal(6, player.GetCharacter((ePlayerCharacter)4)!.CardCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_call_acts_only_on_a_local_profile_and_only_once(bool local, bool second)
    {
        GameManager.IsLocalProfile = local;
        if (second) GameManager.InitializationComplete(true);
        // Added after the optional first call: if the last call ran its new-profile setup, it
        // would remove character 9 and change the count.
        GameManager.PlayerData!.AddCharacter((ePlayerCharacter)9, 1, false, null);
        int before = GameManager.PlayerData.GetAllCharacters.Count;
        GameManager.InitializationComplete(true);
        Assert.Equal(before, GameManager.PlayerData.GetAllCharacters.Count);
        Assert.Equal(second, UIManager.InitializationComplete);
    }

    /// <summary>
    /// Builds a chest table from short codes. The first number of a choice picks its kind: 0 a
    /// character list, -1 a rarity reward, -2 a character reward with a subtype other than a list;
    /// the rest are character ids. A level without choices gets no items.
    /// </summary>
    static NewGachaContainer Container(params (int Min, int Max, int[][] Choices)[] levels) => new()
    {
        levels = [.. levels.Select(l => new GachaContainerItem
        {
            levelRange = new RangeMinMax(l.Min, l.Max),
            items = l.Choices.Length == 0 ? [] : [new NewGachaItem { rewardChoices = [.. l.Choices.Select(c => new NewGachaChoice
            {
                rewardType = c[0] == -1 ? eRewardType.CHARACTER_RARITY : eRewardType.CHARACTER,
                rewardSubTypes = [new RewardSubType { rewardSubType = c[0] == -2 ? 2 : RewardSubType.CHAR_LIST, characters = [.. c.Skip(1).Select(i => (ePlayerCharacter)i)] }],
            })] }],
        })],
    };

    [Fact]
    public void Each_character_is_filed_under_the_first_level_that_lists_it_and_other_reward_kinds_add_nothing()
    {
        var byLevel = new Dictionary<int, List<ePlayerCharacter>>();
        var ranges = new Dictionary<int, RangeMinMax>();
        GameManager.FileCharacters(Container(
            (0, 100, [[0, 5, 6]]),
            (100, 200, [[0, 6]]),
            (200, 300, [[0, 5, 7], [-1, 8], [-2, 9]]),
            (300, 400, [])), byLevel, ranges);
        // Character 6 stays at level 0, leaving level 1 an empty list, and 5 is not repeated at
        // level 2. Ids 8 and 9 belong to other reward kinds. Level 3 has no items and so no entry,
        // yet its range is still recorded.
        Assert.Equal([5, 6], byLevel[0].Select(c => (int)c));
        Assert.Empty(byLevel[1]);
        Assert.Equal([7], byLevel[2].Select(c => (int)c));
        Assert.False(byLevel.ContainsKey(3));
        Assert.Equal(4, ranges.Count);

        // A second walk keeps the ranges it found.
        ranges[0] = new RangeMinMax(-5, -1);
        GameManager.FileCharacters(Container((0, 100, [[0, 5]])), new(), ranges);
        Assert.Equal(-5, ranges[0].Min);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(399, 0)]
    [InlineData(400, 1)]
    [InlineData(799, 1)]
    [InlineData(800, 2)]
    [InlineData(5000, 0)]
    [InlineData(-3, 0)]
    public void The_versus_level_is_the_first_range_with_min_at_most_and_max_above_the_count(long trophies, int level)
    {
        // Each range includes its minimum and excludes its maximum, so 399 gives 0 and 400 gives
        // 1. Counts outside all three, such as -3 and 5000, fall back to level 0.
        GameManager.PersistentData.TrophyChestRanges = new() { [0] = new(0, 400), [1] = new(400, 800), [2] = new(800, 1400) };
        Assert.Equal(level, GameManager.GetVersusLevel(trophies));
    }
}
