using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Rewards;
using Qorvanguard.Game.Tests.Save;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.Shell.Home;

/// <summary>
/// The home reward strip's scouting tiles over the game's scouting tables, the expedition records on the
/// characters and the real save: countdown order, offsets, the claim and a restart after it.
/// </summary>
public sealed class HomeScoutingTileTests : SaveFixture
{
    public HomeScoutingTileTests()
    {
        RewardServices.LoadTables();
        // The profile starts at level 1: the first nodes and the home tiles' countdown open there.
        foreach (var slot in RewardServices.Scouting!.SlotData.Take(4)) slot.unlockLevel = 1;
        Rand.Seed(5);
    }

    public override void Dispose()
    {
        PanelMenuHomeRewards.ResetForTests();
        AsyncQORUserInventory.ResetForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    static void StartUp()
    {
        OnlineServices.Facade = new LoggedInFacade();
        RewardServices.CreateChestManager();
        AsyncQORUserInventory.Install();
    }

    GameCore Start()
    {
        var core = Boot("a", beforeLoad: StartUp);
        core.EndLoginPhase(localProfile: true);
        BalanceData.Unlocks!.ScoutingUnlockLevel = 1;
        return core;
    }

    /// <summary>Sends the character to the node as the scouting screen does, ending after the given seconds.</summary>
    void Send(ePlayerCharacter c, eScoutNode node, long seconds, bool own = true)
    {
        var player = GameManager.PlayerData!;
        if (own) Own(player, c);
        var config = RewardServices.Scouting!.GetScoutingNode(node)!;
        player.ScoutingCache.GetNodeCache(node)!.SetCharacter(c);
        long end = GameManager.TimeInSeconds + seconds;
        player.GetCharacter(c)!.StatusData.Set(eGameMode.SCOUTING, end, 0, new ScoutingExpedition(node, end, seconds, 0).Pack());
        _ = config;
    }

    PanelMenuHomeRewards Strip()
    {
        var go = new GameObject("Strip");
        go.AddComponent<UITable>();
        var strip = go.AddComponent<PanelMenuHomeRewards>();
        Host.RunFrames(3);
        return strip;
    }

    [Fact]
    public void Tiles_come_in_end_order_only_for_scouting_nodes_and_an_offset_brings_the_claim_early()
    {
        Start();
        Send(ePlayerCharacter.Korvath, eScoutNode.Node1, 300);
        Send(ePlayerCharacter.Meliska, eScoutNode.Node2, 100);
        Send(ePlayerCharacter.Brannoc, eScoutNode.Node3, 200);
        Send(ePlayerCharacter.Dunstrel, eScoutNode.Node4, 50); // a quest node: no tile
        GameManager.ProgressionData!.PlayActivities.SetScoutOffset(eScoutNode.Node2, 60f);
        var strip = Strip();
        var tiles = strip.scoutingRewardPanelList;
        Assert.Equal([eScoutNode.Node2, eScoutNode.Node3, eScoutNode.Node1], tiles.Select(t => t.NodeID));
        Assert.Equal([ePlayerCharacter.Meliska, ePlayerCharacter.Brannoc, ePlayerCharacter.Korvath], tiles.Select(t => t.CharacterID));
        Clock.Advance(50);
        Host.Step(1.01f);
        // 100 s less 50 s gone less the node's 60 s offset: ready now; the others count down.
        Assert.True(tiles[0].ButtonShown);
        Assert.False(tiles[1].ButtonShown);
        Assert.Equal("2m 30s", tiles[1].TimeText);

        // The clock moved back: the claim button goes and the countdown returns.
        Clock.Advance(-30);
        Host.Step(1.01f);
        Assert.False(tiles[0].ButtonShown);
        Assert.Equal("00m 20s", tiles[0].TimeText);
    }

    [Fact]
    public void A_bad_expedition_record_is_skipped_and_the_rest_still_show()
    {
        Start();
        Send(ePlayerCharacter.Korvath, eScoutNode.Node1, 300);
        Own(GameManager.PlayerData!, ePlayerCharacter.Meliska);
        GameManager.PlayerData!.GetCharacter(ePlayerCharacter.Meliska)!.StatusData.Set(eGameMode.SCOUTING, 5, 0, "Node9;x;7200");
        var strip = Strip();
        Assert.Equal([eScoutNode.Node1], strip.scoutingRewardPanelList.Select(t => t.NodeID));
    }

    [Fact]
    public void A_finished_tile_claims_once_the_coins_wait_in_the_save_and_a_restart_shows_no_tile_to_claim_again()
    {
        var core = Start();
        Send(ePlayerCharacter.Korvath, eScoutNode.Node1, 120);
        // The node's coin option is on offer, so the claim queues coins for the reward screen.
        var cache = GameManager.PlayerData!.ScoutingCache.GetNodeCache(eScoutNode.Node1)!;
        cache.SetRewardIndex(1);
        Assert.Equal(eRewardType.CURRENCY_SOFT, cache.Reward!.rewardType);
        var strip = Strip();
        var tile = Assert.Single(strip.scoutingRewardPanelList);
        Assert.False(tile.ButtonShown);
        tile.Claim();
        Assert.Empty(GameManager.ChestManager!.PendingRewards);

        Clock.Advance(121);
        Host.Step(1.01f);
        Assert.True(tile.ButtonShown);
        long gold = GameManager.PlayerData!.Wallet.Gold;
        tile.OnButton_Select();
        tile.OnButton_Select();
        var coins = Assert.Single(GameManager.ChestManager!.PendingRewards);
        Assert.Equal(eRewardType.CURRENCY_SOFT, coins.Type);
        Assert.True(coins.Count > 0);
        Assert.Equal(gold, GameManager.PlayerData!.Wallet.Gold);
        Assert.Equal(eGameMode.NONE, GameManager.PlayerData.GetCharacter(ePlayerCharacter.Korvath)!.StatusData.gameMode);
        // The last expedition claimed: the scouting-available tile takes its place.
        Host.RunFrames(2);
        var available = Assert.Single(strip.scoutingRewardPanelList);
        Assert.True(available.noScoutingRunning);

        core.Hub.Save(true, false);
        core.Kill();
        Start();
        var restarted = GameManager.PlayerData!;
        Assert.Equal(eGameMode.NONE, restarted.GetCharacter(ePlayerCharacter.Korvath)!.StatusData.gameMode);
        var kept = Assert.Single(GameManager.ChestManager!.PendingRewards);
        Assert.Equal((coins.Type, coins.Count), (kept.Type, kept.Count));
        var again = Strip();
        Assert.All(again.scoutingRewardPanelList, t => Assert.True(t.noScoutingRunning));
    }

    [Fact]
    public void A_failed_item_write_keeps_the_reward_given_once_and_the_node_marked_for_the_next_start()
    {
        Start();
        Send(ePlayerCharacter.Korvath, eScoutNode.Node1, 60);
        var strip = Strip();
        var tile = strip.scoutingRewardPanelList[0];
        Clock.Advance(61);
        Host.Step(1.01f);
        AsyncQORUserInventory.Write = c => KX_AsyncMultiplayer.RaiseUpdateUserItemFailure(500, "down", Game.Player.PlayerData.InventoryName(c.CharID));
        int chests = GameManager.ChestManager!.ChestCount;
        tile.OnButton_Select();
        tile.OnButton_Select();
        // The reward came before the freeing, once: the character stays free, and the next start frees it on the
        // account should the account still have it away.
        Assert.Equal(eGameMode.NONE, GameManager.PlayerData!.GetCharacter(ePlayerCharacter.Korvath)!.StatusData.gameMode);
        Assert.Equal(chests + 1, GameManager.ChestManager.ChestCount);
        Assert.Equal(ePlayerCharacter.Korvath, GameManager.PlayerData.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.ClaimedBy);
    }
    [Fact]
    public void A_claims_cards_leave_for_the_account_only_once_the_claim_is_saved_so_a_kill_as_they_leave_never_claims_it_again()
    {
        Start();
        Send(ePlayerCharacter.Korvath, eScoutNode.Node1, 60);
        // The node's smart option: a fighter's cards, rolled as the menu's start rolls it.
        GameManager.PlayerData!.ScoutingCache.Initialize();
        var cache = GameManager.PlayerData!.ScoutingCache.GetNodeCache(eScoutNode.Node1)!;
        cache.SetRewardIndex(2);
        Assert.Equal(eRewardType.CHARACTER, cache.Reward!.rewardType);
        var strip = Strip();
        var tile = strip.scoutingRewardPanelList[0];
        Clock.Advance(61);
        Host.Step(1.01f);
        GameManager.SaveData!.Save(true, false);
        Core!.Hub.Flush();

        // The process dies as the first card is credited: the account has it from then on.
        Dictionary<string, byte[]>? atTheCredit = null;
        int sent = 0;
        void Credited(Qorvanguard.Game.Player.Owned.PlayerCharacterData _, int n, bool __, string? ___)
        {
            atTheCredit ??= Files();
            sent += n;
        }
        Qorvanguard.Game.Player.PlayerData.OnCharacterAddedEvent += Credited;
        try { tile.OnButton_Select(); }
        finally { Qorvanguard.Game.Player.PlayerData.OnCharacterAddedEvent -= Credited; }
        Assert.NotNull(atTheCredit);
        Assert.True(sent > 0);

        // The next start holds the claim: the scout is back, and the cards come once, under their grant ids.
        Core!.Kill();
        AsyncQORUserInventory.ResetForTests();
        KilledAt(atTheCredit!);
        Start();
        // The menu's start: a claim whose freeing never left frees the scout.
        GameManager.PlayerData!.ScoutingCache.Initialize();
        var scout = GameManager.PlayerData!.GetCharacter(ePlayerCharacter.Korvath);
        Assert.True(scout is { StatusData.gameMode: not eGameMode.SCOUTING }, "the scout is " + (scout?.StatusData.gameMode.ToString() ?? "missing"));
        var offered = GameManager.ChestManager!.PendingRewards.Where(r => r.Type == eRewardType.CHARACTER).ToList();
        Assert.Equal(sent, offered.Sum(r => r.Count));
        Assert.All(offered, r => Assert.True(r.Id != null, "a card offered without its grant's id"));
        // Kept until the account holds it: a start sends it again under that id.
        Assert.True(GameManager.ChestManager.CachedRewardsCount > 0, "the cards' grant is not cached");
    }
}
