/*
 * Follows a key chest from collected keys to a chest in the player's loot. KeyBasedChest keeps one
 * shared object per chest type, which works out how many whole chests the player's keys are worth
 * and raises static events when that number rises or a chest is claimed. Reaching and claiming
 * only announce; AddToLoot is the step that adds the chest.
 */
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The key progress of key chests and its two events.</summary>
public class KeyBasedChestTests : RewardsFixture
{
    readonly List<string> events = [];

    public KeyBasedChestTests()
    {
        // The events are static, so the handlers hear whichever chest raises them and record it in
        // this test's own list, in order.
        KeyBasedChest.OnChestCountReached += (k, c) => events.Add("reached " + k.ID + " " + k.Quantity + " " + c.ChestType);
        KeyBasedChest.OnChestClaimed += (k, c) => events.Add("claimed " + k.ID);
    }

    [Fact]
    public void Create_SharesOnePerType_AndNeedsAValidKeyChest()
    {
        var a = KeyBasedChest.Create(eChestType.TROPHY_CHEST, eGameMode.VERSUS_RIVAL);
        // The type alone identifies the chest: asking again with another game mode returns the
        // first object.
        Assert.Same(a, KeyBasedChest.Create(eChestType.TROPHY_CHEST, eGameMode.STORY));
        Assert.Null(KeyBasedChest.Create(eChestType.GOLD, eGameMode.STORY));
        Assert.Null(KeyBasedChest.Create(eChestType.SUPER, eGameMode.STORY));
        Assert.Equal("TROPHY", a!.ID);
        Assert.Equal("EVENT", KeyBasedChest.Create(eChestType.EVENT_CHEST, eGameMode.EVENT)!.ID);
        Assert.Single(KeyBasedChest.All, c => c.ChestType == eChestType.TROPHY_CHEST);
    }

    [Fact]
    public void Quantity_StaysZero_UntilRefreshed()
    {
        Player.Keys.Add(eRewardType.KEY_TROPHY, 7, true);
        var chest = KeyBasedChest.Create(eChestType.TROPHY_CHEST, eGameMode.VERSUS_RIVAL)!;
        Assert.Equal((0, false), (chest.Quantity, chest.IsToBeClaimed));
        // The 7 keys were added before the chest existed, so it saw no change to react to.
        // RefreshAll makes it count: 7 keys at 5 per chest is 1 whole chest.
        KeyBasedChest.RefreshAll();
        Assert.Equal((7, 5, 1, true), (chest.Count, chest.CountMax, chest.Quantity, chest.CanClaim));
    }

    [Fact]
    public void KeyChanges_RaiseOnlyOnANewNonZeroCount_AndOnlyForTheirKind()
    {
        var chest = KeyBasedChest.Create(eChestType.TROPHY_CHEST, eGameMode.VERSUS_RIVAL)!;
        var keys = Player.Keys;
        // The trophy total runs 4, 5, 7, 10 and then 4, worth 0, 1, 1, 2 and 0 chests. Only the
        // steps to 1 and 2 raise an event; event keys and the fall to 0 do not.
        keys.Add(eRewardType.KEY_TROPHY, 4, true);
        keys.Add(eRewardType.KEY_TROPHY, 1, true);
        keys.Add(eRewardType.KEY_TROPHY, 2, true);
        keys.Add(eRewardType.KEY_EVENT, 10, true);
        keys.Add(eRewardType.KEY_TROPHY, 3, true);
        keys.Consume(eRewardType.KEY_TROPHY, 6);
        Assert.Equal(["reached TROPHY 1 TROPHY_CHEST", "reached TROPHY 2 TROPHY_CHEST"], events);
        Assert.Equal(0, Chests.ChestCount);
        Assert.Equal(4, chest.Count);
    }

    [Fact]
    public void Claim_NeedsAWholeChest_AndMovesNothing()
    {
        var chest = KeyBasedChest.Create(eChestType.TROPHY_CHEST, eGameMode.VERSUS_RIVAL)!;
        Player.Keys.Add(eRewardType.KEY_TROPHY, 3, true);
        Assert.False(chest.Claim());
        Player.Keys.Add(eRewardType.KEY_TROPHY, 2, true);
        // Drops the "reached" entry caused by the fifth key, so that only what Claim raises is
        // compared.
        events.Clear();
        Assert.True(chest.Claim());
        Assert.Equal(["claimed TROPHY"], events);
        Assert.Equal(5, Player.Keys.GetKeyCount(eRewardType.KEY_TROPHY));
        Assert.Equal(0, Chests.ChestCount);
        // The keys that earn the chest are the ones held: they are not credited again with it.
        Assert.True(chest.AddToLoot());
        Assert.Equal((5, 1), (Player.Keys.GetKeyCount(eRewardType.KEY_TROPHY), Chests.GetChestCount(eChestType.TROPHY_CHEST)));
    }

    [Fact]
    public void ClearAll_SilencesTheDroppedChests()
    {
        KeyBasedChest.Create(eChestType.TROPHY_CHEST, eGameMode.VERSUS_RIVAL);
        Player.ClearAll();
        // Five keys would complete a chest, so the empty list shows that the dropped object no
        // longer listens.
        Player.Keys.Add(eRewardType.KEY_TROPHY, 5, true);
        Assert.Empty(events);
        Assert.Empty(KeyBasedChest.All);
    }
}
