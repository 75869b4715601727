/*
 * Runs the scouting nodes of a player profile on a clock that the tests move by hand. The
 * constructor sets the static configuration and then makes the profile again, so the cache under
 * test belongs to GameManager.PlayerData and not to the fixture's Player. Initialize arms the open
 * nodes with a day's expiry; after that Update, Claim and Reset move a node to its next option.
 * Other tests call the configuration lookups, the smart and rarity rewards, the prices and the
 * packed texts more directly.
 */
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The scouting configuration and the node caches on a scripted server clock.</summary>
public class ScoutingTests : RewardsFixture
{
    const long Day = 86400;

    /// <summary>
    /// The default of 10800 seconds is three hours, and it reappears as the fourth field of the
    /// packed options checked below.
    /// </summary>
    static ScoutingReward Chest(eChestType type, int gold, long seconds = 10800) =>
        new() { chestType = type, timeTotalSec = seconds, cost = new Currency(eCurrency.Gold, gold) };

    /// <summary>
    /// Each node stands for one case, and the tests rely on the order of its options: Node2 offers
    /// SILVER, GOLD and FREE at indexes 0, 1 and 2. Slots match nodes by position, so the fifth
    /// level, 3, keeps Node5 locked at the start. Node3 has no options, Node4 is a smart one with
    /// zero limits, Node6 asks for a rarity and Node7 lists its rewards without a chest type.
    /// </summary>
    static ScoutingDataList Config() => new()
    {
        NodeData =
        [
            new() { NodeID = eScoutNode.Node1, rewardList = [Chest(eChestType.SILVER, 100)] },
            new() { NodeID = eScoutNode.Node2, rewardList = [Chest(eChestType.SILVER, 100), Chest(eChestType.GOLD, 250), Chest(eChestType.FREE, 10)] },
            new() { NodeID = eScoutNode.Node3, rewardList = [] },
            new() { NodeID = eScoutNode.Node4, smartRarityLimits = new SmartRarityLimits { LIMIT_COMMON = 0, LIMIT_RARE = 0, LIMIT_EPIC = 0, LIMIT_LEGENDARY = 0 }, rewardList = [new ScoutingReward { IsSmart = true, cost = new Currency(eCurrency.Gold, 40) }] },
            new() { NodeID = eScoutNode.Node5, rewardList = [Chest(eChestType.GOLD, 300), Chest(eChestType.SILVER, 30)] },
            new() { NodeID = eScoutNode.Node6, rewardList = [new ScoutingReward { rewardType = eRewardType.CHARACTER_RARITY, rewards = [new ScoutingRewardData(eRewardType.CHARACTER_RARITY, 1, 3)] }] },
            new() { NodeID = eScoutNode.Node7, rewardList = [new ScoutingReward { rewards = [new(eRewardType.CURRENCY_SOFT, -1, 80), new(eRewardType.CURRENCY_HARD, -1, 4)], cost = new Currency(eCurrency.Gold, 250) }] },
        ],
        SlotData = [.. new[] { 1, 1, 1, 1, 3, 1, 1, 10 }.Select((level, i) => new ScoutingSlotData { slotID = (eScoutSlot)i, unlockLevel = level })],
        TutorialNodeData = new() { NodeID = eScoutNode.Node1, rewardList = [Chest(eChestType.FTUE_SILVER_CHEST, 0, 60)] },
    };

    readonly ScoutingCache cache;

    public ScoutingTests()
    {
        RewardServices.Scouting = Config();
        // The small gacha has no container for the tutorial chest, so one is added under the name
        // of its enum member. The fixture builds a new gacha for each test, so the addition stays
        // in this one.
        RewardServices.NewGacha!._gachaContainers.Add(new NewGachaContainer { name = nameof(eChestType.FTUE_SILVER_CHEST) });
        // The profile is looked up at the time of the call, so the candidates follow the profile
        // made below and any later one.
        NodeCache.SmartCandidates = () => GameManager.PlayerData!.GetAllCharacters.Cast<IOwnedCharacterView>().ToList();
        // The profile made its caches before the configuration existed: the run's profile is made again.
        Player.ScoutingCache.Dispose();
        // The inherited Player field still points at the first profile, so tests that change the
        // player must go through GameManager.PlayerData.
        GameManager.PlayerData = new Qorvanguard.Game.Player.PlayerData();
        cache = GameManager.PlayerData.ScoutingCache;
    }

    NodeCache Node(eScoutNode n) => cache.GetNodeCache(n)!;

    [Fact]
    public void AScriptedRun_ArmsRotatesSendsClaimsArmsOnLevelUpRunsTheTutorial_AndRoundTrips()
    {
        var player = GameManager.PlayerData!;
        long start = Now;
        cache.Initialize();
        // Node2 opens at level 1 and gets its day at once. Node5 needs level 3, and its expiry of
        // 0 means it is not armed.
        Assert.Equal(start + Day, Node(eScoutNode.Node2).ExpiryTimestamp);
        Assert.Equal(0, Node(eScoutNode.Node5).ExpiryTimestamp);

        // Expiry seen by the map's update: the next option goes on offer with a fresh day.
        Clock.Advance(Day + 1);
        cache.Update();
        // The new day counts from the moment of the update and not from the old expiry, so the
        // extra second is not lost.
        Assert.Equal((1, eChestType.GOLD, Now + Day), (Node(eScoutNode.Node2).RewardIndex, Node(eScoutNode.Node2).Reward!.chestType, Node(eScoutNode.Node2).ExpiryTimestamp));
        Assert.Equal(250, Node(eScoutNode.Node2).NodeData!.CostEntry.Amount);

        // Away: no rotation however long it takes.
        Node(eScoutNode.Node2).SetCharacter(ePlayerCharacter.Korvath);
        Clock.Advance(3 * Day);
        cache.Update();
        // Sending a character clears the expiry to 0, so three days away leave index 1 on offer.
        Assert.Equal((1, 0L), (Node(eScoutNode.Node2).RewardIndex, Node(eScoutNode.Node2).ExpiryTimestamp));

        // The claim grants the option that was on offer and offers the next.
        cache.Claim(eScoutNode.Node2, null);
        // After the claim the node already offers index 2, so the claimed GOLD option can be read
        // just from CachedReward.
        Assert.Equal((eChestType.GOLD, 2), (Node(eScoutNode.Node2).CachedReward!.chestType, Node(eScoutNode.Node2).RewardIndex));
        Assert.Equal(1, Chests.GetChestCount(eChestType.GOLD));
        Assert.False(Node(eScoutNode.Node2).IsOccupied);

        // Level 3 opens Node5: the level-up arms it.
        player.AddXp(200, null);
        Assert.Equal(3, player.Level);
        Assert.Equal(Now + Day, Node(eScoutNode.Node5).ExpiryTimestamp);

        // The tutorial: Node1 free, then the tutorial node in the Node1 cache; its claim brings back Node1's own record.
        cache.SetNodeToFree(eScoutNode.Node1);
        Assert.Equal(0, Node(eScoutNode.Node1).NodeData!.CostEntry.Amount);
        cache.SetTutorialNode(eScoutNode.Node1);
        Assert.Equal((eChestType.FTUE_SILVER_CHEST, 60L), (Node(eScoutNode.Node1).Reward!.chestType, Node(eScoutNode.Node1).NodeData!.TimeTotal));
        Node(eScoutNode.Node1).SetCharacter(ePlayerCharacter.Meliska);
        cache.Claim(eScoutNode.Node1, null);
        Assert.Equal(1, Chests.GetChestCount(eChestType.FTUE_SILVER_CHEST));
        // After the tutorial claim this call puts Node1's own SILVER option back, but leaves the
        // node unarmed: expiry 0 and IsInitialized false.
        cache.ReinitializeNode(eScoutNode.Node1);
        Assert.Equal((eChestType.SILVER, 0L, false), (Node(eScoutNode.Node1).Reward!.chestType, Node(eScoutNode.Node1).ExpiryTimestamp, Node(eScoutNode.Node1).IsInitialized));

        // The saved map reads back into the same texts.
        var saved = SaveJson.ReadObject(SaveJson.Write(new Dictionary<string, object?> { ["scoutingCache"] = cache.Pack() }))!;
        var fresh = new ScoutingCache();
        fresh.Load((IDictionary<string, object?>)saved["scoutingCache"]!);
        Assert.Equal(SaveJson.Write(cache.Pack()), SaveJson.Write(fresh.Pack()));
        // This cache belongs to no profile, so the test has to dispose of it itself.
        fresh.Dispose();
    }

    [Fact]
    public void Options_EmptyListOffersAFreeChest_OneOptionComesBackAfterAClaim_ThreeWrap()
    {
        // The last field lists the rewards in their short form, each closed by "!": type 2,
        // subtype 5, count 1. The subtype repeats the chest type held in the second field.
        Assert.Equal("0~5~2~10800~0~0~2|5|1!", Node(eScoutNode.Node3).Reward!.Pack());
        cache.Initialize();
        var one = Node(eScoutNode.Node1);
        one.SetCharacter(ePlayerCharacter.Korvath);
        Clock.Advance(50);
        // With a single option the next index wraps from 0 to 0, yet the expiry is renewed from
        // the present time.
        one.Reset();
        Assert.Equal((0, Now + Day), (one.RewardIndex, one.ExpiryTimestamp));
        Assert.Equal(eChestType.SILVER, one.CachedReward!.chestType);
        // The claimed reward must be an object of its own even when the same option comes back, or
        // a change to the offer would alter the claimed one as well.
        Assert.NotSame(one.Reward, one.CachedReward);
        var three = Node(eScoutNode.Node2);
        // Index 2 is the last of three, so the expiry has to lead back to 0 and not to 3.
        three.SetRewardIndex(2);
        Clock.Advance(Day + 1);
        three.Update();
        Assert.Equal(0, three.RewardIndex);
    }

    [Fact]
    public void ALockedNode_NeverRotates()
    {
        cache.Initialize();
        var locked = Node(eScoutNode.Node5);
        Clock.Advance(5 * Day);
        cache.Update();
        Assert.Equal((0L, 0), (locked.ExpiryTimestamp, locked.RewardIndex));
        // Even Initialize(true) keeps the first option, GOLD, on offer at the locked node.
        locked.Initialize(true);
        Assert.Equal((0, eChestType.GOLD), (locked.RewardIndex, locked.Reward!.chestType));
    }

    [Fact]
    public void Smart_AllLimitsZero_GivesCharacterFourWithNoCards()
    {
        GameManager.PlayerData!.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        cache.Initialize();
        var smart = Node(eScoutNode.Node4).Reward!;
        // Korvath is owned, but no limit allows a card, so the result is the fixed reward of type
        // 1, subtype 4 and count 0. The 40 is the option's gold cost.
        Assert.Equal("1~-1~1~10800~0~40~1|4|0!", smart.Pack());
    }

    /// <summary>
    /// Under a RARE limit of 3, a need of 5 is cut to 3, 2 stays 2, and 0 takes the limit itself.
    /// NONE has no cap, so 7 passes. The COMMON row leaves its limit at the default and expects 1
    /// for a negative quantity.
    /// </summary>
    [Theory]
    [InlineData(5, CharacterStatData.RarityType.RARE, 3)]
    [InlineData(2, CharacterStatData.RarityType.RARE, 2)]
    [InlineData(0, CharacterStatData.RarityType.RARE, 3)]
    [InlineData(7, CharacterStatData.RarityType.NONE, 7)]
    [InlineData(-1, CharacterStatData.RarityType.COMMON, 1)]
    public void SmartQuantity_IsCappedByTheLimit(int quantity, CharacterStatData.RarityType rarity, int expected)
    {
        RewardServices.Scouting!.NodeData[0].smartRarityLimits = new SmartRarityLimits { LIMIT_RARE = 3 };
        Assert.Equal(expected, new NodeCache(eScoutNode.Node1).GetQuantityForSmartLogic(quantity, rarity));
    }

    [Fact]
    public void Smart_PicksAnOwnedCharacter_WithTheCardsItStillNeeds()
    {
        var p = GameManager.PlayerData!;
        p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        p.AddCharacter(ePlayerCharacter.Brannoc, 1, false, null);
        RewardServices.Scouting!.NodeData[3].smartRarityLimits = new SmartRarityLimits { LIMIT_COMMON = 0, LIMIT_RARE = 5 };
        // Brannoc needs 7 cards and the RARE limit is 5, so 5 are given. Korvath needs just 2, so
        // a count of 5 also shows which of the two was picked.
        NodeCache.RequiredCardCount = c => c == ePlayerCharacter.Brannoc ? 7 : 2;
        var node = new NodeCache(eScoutNode.Node4) { IsInitialized = true };
        Script(0);
        node.Initialize(false);
        Assert.Equal("CHARACTER:2:5", string.Join(" ", node.Reward!.GetRewards().Select(r => $"{r.Type}:{r.Subtype}:{r.Count}")));
        // Script is called here so that draws would be recorded; the empty list shows that this
        // pick asked for none.
        Assert.Empty(DrawsAsked);
    }

    [Fact]
    public void RarityOption_TheRarityNotOwned_GivesOneCardOfThePool()
    {
        Script(199);
        cache.Initialize();
        var rewards = Node(eScoutNode.Node6).Reward!.GetRewards();
        // The option asks for 3 cards of rarity 1, but with no owned character of that rarity a
        // single card of one from the pool is given.
        Assert.Equal("CHARACTER:1:1", string.Join(" ", rewards.Select(r => $"{r.Type}:{r.Subtype}:{r.Count}")));
        Assert.Equal("SCOUTING", rewards[0].Origin);
    }

    [Fact]
    public void AdjustedPrice_ScalesPlainChestsInTensOnly()
    {
        ScoutingNodeData.PriceScale = _ => 1.3f;
        Node(eScoutNode.Node2).SetRewardIndex(1);
        // 250 times 1.3 is 325, which comes out as the whole ten 320. Node7 costs 250 too, but it
        // lists its own rewards instead of a plain chest, so its price is not scaled.
        Assert.Equal(320, Node(eScoutNode.Node2).NodeData!.getAdjustedPrice());
        Assert.Equal(250, Node(eScoutNode.Node7).NodeData!.getAdjustedPrice());
        // An option without a chest type is handed over as a FREE chest whose forced data carries
        // the rewards in the eight-field form, each with the origin SCOUTING and closed by "!".
        var chest = Node(eScoutNode.Node7).Reward!.GetRewardChest()!;
        Assert.Equal((eChestType.FREE, eGameMode.SCOUTING, "SCOUTING|3|-1|80|0|0|0|1!SCOUTING|4|-1|4|0|0|0|1!"), (chest.ChestType, chest.GameMode, chest.ForcedData));
    }

    [Fact]
    public void AdjustedPrice_TakesTheStoresFactorForThePlayersLevel()
    {
        var player = GameManager.PlayerData!;
        // The cap of 100 rounds ends the loop even if experience stops raising the level; the next
        // assertion then reports it.
        for (int i = 0; i < 100 && player.Level < 10; i++) player.AddXp(5000, null);
        Assert.Equal(10, player.Level);
        // The level price table puts levels 10 to 19 at 1.25.
        Assert.Equal(1.25f, Qorvanguard.Game.Store.UIStoreController.GetPriceScale());
        Node(eScoutNode.Node2).SetRewardIndex(1);
        // PriceScale is left as it is here, so the store's factor applies: 250 times 1.25 is
        // 312.5, which comes out as 310.
        Assert.Equal(310, Node(eScoutNode.Node2).NodeData!.getAdjustedPrice());
    }

    [Fact]
    public void Packing_AChestWithoutEntries_AddsItsChestEntry()
    {
        var option = new ScoutingReward { chestType = eChestType.GOLD };
        Assert.EndsWith("2|2|1!", option.Pack());
        // Pack changes the option it packs: the chest entry is added to its reward list and not
        // just to the text.
        Assert.Single(option.rewards!);
    }

    /// <summary>
    /// The rows fail in different places: an empty reward field, too few fields, an index that is
    /// no number, and a reward text that is too short.
    /// </summary>
    [Theory]
    [InlineData("0#-1#0#0#")]
    [InlineData("0#-1#0")]
    [InlineData("x#-1#0#0#")]
    [InlineData("0#-1#0#0#1~2")]
    public void Loading_AShortOrBadNodeText_KeepsTheCacheAsBuilt(string text)
    {
        var node = new NodeCache(eScoutNode.Node1);
        // The text is taken before the load, so a load that fails halfway and keeps some fields
        // would show as a difference.
        var built = node.Pack();
        node.Load(text);
        Assert.Equal(built, node.Pack());
        Assert.Equal((0, 0L, ePlayerCharacter.None), (node.RewardIndex, node.ExpiryTimestamp, node.CharID));
    }

    [Fact]
    public void Slots_AnswerTheUnlockQueries()
    {
        var list = new ScoutingDataList { SlotData = [.. new[] { 1, 3, 5, 5, 8, 10, 12, 15 }.Select((l, i) => new ScoutingSlotData { slotID = (eScoutSlot)i, unlockLevel = l })] };
        // This query answers the slots that open exactly at level 5, while the next counts those
        // open by then: levels 1, 3, 5 and 5 make four.
        Assert.Equal([eScoutNode.Node3, eScoutNode.Node4], list.GetScoutingSlotsUnlocked(5));
        Assert.Equal(4, list.GetAllScoutingSlotsUnlocked(5));
        Assert.True(list.GetScoutingSlotValid(eScoutSlot.Slot2, 3));
        // Eight slots have indexes 0 to 7, so 8 stays locked at level 99, and index -1 answers
        // level 0 instead of throwing.
        Assert.False(list.GetScoutingSlotUnlocked(8, 99));
        Assert.Equal(0, list.GetScoutingSlotUnlockedLevel(-1));
    }

    [Fact]
    public void A_node_or_slot_the_configuration_lacks_is_logged_as_an_error()
    {
        var list = new ScoutingDataList { NodeData = [new ScoutingNodeData { NodeID = eScoutNode.Node1 }], SlotData = [new ScoutingSlotData { slotID = eScoutSlot.Slot1 }] };
        using var log = Qorvanguard.Engine.EngineLog.Capture();
        Assert.Null(list.GetScoutingNode(eScoutNode.Node5));
        Assert.Null(list.GetScoutingSlotData(eScoutSlot.Slot5));
        Assert.NotNull(list.GetScoutingNode(eScoutNode.Node1));
        foreach (var text in new[] { "NodeData Not Found", "SlotData Not Found" })
            Assert.Contains(log.Lines, l => l.Level == Qorvanguard.Engine.LogLevel.Error && l.Text.Contains(text));
        // Two errors in total also prove that the lookup of Node1, which succeeds, logged none.
        Assert.Equal(2, log.Lines.Count(l => l.Level == Qorvanguard.Engine.LogLevel.Error));
    }

    [Fact]
    public void AReplacedProfile_StopsArmingNodes()
    {
        var old = cache;
        // Rebuild puts a new profile in GameManager.PlayerData. The old cache must no longer react
        // to level-ups, while the new one arms Node5 without this test calling Initialize.
        SaveOwners.Rebuild(false);
        var fresh = GameManager.PlayerData!.ScoutingCache;
        Assert.NotSame(old, fresh);
        GameManager.PlayerData.AddXp(200, null);
        Assert.Equal(0, old.GetNodeCache(eScoutNode.Node5)!.ExpiryTimestamp);
        Assert.Equal(Now + Day, fresh.GetNodeCache(eScoutNode.Node5)!.ExpiryTimestamp);
    }
}
