/*
 * Loads each stored text into its object, packs it again and expects the identical string, so a
 * field that is lost, reordered or given a default shows up. The forms nest: rewards split their
 * fields with | and end with ! inside a group, scouting options use ~ and nodes use #.
 */
using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>Every stored text form reads back into the same text: rewards, cache groups, scouting options and nodes.</summary>
public class PackingRoundTripTests : RewardsFixture
{
    /// <summary>
    /// An empty first field has to survive as well, so the second text starts with a bare
    /// separator.
    /// </summary>
    [Theory]
    [InlineData("k_ORIGIN|3|-1|50|0|0|0|1")]
    [InlineData("|2|17|1|1|1|1|15")]
    [InlineData("SCOUTING|1|61|3|0|1|0|2")]
    public void Reward(string text) => Assert.Equal(text, new RewardData(text).Pack());

    [Theory]
    [InlineData("|3|-1|50|1|0|0|1!#Wallet_CURRENCY_SOFT#1")]
    [InlineData("|1|2|2|1|0|0|1!|1|5|1|1|0|0|1!#Character_Brannoc#1")]
    public void CacheGroup(string text)
    {
        var group = new ChestManager.CacheReward();
        group.Load(text);
        Assert.True(group.IsPending);
        Assert.Equal(text, group.Pack());
    }

    [Theory]
    [InlineData("0~2~2~10800~0~100~2|2|1!")]
    [InlineData("1~-1~1~14400~0~40~1|4|3!")]
    [InlineData("0~-1~7~7200~1~5~7|2|3!1|12|1!")]
    public void ScoutingOption(string text)
    {
        var option = new ScoutingReward();
        Assert.True(option.Load(text));
        Assert.Equal(text, option.Pack());
    }

    [Theory]
    [InlineData("1#-1#1893542400#1#0~1~2~10800~0~100~2|1|1!")]
    [InlineData("1#3#0#0#0~5~2~10800~0~0~2|5|1!")]
    public void Node(string text)
    {
        // Supplies a scouting table that knows Node2 and Slot2 before the node is created and
        // loaded.
        RewardServices.Scouting = new ScoutingDataList
        {
            NodeData = [new ScoutingNodeData { NodeID = eScoutNode.Node2 }],
            SlotData = [new ScoutingSlotData { slotID = eScoutSlot.Slot2, unlockLevel = 1 }],
        };
        var node = new NodeCache(eScoutNode.Node2);
        Assert.True(node.Load(text));
        Assert.Equal(text, node.Pack());
    }
}
