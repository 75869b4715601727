/*
 * Adds a chest to a manager and reads the last analytics record sent, checking the fields by
 * position: 13 for the context, 16 for the rank and 19 for the reward source.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Tests.Liveops;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>What analytics hears of a chest the player is given: its source carries where the chest came from.</summary>
public sealed class ChestAnalyticsTests : LiveopsTest
{
    /// <summary>
    /// The context is not simply the first part: "inbox_event_evA;Week;3;" gives evA from the
    /// prefix, but "inbox_reward_7;Gift;" gives the second part and no rank.
    /// </summary>
    [Theory]
    [InlineData("inbox_event_evA;Week;3;", "evA", "3")]
    [InlineData("inbox_reward_7;Gift;", "Gift", "")]
    [InlineData("", "", "")]
    public void A_given_chest_reports_its_source_with_its_inbox_context(string extraInfo, string context, string rank)
    {
        using var chests = new ChestManager();
        var chest = new ChestData(eChestType.EVENT_CHEST, eGameMode.EVENT, 1, 0, "") { extraInfo = extraInfo };
        chests.AddChest(chest);

        var (name, record) = LastSent();
        var f = FieldsOf(record);
        Assert.Equal("Transaction_Source", name);
        Assert.Equal(((int)Qorvanguard.Game.Liveops.Analytics.KXA.eReward.EVENT_CHEST).ToString(), f[19]);
        Assert.Equal(context, f[13]);
        Assert.Equal(rank, f[16]);
    }
}
