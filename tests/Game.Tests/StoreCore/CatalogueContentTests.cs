/*
 * Loads two pricing catalogues from the repository and checks that their content fits the code
 * that consumes it. Items parses a file into Item objects; some tests inspect the raw meta text of
 * those items, while others load them into an ItemCollection and inspect what ToProducts makes of
 * them. Names and pictures are compared with resources in the test output folder, not the
 * repository root. Most checks gather their mismatches into a list before asserting, so one run
 * reports every bad entry found.
 */
using System.Reflection;
using System.Text.Json;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.StoreCore;

/// <summary>Small named checks over the stand-in's catalogue and the built-in copy the game falls back to.</summary>
[Trait("Category", "StoreCore")]
public sealed class CatalogueContentTests : StoreFixture
{
    static readonly string Root = FindRoot();

    /// <summary>
    /// Climbs from the test binaries' folder until a directory holds the solution file or
    /// src/StandIn, so the tests do not depend on the working directory. Root calls this from a
    /// static initializer, so a failed search makes the tests that need Root fail with a type
    /// initialization error.
    /// </summary>
    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Qorvanguard.sln")) || Directory.Exists(Path.Combine(d.FullName, "src", "StandIn"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    /// <summary>
    /// Paths are relative to Root. A catalogue added here is put through all the theories of the
    /// class that take a file.
    /// </summary>
    public static TheoryData<string> Catalogues => new()
    {
        "src/StandIn/Fixtures/pricing/items_v1.json",
        "content/Resources/TovrinGamesData/pricing_tool_data/pricing_data_android.txt",
    };

    /// <summary>
    /// Turns time placeholders into the number 1 before parsing, since the raw file need not be
    /// valid JSON with them in it. "{{NOW+3600}}" first becomes "{{+3600}}" and then "1"; "{{NOW}}"
    /// becomes "{{}}" and then "1". Times read through this method are therefore meaningless and
    /// should not be asserted on.
    /// </summary>
    internal static List<Item> Items(string file)
    {
        var text = File.ReadAllText(Path.Combine(Root, file)).Replace("{{NOW", "{{", StringComparison.Ordinal);
        text = System.Text.RegularExpressions.Regex.Replace(text, @"\{\{[+-]?[0-9]*\}\}", "1");
        using var doc = JsonDocument.Parse(text);
        // ToList has to finish the deserialization before the method returns, because the
        // JsonDocument is disposed then and its elements become unusable. IncludeFields is needed
        // for values held in public fields, which the serializer skips by default.
        return doc.RootElement.GetProperty("Items").EnumerateArray()
            .Select(e => JsonSerializer.Deserialize<Item>(e.GetRawText(), new JsonSerializerOptions { IncludeFields = true })!).ToList();
    }

    /// <summary>
    /// Lists what meta text could set on a type: public instance fields and properties with a
    /// setter. Read-only properties are left out, so a catalogue key naming one is reported as
    /// wrong.
    /// </summary>
    static IEnumerable<string> Names(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name)
            .Concat(t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).Select(p => p.Name));

    /// <summary>
    /// A key must pass two tests: it has to exist as a member of the target type and stand in the
    /// MetaText list of permitted keys. That catches misspelt keys as well as members that exist
    /// but are not open to the catalogue. TRADE items that are off sale are not checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_meta_key_names_a_product_or_item_field(string file)
    {
        var product = Names(typeof(UIProduct)).ToHashSet();
        var item = Names(typeof(UIItem)).ToHashSet();
        var reward = Names(typeof(UIRewardData)).ToHashSet();
        var card = Names(typeof(CardProduct)).ToHashSet();
        var config = CardConfiguration.DownloadableSettings.ToHashSet();
        var wrong = new List<string>();
        foreach (var i in Items(file).Where(i => i.Category != "TRADE" || i.IsOnSale))
        {
            void Check(string? meta, HashSet<string> known, IReadOnlyCollection<string> allowed, string field)
            {
                foreach (var g in MetaText.Groups(meta))
                    foreach (var e in g)
                    {
                        // The key is whatever precedes the first colon, trimmed, so "category :
                        // CHEST" is checked as "category".
                        var key = e.Split(':')[0].Trim();
                        if (!known.Contains(key) || !allowed.Contains(key)) wrong.Add(i.ItemName + " " + field + " " + key);
                    }
            }
            // The card configuration item is no product: its Extra_1 holds settings, so it is
            // compared with DownloadableSettings and its other two texts are not looked at.
            if (i.ItemName == UIStoreController.CardConfigurationName) Check(i.Extra_1, config, CardConfiguration.DownloadableSettings, "Extra_1");
            else
            {
                bool trade = i.Extra_1?.Contains("category:TRADE", StringComparison.Ordinal) == true;
                Check(i.Extra_1, trade ? [.. product, .. Names(typeof(Qorvanguard.Game.Ui.Squad.Trade.TradeConfig))] : product,
                    trade ? [.. MetaText.ProductKeys, .. MetaText.TradeKeys] : MetaText.ProductKeys, "Extra_1");
                Check(i.Extra_2, item, MetaText.ItemKeys, "Extra_2");
                // Extra_3 means different things by category: a list of candidate cards for CARD
                // products, a list of rewards otherwise. The known members and permitted keys have
                // to switch together.
                bool cardList = i.Extra_1?.Contains("category:CARD", StringComparison.Ordinal) == true;
                Check(i.Extra_3, cardList ? card : reward, cardList ? MetaText.CardKeys : MetaText.RewardKeys, "Extra_3");
            }
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// A name fails when the table lacks it, when its text is blank, or when the text merely
    /// repeats the key. The card configuration is exempt because it is not a product.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_product_of_the_catalogue_has_a_readable_english_name(string file)
    {
        // Tiles, popups and the reward screen show a product by the English table's text of its catalogue name.
        var table = EnglishTable();
        var unnamed = Items(file).Where(i => i.ItemName != UIStoreController.CardConfigurationName)
            .Where(i => !table.TryGetValue(i.ItemName!, out var english) || english.Trim().Length == 0 || english == i.ItemName)
            .Select(i => i.ItemName + " (" + file + ")").ToList();
        Assert.True(unnamed.Count == 0, "catalogue products without an English name:\n" + string.Join("\n", unnamed));
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void A_chest_the_store_sells_keeps_its_name_in_loot(string file)
    {
        // The tile names the chest by its catalogue name, Loot and the reward strip by its chest type's name.
        var table = EnglishTable();
        // Falls back to the key itself, so a chest missing from the table on both sides is still
        // compared by key and reported if the keys differ.
        string English(string key) => table.TryGetValue(key, out var e) ? e : key;
        var c = new ItemCollection();
        foreach (var i in Items(file)) c[i.ItemName!] = i;
        Qorvanguard.Game.Shell.GameManager.virtualItems = c;
        // Only chest items with both a name and a chest type can be compared. Distinct removes
        // repeats when several products bundle the same chest.
        var differ = c.ToProducts(true)
            .SelectMany(p => p.bundleitems.Where(b => b.category == UIProductCategory.CHEST && b.name.Length > 0 && b.chest != eChestType.NONE))
            .Where(b => English(b.name) != English(ChestData.GetChestNameKey(b.chest)))
            .Select(b => b.name + " \"" + English(b.name) + "\" but " + b.chest + " \"" + English(ChestData.GetChestNameKey(b.chest)) + "\"")
            .Distinct().ToList();
        Assert.True(differ.Count == 0, "store chests named otherwise in Loot:\n" + string.Join("\n", differ));
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_plain_tile_of_the_catalogue_has_its_background_and_icon_pictures(string file)
    {
        // The plain tile wears its first item's picture + "Bkg" from Materials/Store; a missing one falls back to the
        // platinum chest's, which would then dress every such tile alike. Its icon is the store picture of its icon name.
        static bool Drawn(string name) => File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Materials", "Store", name + ".png"));
        var c = new ItemCollection();
        foreach (var i in Items(file)) c[i.ItemName!] = i;
        // Yields two pictures per tile, background and icon, so one product can be reported twice.
        // An empty picture name is skipped rather than counted as missing.
        var missing = c.ToProducts(true)
            .Where(p => PanelMenuStore.ItemTileCategories.Contains(p.category))
            .SelectMany(p => new[] { (p.name, picture: PanelMenuStoreObject.BackgroundName(p)), (p.name, picture: p.icon) })
            .Where(t => t.picture.Length > 0 && !Drawn(t.picture)).Select(t => t.name + ": Materials/Store/" + t.picture).ToList();
        Assert.True(missing.Count == 0, "plain store tiles without their pictures (" + file + "):\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// The first row is the header and rows with fewer than two columns are dropped; column 0 is
    /// the key and column 1 the English text. Keys are case-sensitive, and a duplicate key makes
    /// ToDictionary throw.
    /// </summary>
    static Dictionary<string, string> EnglishTable() =>
        Qorvanguard.Engine.CsvTable.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "LocalizationData", "LocalizationCSV.csv")))
            .Skip(1).Where(r => r.Length >= 2).ToDictionary(r => r[0], r => r[1], StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void A_card_offers_buy_all_price_stays_the_price_of_the_cards_left_as_they_are_bought(string file)
    {
        // The card popup's second button buys every card left at the offer's bulk price, which each single card
        // bought lowers by what it cost: without a catalogue bulk price it falls below zero after the first card.
        var c = new ItemCollection();
        foreach (var i in Items(file)) c[i.ItemName!] = i;
        Qorvanguard.Game.Shell.GameManager.virtualItems = c;
        var cards = c.ToProducts(true).Where(p => p.category == UIProductCategory.CARD && p.raritypb.Length == 0).ToList();
        // Without this, a catalogue whose card offers were all filtered out would pass the loop
        // below unexamined.
        Assert.NotEmpty(cards);
        var config = new CardConfiguration();
        foreach (var p in cards)
        {
            var offer = new CardProduct { productName = p.name, character = Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Korvath };
            config.cardProducts.Add(offer);
            UIProductExtension.InitCardProduct(p, offer);
            // The offer is initialized once and then only bought from, so the bulk price under
            // test is the one MadePurchase lowers. The last comparison has two cards left, as
            // bought stops at maxCards - 2.
            for (int bought = 0; bought < p.maxCards - 1; bought++)
            {
                int left = p.maxCards - bought;
                // Adds up what the remaining cards would cost singly. With a base of 100, a step
                // of 10, five cards and two bought, n runs over 2, 3 and 4: 120 + 130 + 140 = 390,
                // which the bulk price may not exceed.
                int single = Enumerable.Range(bought, left).Sum(n => (int)p.originalAmount + n * p.increamentalCost);
                Assert.True(p.maxCardPrice > 0 && p.maxCardPrice <= single, p.name + " after " + bought + ": all " + left + " for " + p.maxCardPrice + ", one by one " + single);
                config.MadePurchase(p);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void A_bundled_chest_is_not_forced_to_hold_a_chest(string file)
    {
        // A chest item's rewards are what its chest is forced to hold when opened, in place of the roll.
        var c = new ItemCollection();
        foreach (var i in Items(file)) c[i.ItemName!] = i;
        Qorvanguard.Game.Shell.GameManager.virtualItems = c;
        var wrong = c.ToProducts(true)
            .SelectMany(p => p.bundleitems.Where(b => b.category == UIProductCategory.CHEST && b.rewards is not null && b.rewards.Any(r => r.Type == eRewardType.CHEST))
                .Select(b => p.name + " " + b.chest))
            .ToList();
        Assert.True(wrong.Count == 0, "chests whose contents are a chest:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_kit_has_its_product_and_every_bundle_reward_reads(string file)
    {
        var c = new ItemCollection();
        foreach (var i in Items(file)) c[i.ItemName!] = i;
        Qorvanguard.Game.Shell.GameManager.virtualItems = c;
        var products = c.ToProducts(true);
        foreach (var type in new[] { eRewardType.ENERGY_SMALL, eRewardType.ENERGY_MEDIUM, eRewardType.ENERGY_LARGE, eRewardType.REVIVE, eRewardType.HEAL_SMALL, eRewardType.HEAL_MEDIUM, eRewardType.HEAL_LARGE })
        {
            // Find returns null for a missing product, and the pattern below rejects null along
            // with a wrong category, an unset type or a zero quantity.
            var kit = products.Find(p => p.name == UIStoreController.GetProductName(type));
            Assert.True(kit is { category: UIProductCategory.ENERGY or UIProductCategory.HEALTH, type: not UIProduct.eType.NONE, quantity: > 0 }, type + " has no kit product");
        }
        // CARD products are skipped because their Extra_3 lists cards and would not read as
        // rewards. Only group 0 of each remaining product is filled and tested.
        foreach (var p in products.Where(p => p.item?.Extra_3 is { Length: > 0 } && p.category != UIProductCategory.CARD))
        {
            var first = MetaText.Groups(p.item!.Extra_3)[0];
            var reward = new UIRewardData();
            Assert.True(MetaText.Fill(reward, p.item.Extra_3, 0, MetaText.RewardKeys) && reward.Type != eRewardType.NONE, p.name + " first reward " + string.Join(";", first));
        }
        var packs = new ItemPacks();
        packs.Initialize();
        // The order of the kits is asserted too, so reordering them fails here even when the same
        // four are present.
        Assert.Equal(["HealPack01", "HealPack02", "HealPack03", "AD HEAL"], packs.HealKits.Select(k => k.name));
        Assert.Contains(products, p => p.name == "FREE ENERGY" && p.adplacement == "FreeEnergy");
        Assert.Single(products, p => p.category == UIProductCategory.SALE);
    }
}
