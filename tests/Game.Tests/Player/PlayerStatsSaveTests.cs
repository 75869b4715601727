/*
 * Checks how a player profile is packed into save maps or texts and read back. Most tests fill one
 * profile, pack it, load the result into a second PlayerData and compare the two; others feed
 * hand-made maps straight into a load method. Stats, inventory, profile scores, characters and
 * wallet have separate pack and load pairs, and they treat missing or bad input differently: some
 * throw, some skip the bad part, some keep what was there. The expected numbers build on a new
 * profile's 200 trophies and 5 gems and on levels 100 XP wide.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.Player;

public class PlayerStatsSaveTests : PlayerFixture
{
    /// <summary>
    /// Goes through real JSON text, so the loaders get the value types the parser produces and not
    /// the objects that the pack method put in.
    /// </summary>
    static Dictionary<string, object?> RoundTrip(Dictionary<string, object?> map) => SaveJson.ReadObject(SaveJson.Write(map))!;

    [Fact]
    public void PlayerStats_JsonRoundTrip_RestoresEverythingButTheWallet()
    {
        // The store products and scouting lists are static and must be in place before the profile
        // uses them: the item pack is looked up by this product name, and the node cache by Node1.
        UIStoreController.UseProductsForTests([new UIProduct { name = "HealPack01", category = UIProductCategory.HEALTH, type = UIProduct.eType.HEAL, quantity = 20, maxlimit = 9 }]);
        RewardServices.Scouting = new ScoutingDataList
        {
            NodeData = [new ScoutingNodeData { NodeID = eScoutNode.Node1 }],
            SlotData = [new ScoutingSlotData { slotID = eScoutSlot.Slot1, unlockLevel = 1 }],
        };
        var p = NewProfile();
        p.AddXp(350, null);
        p.AddTrophies(321);
        p.UpdateEnergy(4);
        p.UpdateGlobalEnergy();
        p.skipGameUpdate = true;
        p.isPaidUser = true;
        p.SessionIndex = 7;
        p.LastStoryPlayed = "s1";
        p.DateInstalled = "2030-01-01";
        // A null text is set on purpose: it comes back as an empty string, as does
        // DateLastPurchased, which is not set here at all.
        p.LastPlayedFight = null;
        p.Version = "1.2.3";
        // Both time stamps are in milliseconds and far above the 32-bit range, so a narrowing read
        // would show up in the comparison.
        p.InstalledTimestamp = 4102444800123;
        p.ClanActivitiesSeenTimeStamp = 4102444800999;
        p.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.SetCharacter(ePlayerCharacter.Brannoc);
        p.ItemPacks.Initialize();
        p.ItemPacks.Add(p.ItemPacks.GetData("HealPack01"), 3);
        p.Keys.Add(eRewardType.KEY_RARE, 4, true);
        p.WinLossStreak.UpdateStreak(eGameMode.VERSUS_RIVAL, 1, true);
        p.Wallet.Init(777, 55);

        var json = SaveJson.Write(p.PackStats());
        Assert.Contains("\"keys\":{\"8\":4}", json);
        // Key order and value types are part of the format: numbers such as xp are written as
        // strings, flags as plain booleans. 350 XP gives level 4, and 200 starting trophies plus
        // 321 give 521.
        Assert.StartsWith("{\"xp\":\"350\",\"level\":\"4\",\"trophies\":\"521\",\"skipGameUpdate\":true", json);

        var fresh = new PlayerData();
        fresh.Init(SaveJson.ReadObject(json));

        Assert.Equal((p.Xp, p.Level, p.Trophies, p.Energy, p.EnergyRefillTime), (fresh.Xp, fresh.Level, fresh.Trophies, fresh.Energy, fresh.EnergyRefillTime));
        Assert.Equal((p.XpStart, p.XpLimit), (fresh.XpStart, fresh.XpLimit));
        Assert.Equal((true, true, 7), (fresh.skipGameUpdate, fresh.isPaidUser, fresh.SessionIndex));
        Assert.Equal(("s1", "2030-01-01", "", "", "1.2.3"), (fresh.LastStoryPlayed, fresh.DateInstalled, fresh.DateLastPurchased, fresh.LastPlayedFight, fresh.Version));
        Assert.Equal((4102444800123L, 4102444800999UL), (fresh.InstalledTimestamp, fresh.ClanActivitiesSeenTimeStamp));
        Assert.Equal(ePlayerCharacter.Brannoc, fresh.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.CharID);
        Assert.Equal(p.PackScouting()["Node1"], fresh.PackScouting()["Node1"]);
        Assert.Equal(3, fresh.ItemPacks.GetData("HealPack01").count);
        Assert.Equal(4, fresh.Keys.GetKeyCount(PlayerKeys.eKey.RARE));
        Assert.Equal(p.WinLossStreak.Pack(), fresh.WinLossStreak.Pack());
        // The 777 gold and 55 gems are not in the stats map, so the fresh profile still has its
        // own starting balance. The wallet travels through PackWallet and LoadWallet.
        Assert.Equal((0L, 5L), (fresh.Wallet.Gold, fresh.Wallet.Gems));
    }

    [Fact]
    public void Load_TrophiesAndRefillTimeBeyond32Bits_AreKept()
    {
        var p = NewProfile();
        p.Load(new Dictionary<string, object?> { ["trophies"] = "3000000000", ["energyRefillTime"] = "4102444800" });
        Assert.Equal((3000000000L, 4102444800L), (p.Trophies, p.EnergyRefillTime));
    }

    [Fact]
    public void Load_ABadValue_LeavesTheWholeProfileAsItWas()
    {
        var p = NewProfile();
        var before = SaveJson.Write(p.PackStats());
        // The bad energy comes after valid xp and level values and before a valid trophies value.
        // A loader that assigned while parsing would leave a half-changed profile, so everything
        // must be parsed before anything is stored.
        Assert.Throws<FormatException>(() => p.Load(new Dictionary<string, object?> { ["xp"] = "900", ["level"] = "5", ["energy"] = "lots", ["trophies"] = "999" }));
        Assert.Equal(before, SaveJson.Write(p.PackStats()));
    }

    [Fact]
    public void Load_LevelFiveWithNoXp_RaisesXpToTheLevelsStart()
    {
        var p = NewProfile();
        // Level wins when XP is too low for it: level 5 spans 400 to 500, so XP is lifted from 0
        // to 400.
        p.Load(new Dictionary<string, object?> { ["level"] = "5", ["xp"] = "0" });
        Assert.Equal((5, 400L, 400L, 500L), (p.Level, p.Xp, p.XpStart, p.XpLimit));
    }

    [Fact]
    public void Load_LevelOneWithMuchXp_CatchesUp()
    {
        var p = NewProfile();
        // XP wins when it is ahead of the level: 350 lies between 300 and 400, which is level 4.
        p.Load(new Dictionary<string, object?> { ["level"] = "1", ["xp"] = "350" });
        Assert.Equal((4, 300L, 400L), (p.Level, p.XpStart, p.XpLimit));
    }

    [Fact]
    public void Load_EmptyMap_SettlesOnlyTheTimeStamps()
    {
        var p = NewProfile();
        // An empty map still counts as a load and stamps the unset times with the current time,
        // while a null map returns without touching them.
        p.Load(new Dictionary<string, object?>());
        Assert.Equal((Now, (ulong)Now, 1, 15), (p.InstalledTimestamp, p.ClanActivitiesSeenTimeStamp, p.Level, p.Energy));
        var q = new PlayerData();
        q.Load(null);
        Assert.Equal(0, q.InstalledTimestamp);
    }

    [Fact]
    public void LoadStats_BackendScores_TakeFractionalXpAndDropTheWallet()
    {
        var p = NewProfile();
        p.Wallet.Init(10, 10);
        // XP arrives as a double here and the level follows from it: 250 falls in 200 to 300, so
        // level 3. The wallet keeps its 10 gold instead of taking the 99.
        p.LoadStats(new Dictionary<string, object?> { ["xp"] = 250.0, ["level"] = "1", ["trophies"] = "400", ["gold"] = "99", ["gems"] = "99" });
        Assert.Equal((3, 250L, 400L, 10L), (p.Level, p.Xp, p.Trophies, p.Wallet.Gold));
        // The gold value is dropped but still parsed, so unreadable text fails the load.
        Assert.Throws<FormatException>(() => p.LoadStats(new Dictionary<string, object?> { ["gold"] = "lots" }));
    }

    [Fact]
    public void ABadStreakText_IsDroppedAndTheRestLoads()
    {
        var p = NewProfile();
        // Unlike a bad number, a broken streak text does not stop the load; the streaks end up
        // empty and the level is still applied.
        p.Load(new Dictionary<string, object?> { ["level"] = "2", ["winStreak"] = "{oops" });
        Assert.Equal(2, p.Level);
        Assert.Equal("{}", p.WinLossStreak.Pack());
    }

    [Fact]
    public void ScoresAndInventoryTexts()
    {
        var p = NewProfile();
        Assert.Equal("{}", p.PackInventory());
        var r = p.AddCharacter(ePlayerCharacter.Korvath, 2, false, null)!;
        p.CreditInventoryItem(r, 2, null);
        // Stores the packed character record in the item's attributes, which is what the loaded
        // copy is compared with below.
        p.UpdateInventoryItem(r, null);
        var text = p.PackInventory();

        var q = new PlayerData();
        q.LoadInventory(text);
        Assert.Equal(2, q.Inventory["ch_Korvath"].quantity);
        Assert.Equal(r.Pack(), q.Inventory["ch_Korvath"].attributes![PlayerData.ItemCustomDataKey]);
        // Empty text means nothing to load and keeps the present items; broken text throws, and
        // the items survive that too.
        q.LoadInventory("");
        Assert.Single(q.Inventory);
        Assert.Throws<FormatException>(() => q.LoadInventory("[broken"));
        Assert.Single(q.Inventory);

        p.AddTrophies(50);
        q.LoadProfileScores(p.PackProfileScores());
        Assert.Equal(250, q.ProfileScores.rank);
        q.LoadProfileScores(null);
        Assert.Equal(250, q.ProfileScores.rank);
    }

    [Fact]
    public void CharactersForm_SkipsABadRecord()
    {
        var p = NewProfile();
        p.AddCharacter(ePlayerCharacter.Korvath, 2, false, null);
        p.AddCharacter(ePlayerCharacter.Meliska, 3, false, null);
        var map = RoundTrip(p.PackCharacters());
        // Adds a value of the wrong type beside the two real records; both must still load, in
        // their order.
        map["2"] = "not a record";
        var q = new PlayerData();
        q.LoadCharacters(map);
        Assert.Equal([ePlayerCharacter.Korvath, ePlayerCharacter.Meliska], q.GetAllCharacters.Select(c => c.CharID));
        Assert.Equal(3, q.GetCharacter(ePlayerCharacter.Meliska)!.CardCount);
        Assert.True(q.IsCharacterOwned(ePlayerCharacter.Korvath));
    }

    [Fact]
    public void WalletForm()
    {
        var p = NewProfile();
        p.Wallet.Init(1500, 20);
        var q = new PlayerData();
        q.LoadWallet(RoundTrip(p.PackWallet()));
        Assert.Equal((1500L, 20L), (q.Wallet.Gold, q.Wallet.Gems));
        // A wallet map without balances sets both to zero, in contrast to the empty inventory
        // text, which changes nothing.
        q.LoadWallet(new Dictionary<string, object?>());
        Assert.Equal((0L, 0L), (q.Wallet.Gold, q.Wallet.Gems));
    }
}
