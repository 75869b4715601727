using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Campaign;
using NodeState = Qorvanguard.Game.Ui.Campaign.PanelMenuScoutingObject.NodeState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>An expedition from the scouting screen: sent, carried over a restart, shortened by ads, claimed, and claimed again after a failed write.</summary>
public sealed class ScoutingExpeditionTests : ScoutingFixture
{
    ePlayerCharacter Scout => Owned[0];

    string Record => Player.GetCharacter(Scout)!.StatusData.customData;

    void Gold(int amount) => Player.Wallet.AttemptCredit(eCurrency.Gold, amount, null, false, null, "TEST");

    void WatchAd()
    {
        Tile(eScoutNode.Node1).OnButton_Select();
        var popup = Screen.SkipPopup!;
        Assert.NotNull(popup);
        Screen.OnPopupSkip("", PopupButtonClick.CenterButtonClick, popup);
        Ads.Answer(true, 1);
        Seconds(0.1f);
    }

    [Fact]
    public void Sent_restarted_cut_by_two_ads_claimed_and_claimed_again_after_a_failed_write()
    {
        Gold(500);
        long gold = Player.Wallet.Gold;
        long t0 = GameManager.TimeInSeconds;
        OpenScouting();
        var node = RewardServices.Scouting!.GetScoutingNode(eScoutNode.Node1)!;
        Assert.Equal(eChestType.SILVER, Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.Reward!.chestType);
        Send(eScoutNode.Node1, Scout);
        long duration = node.TimeTotal;
        Assert.Equal("Node1;" + (t0 + duration) + ";" + duration + ";0", Record);
        Assert.Equal(gold - node.CostEntry.Amount, Player.Wallet.Gold);
        Assert.Equal(NodeState.ACTIVE, Tile(eScoutNode.Node1).State);
        Assert.Equal(Scout, Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.CharID);

        // A restart over the same data folder, 1000 s later on the server clock: the countdown is back.
        Clock.Advance(1000);
        StartRun();
        OpenScouting();
        var tile = Tile(eScoutNode.Node1);
        Assert.Equal(NodeState.ACTIVE, tile.State);
        Assert.Equal(Scout, tile.CharID);
        Assert.InRange(tile.TimeLeft, duration - 1000 - 2, duration - 1000);
        Assert.StartsWith("02h 43m", tile.labelTime!.Text);
        Assert.Equal(17, tile.SkipCost.Amount);

        // Two ads of 30 minutes each: 3600 s off, kept in the record's offset.
        PanelMenuScoutingObject.AdVariable = static () => "true";
        double before = tile.TimeLeft;
        WatchAd();
        WatchAd();
        Assert.Equal("Node1;" + (t0 + duration) + ";" + duration + ";3600", Record);
        Assert.Equal(3600, Player.GetCharacter(Scout)!.StatusData.timeOffset);
        Assert.InRange(tile.TimeLeft, duration - 1000 - 3600 - 1, duration - 1000 - 3600);
        Assert.True(before - tile.TimeLeft > 3598);

        // Past the end after a restart the tile is ready at once.
        Clock.Advance(duration);
        StartRun();
        OpenScouting();
        tile = Tile(eScoutNode.Node1);
        Assert.Equal(NodeState.COMPLETE, tile.State);
        int silver = RewardServices.ChestManager!.GetChestCount(eChestType.SILVER);

        // The character's item write fails: nothing is granted, the tile stays claimable, the blocker is down.
        AsyncQORUserInventory.Write = c => KX_AsyncMultiplayer.RaiseUpdateUserItemFailure(500, "down", Qorvanguard.Game.Player.PlayerData.InventoryName(c.CharID));
        tile.OnButton_Select();
        Seconds(1f);
        Assert.Equal(silver, RewardServices.ChestManager!.GetChestCount(eChestType.SILVER));
        Assert.Equal(NodeState.COMPLETE, tile.State);
        Assert.Equal(eGameMode.SCOUTING, Player.GetCharacter(Scout)!.StatusData.gameMode);
        Assert.False(Screen.WaitingForWrite);
        Assert.False(Blocked);

        // After a reload it is still there, and a write that goes through grants the chest once.
        AsyncQORUserInventory.ResetForTests();
        StartRun();
        OpenScouting();
        tile = Tile(eScoutNode.Node1);
        Assert.Equal(NodeState.COMPLETE, tile.State);
        tile.OnButton_Select();
        Seconds(3f);
        Assert.Equal(silver + 1, RewardServices.ChestManager!.GetChestCount(eChestType.SILVER));
        Assert.Equal(eGameMode.NONE, Player.GetCharacter(Scout)!.StatusData.gameMode);
        Assert.Equal(NodeState.IDLE, Tile(eScoutNode.Node1).State);
        Assert.False(Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.IsOccupied);
    }

    bool Blocked => Ui[UIPanelId.Blocker] is { } b && b.GameObject.ActiveSelf;
}
