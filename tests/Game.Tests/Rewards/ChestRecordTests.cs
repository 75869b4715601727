/*
 * Pins down how ChestData turns text and dictionaries into a chest and back, and what it answers
 * for types outside its tables. Forced rewards go from text into a RewardData list that the caller
 * owns, and Flat renders that list as one string, so order, merging and dropped entries are
 * checked together. The save tests go through Pack and Load, comparing a second Pack with the
 * first. Opening is checked through the Transactions recorded by the fixture.
 */
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The chest record: forced-rewards texts, its save dictionary and the look-ups by type.</summary>
public class ChestRecordTests : RewardsFixture
{
    /// <summary>
    /// Keeps list order, so an expected string also fixes where a merged entry stays.
    /// </summary>
    static string Flat(List<RewardData> list) => string.Join(" ", list.Select(r => $"{r.Type}:{r.Subtype}:{r.Count}"));

    /// <summary>
    /// Entries end with "!" and hold type, subtype and count. Equal type and subtype add up, so 10
    /// and 5 become one entry of 15. A leading text field such as "k_ORIGIN" shifts the three
    /// values by one. Counts of 0 or -5, a missing field and an unreadable type drop just that
    /// entry, while the last entry counts even without its closing "!".
    /// </summary>
    [Theory]
    [InlineData("3|-1|23!1|2|2!", "CURRENCY_SOFT:-1:23 CHARACTER:2:2")]
    [InlineData("3|-1|10!3|-1|5!", "CURRENCY_SOFT:-1:15")]
    [InlineData("2|70|1!9|-1|3!2|1|2!", "CHEST:1:2")]
    [InlineData("k_ORIGIN|1|4|2|1|0!", "CHARACTER:4:2")]
    [InlineData("6|-1|40!18|-1|2!7|3|1!", "TROPHIES:-1:40 KEY_TERRITORY:-1:2 CHARACTER_RARITY:3:1")]
    [InlineData("3|-1|0!3|-1|-5!1|2!x|1|1!1|2|3", "CHARACTER:2:3")]
    [InlineData("35|-1|5!8|-1|1!0|-1|4!", "")]
    public void ForcedText_MergesByTheRules_AndSkipsWhatDoesNotRead(string text, string expected)
    {
        var list = new List<RewardData>();
        ChestData.GetForcedItems(text, list);
        Assert.Equal(expected, Flat(list));
    }

    [Fact]
    public void ForcedText_MergedTwice_DoublesTheCounts()
    {
        var chest = new ChestData(eChestType.SILVER, eGameMode.STORY, 3, 10, "3|-1|23!1|2|2!");
        var list = new List<RewardData>();
        chest.GetForcedRewards(list);
        chest.GetForcedRewards(list);
        Assert.Equal("CURRENCY_SOFT:-1:46 CHARACTER:2:4", Flat(list));
        // An empty list packs to empty text; a packed entry starts with "|" because its leading
        // text field is empty.
        Assert.Equal("", ChestData.PackForcedData([]));
        Assert.Equal("|3|-1|5|0|0|0|1!", ChestData.PackForcedData([new RewardData(eRewardType.CURRENCY_SOFT, -1, 5)]));
    }

    [Fact]
    public void Pack_Load_RoundTrips_NoneBecomesFree()
    {
        // The extra text contains ";" on purpose: separators in it must survive the save.
        var chest = new ChestData(eChestType.NONE, eGameMode.EVENT, 7, 1234, [new RewardData(eRewardType.CURRENCY_HARD, -1, 3)]) { extraInfo = "inbox_reward_1;2;" };
        Assert.Equal(eChestType.FREE, chest.ChestType);
        var packed = chest.Pack();
        Assert.Equal("FREE", packed["type"]);
        Assert.Equal("EVENT", packed["gamemode"]);
        Assert.False(packed.ContainsKey("locked"));
        var back = new ChestData();
        Assert.True(back.Load(packed));
        // Comparing the dictionaries covers every packed key at once, where single property checks
        // could miss one.
        Assert.Equal(packed, back.Pack());
    }

    /// <summary>
    /// An unknown type is no failure: Load still answers true. Numbers and other letter case do not
    /// count as names, so "5" and "gold" leave the new chest at BRONZE.
    /// </summary>
    [Theory]
    [InlineData("5", eChestType.BRONZE)]
    [InlineData("gold", eChestType.BRONZE)]
    [InlineData("NONE", eChestType.FREE)]
    [InlineData("TROPHY_CHEST", eChestType.TROPHY_CHEST)]
    public void Load_TypeByExactName_OthersStayBronze(string type, eChestType expected)
    {
        var chest = new ChestData();
        Assert.True(chest.Load(new Dictionary<string, object?> { ["type"] = type }));
        Assert.Equal(expected, chest.ChestType);
    }

    [Theory]
    [InlineData("gamemode", "FLYING")]
    [InlineData("gamemode", "3")]
    [InlineData("level", "ten")]
    [InlineData("trophy", "1e3")]
    [InlineData("locked", "a;b")]
    public void Load_ABadValue_ReportsFailure(string key, string value)
    {
        var chest = new ChestData();
        // The type is valid, so the false can come only from the other key.
        Assert.False(chest.Load(new Dictionary<string, object?> { ["type"] = "GOLD", [key] = value }));
    }

    [Fact]
    public void Open_ReportsTheSinkOnce()
    {
        // The cast picks the constructor that takes text; a bare null would fit the list overload
        // too.
        var chest = new ChestData(eChestType.GOLD, eGameMode.STORY, 1, 0, (string?)null);
        chest.Open();
        chest.Open();
        Assert.Single(Transactions, t => t.type == KXA.eTransactionType.Sink);
        Assert.True(chest.IsOpened);
        // Once opened, a chest takes no more forced items: the list exists but stays empty.
        chest.AddForcedItems([new RewardData(eRewardType.CURRENCY_SOFT, -1, 1)]);
        Assert.Empty(chest.ForcedItems!);
    }

    [Fact]
    public void LookUps_FallBackOutsideTheirRanges()
    {
        Assert.Equal("k_CHEST_BRONZE", ChestData.GetChestNameKey(eChestType.BRONZE));
        Assert.Equal("k_CHEST_BRONZE", ChestData.GetChestNameKey(eChestType.MAX));
        Assert.Equal("k_CHEST_TROPHY", ChestData.GetChestNameKey(eChestType.TROPHY_CHEST));
        Assert.Equal("ChestBW", ChestData.GetChestSprite(eChestType.NONE));
        Assert.Equal("ChestSpecial3", ChestData.GetChestSprite(eChestType.BRONZE));
        Assert.Equal("Chest_01", ChestData.GetChestPath(eChestType.MAX));
        Assert.Equal(99, ChestData.GetChestPriority(eChestType.EVENT));
        Assert.Equal(0, ChestData.GetChestPriority(eChestType.FTUE_TERRITORY_CHEST));
        Assert.Equal(16, ChestData.GetChestPriority(eChestType.KELVAROS_CHEST));
    }
}
