/*
 * Checks the key counts and health and energy packs a player owns, from the catalogue or chest
 * list they depend on to the text they are saved as. The key tests call PlayerKeys directly and
 * watch its static event, or put a FakeChests into GameManager.KeyChests to see which chest a new
 * key refreshes. The pack tests first install a product catalogue in UIStoreController and then
 * call ItemPacks.Initialize, because the kits are built from that catalogue. PlayerFixture
 * supplies the balance data, the recorded transactions and the reset of the statics touched here.
 */
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.Player;

public class KeysAndPacksTests : PlayerFixture
{
    /// <summary>
    /// Stands in for the chest screen: it records refresh requests instead of acting on them.
    /// GetKeyBasedGachaContainers ignores the key type and hands back the whole list, so a test
    /// must fill Containers with chests that suit the key it adds.
    /// </summary>
    sealed class FakeChests : IKeyChests
    {
        public List<NewGachaContainer> Containers = [];
        public bool IsLootTutorialComplete { get; set; } = true;
        public List<eChestType> Refreshed = [];
        public int RefreshAllCalls;
        public IReadOnlyList<NewGachaContainer> GetKeyBasedGachaContainers(eRewardType keyType) => Containers;
        public void RefreshKeyBasedChest(eChestType chest, eRewardType keyType) => Refreshed.Add(chest);
        public void RefreshAll() => RefreshAllCalls++;
        public void ClearAll() { }
    }

    [Theory]
    [InlineData(eRewardType.KEY_TERRITORY, PlayerKeys.eKey.TERRITORY)]
    [InlineData(eRewardType.KEY_COMMON, PlayerKeys.eKey.COMMON)]
    [InlineData(eRewardType.KEY_WEAPONSWORD, PlayerKeys.eKey.WEAPONSWORD)]
    [InlineData(eRewardType.EXPERIENCE, PlayerKeys.eKey.NONE)]
    [InlineData(eRewardType.NONE, PlayerKeys.eKey.NONE)]
    public void Keys_MapByName(eRewardType reward, PlayerKeys.eKey key)
    {
        Assert.Equal(key, PlayerKeys.GetKey(reward));
        // The way back is checked only for real keys, since EXPERIENCE and NONE both map to
        // eKey.NONE and that has no single reward to return to.
        if (key != PlayerKeys.eKey.NONE) Assert.Equal(reward, PlayerKeys.GetKey(key));
    }

    [Fact]
    public void Keys_AddConsumeAndLoad()
    {
        var keys = new PlayerKeys();
        var events = new List<(PlayerKeys.eKey, int, int)>();
        PlayerKeys.OnKeyModified += (k, n, c) => events.Add((k, n, c));

        keys.Add(eRewardType.KEY_TROPHY, 3, true);
        // EXPERIENCE has no key, so this add must raise no event; the list below still holds just
        // the trophy entry.
        keys.Add(eRewardType.EXPERIENCE, 3, true);
        Assert.Equal([(PlayerKeys.eKey.TROPHY, 3, 3)], events);

        keys.Add(eRewardType.KEY_EPIC, 10, true);
        Assert.Equal(2, keys.Consume(PlayerKeys.eKey.EPIC, 2));
        Assert.Equal(8, keys.GetKeyCount(eRewardType.KEY_EPIC));
        // Three trophy keys less one leaves two, so asking for five takes two. Consume returns the
        // amount really taken and the event carries the new count, 0, with the change, -2.
        keys.Consume(eRewardType.KEY_TROPHY, 1);
        Assert.Equal(2, keys.Consume(eRewardType.KEY_TROPHY, 5));
        Assert.Equal((PlayerKeys.eKey.TROPHY, 0, -2), events[^1]);

        // Saved keys are the enum numbers as text. The count of -4 loads as 0, the text "6" is
        // parsed, and the entries with the key "x" or the value "many" add nothing, which leaves a
        // Count of 2.
        keys.Load(new Dictionary<string, object?> { ["2"] = -4L, ["4"] = "6", ["x"] = 1L, ["5"] = "many" });
        Assert.Equal((0, 6, 2), (keys.GetKeyCount(PlayerKeys.eKey.TROPHY), keys.GetKeyCount(PlayerKeys.eKey.EPIC), keys.Count));
    }

    [Fact]
    public void Keys_EnoughForAChest_RefreshTheTutorialChestFirst()
    {
        // The tutorial chest is listed second on purpose of the check: while the tutorial is
        // unfinished it must be chosen by its name, not by its place in the list.
        var chests = new FakeChests
        {
            Containers = [new NewGachaContainer { keysMax = 3, name = nameof(eChestType.TERRITORY_CHEST) }, new NewGachaContainer { keysMax = 3, name = nameof(eChestType.FTUE_TERRITORY_CHEST) }],
            IsLootTutorialComplete = false,
        };
        GameManager.KeyChests = chests;
        var keys = new PlayerKeys();
        keys.Add(eRewardType.KEY_TERRITORY, 2, false);
        // Two keys are below keysMax of 3, so nothing refreshes; the third key reaches it.
        Assert.Empty(chests.Refreshed);
        keys.Add(eRewardType.KEY_TERRITORY, 1, false);
        Assert.Equal([eChestType.FTUE_TERRITORY_CHEST], chests.Refreshed);
        chests.IsLootTutorialComplete = true;
        // With the tutorial done, a fourth key still meets the limit of 3 and now refreshes the
        // ordinary chest.
        keys.Add(eRewardType.KEY_TERRITORY, 1, false);
        Assert.Equal(eChestType.TERRITORY_CHEST, chests.Refreshed[^1]);
    }

    /// <summary>
    /// Builds packs from a small catalogue that is deliberately out of order and mixes types and
    /// categories. The catalogue must be in place before Initialize runs.
    /// </summary>
    static ItemPacks PacksWithCatalogue()
    {
        UIStoreController.UseProductsForTests(
        [
            new UIProduct { name = "HealPack02", category = UIProductCategory.HEALTH, type = UIProduct.eType.HEAL, order = 2, quantity = 50, maxlimit = 5 },
            new UIProduct { name = "HealPack01", category = UIProductCategory.HEALTH, type = UIProduct.eType.HEAL, order = 1, quantity = 20, maxlimit = 5 },
            new UIProduct { name = "ENERGY 10", category = UIProductCategory.ENERGY, type = UIProduct.eType.ENERGY, order = 0, quantity = 10, maxlimit = 5 },
            new UIProduct { name = "EnergyPack01", category = UIProductCategory.GEM, type = UIProduct.eType.ENERGY, order = 3, quantity = 5, maxlimit = 5 },
            new UIProduct { name = "Gems100", category = UIProductCategory.GEM, type = UIProduct.eType.NONE },
        ]);
        var packs = new ItemPacks();
        packs.Initialize();
        return packs;
    }

    [Fact]
    public void Packs_KitListsAreSortedAndSkipTheExcludedProduct()
    {
        var packs = PacksWithCatalogue();
        Assert.Equal(["HealPack01", "HealPack02"], packs.HealKits.Select(p => p.name));
        // "ENERGY 10" has the ENERGY type too but is left out of the kits, while EnergyPack01 is
        // kept although its category is GEM. Gems100, of type NONE, is not a pack product at all.
        Assert.Equal(["EnergyPack01"], packs.EnergyKits.Select(p => p.name));
        Assert.Null(packs.GetProduct("Gems100"));
    }

    [Fact]
    public void Packs_AddClipsAtMaxlimitAndConsumeFloors_BothReportingTheRealChange()
    {
        var packs = PacksWithCatalogue();
        var heal = packs.GetData("HealPack01");
        Assert.Equal((ItemPacks.eItemType.HEAL, 20f), (heal.type, heal.qty));
        Assert.Equal(3, packs.Add(heal, 3));
        // Three are held and maxlimit is 5, so only two of these four fit, and Add returns 2.
        Assert.Equal(2, packs.Add(packs.GetData("HealPack01"), 4));
        Assert.Equal(5, packs.GetData("HealPack01").count);
        // One pack holds five units, yet the inventory count is 1, so it does not add up units.
        Assert.Equal(1, packs.GetInventoryCount());

        // The data fetched before the adds sees the same count as later lookups: asking for nine
        // takes the five held, and a further call takes 0.
        Assert.Equal(5, packs.Consume(heal, 9, null));
        Assert.Equal(0, heal.count);
        Assert.Equal(0, packs.Consume(heal, 1, null));
        Assert.Equal((Qorvanguard.Game.Liveops.Analytics.KXA.eReward.HEAL_SMALL, 1L, 0L), (Transactions[^1].reward, Transactions[^1].qty, Transactions[^1].balance));
    }

    [Theory]
    [InlineData(UIProduct.eType.HEAL, ItemPacks.eItemType.HEAL)]
    [InlineData(UIProduct.eType.ENERGY, ItemPacks.eItemType.ENERGY)]
    [InlineData(UIProduct.eType.GETMORE, ItemPacks.eItemType.NONE)]
    // A type the catalogue gives as a number no member names (5) is no kit, not the kit numbered 5 (ENERGY).
    [InlineData((UIProduct.eType)5, ItemPacks.eItemType.NONE)]
    public void Packs_TakeTheKitKindOfTheProductTypesName(UIProduct.eType type, ItemPacks.eItemType expected)
    {
        // The category is HEALTH in each case, so the type alone decides the kit kind. A product
        // without a kit kind still has data, with type NONE.
        UIStoreController.UseProductsForTests([new UIProduct { name = "Kit", category = UIProductCategory.HEALTH, type = type, quantity = 5, maxlimit = 5 }]);
        var packs = new ItemPacks();
        packs.Initialize();
        Assert.Equal(expected, packs.GetData("Kit").type);
    }

    [Fact]
    public void Packs_TextSkipsEmptyPacksAndNegativeCountsLoadAsZero()
    {
        var packs = PacksWithCatalogue();
        packs.Add(packs.GetData("HealPack01"), 2);
        packs.Add(packs.GetData("HealPack02"), 1);
        // Adding one and consuming it leaves HealPack02 with a count of 0, which Pack must omit.
        packs.Consume(packs.GetData("HealPack02"), 1, null);
        var text = packs.Pack();
        Assert.Equal(["HealPack01"], text.Keys);
        // The second field is the count and the third the quantity per pack, here 2 packs of 20.
        Assert.Equal("1;2;20;", text["HealPack01"]);

        var loaded = PacksWithCatalogue();
        // Spaces around the text are accepted and -3 becomes 0. "1;2" has too few fields and
        // "a;b;c" has no numbers, so neither becomes a pack.
        loaded.Load(new Dictionary<string, object?> { ["HealPack01"] = " 1;-3;20; ", ["Bad"] = "1;2", ["Worse"] = "a;b;c" });
        Assert.Equal(0, loaded.GetData("HealPack01").count);
        Assert.Single(loaded.Packs);
        // A pack missing from the loaded data reads as count 0, not as null.
        Assert.Equal(0, loaded.GetData("HealPack02").count);
    }
}
