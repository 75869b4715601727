/*
 * Checks how raw catalogue items become UIProduct objects: price, meta text, tags, bundle
 * contents, discount and level scaling. The fixture's Item helper describes an entry, and
 * Catalogue builds a collection from such entries and also installs it as
 * GameManager.virtualItems, which the tag test reads back. Single products are then fetched with
 * GetProduct, while ToProducts hands out a list shared with UIStoreController.
 */
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.StoreCore;

[Trait("Category", "StoreCore")]
public sealed class CatalogueConversionTests : StoreFixture
{
    /// <summary>
    /// A positive gold price wins even when gems are set, so 150 gold and 5 gems cost 150 gold.
    /// Looking up "kit" for an item named "Kit" also shows that GetProduct ignores case.
    /// </summary>
    [Theory]
    [InlineData(150, 5, UIProductCategory.GOLD, 150f)]
    [InlineData(0, 5, UIProductCategory.GEM, 5f)]
    [InlineData(0, 0, UIProductCategory.NONE, 0f)]
    public void Gold_goes_before_gems_and_no_price_leaves_none(int gold, int gems, UIProductCategory price, float amount)
    {
        var p = Catalogue(Item("Kit", gold: gold, gems: gems)).GetProduct("kit")!;
        Assert.Equal((price, amount, amount), (p.priceCategory, p.amount, p.originalAmount));
    }

    /// <summary>
    /// The product keeps its item name even when the text holds a name entry. In the third row the
    /// spaces are trimmed and the second group is ignored, leaving CHEST rather than GEM.
    /// </summary>
    [Theory]
    [InlineData("category:CHEST;name:ignored;repeatX:5")]
    [InlineData("[category:CHEST;repeatX:5]")]
    [InlineData("[ category : CHEST ; repeatX : 5 ][category:GEM]")]
    public void The_first_group_fills_the_product_bracketed_or_not(string meta)
    {
        var p = Catalogue(Item("Box", meta)).GetProduct("Box")!;
        Assert.Equal((UIProductCategory.CHEST, 5, "Box"), (p.category, p.repeatX, p.name));
    }

    /// <summary>
    /// An entry that cannot be applied is skipped alone: the icon set before it survives in each
    /// row, and the category stays NONE.
    /// </summary>
    [Theory]
    [InlineData("icon:a:b:c", "a")]                       // only the part before a second colon
    [InlineData("icon:x;timerPoller:zzz;_iconTexture:y", "x")] // private members are not the catalogue's
    [InlineData("icon:x;nosuchfield:1", "x")]
    [InlineData("icon:x;category:77", "x")]               // an undefined category is skipped
    public void Meta_text_sets_only_documented_fields_with_values_that_read(string meta, string icon)
    {
        var p = Catalogue(Item("P", meta)).GetProduct("P")!;
        Assert.Equal((icon, UIProductCategory.NONE), (p.icon, p.category));
    }

    /// <summary>
    /// The two tags rank differently: the new tag overwrites "MINE", while the popular tag only
    /// fills an empty one, as item B shows.
    /// </summary>
    [Fact]
    public void The_new_tag_replaces_a_catalogue_tag_and_the_popular_tag_keeps_it()
    {
        Catalogue(Item("N", "defaultTag:MINE", isNew: true), Item("H", "defaultTag:MINE", hot: true), Item("B", hot: true));
        var c = Qorvanguard.Game.Shell.GameManager.virtualItems!;
        Assert.Equal(LocalizedText.Get("k_ST_TAG_NEW"), c.GetProduct("N")!.defaultTag);
        Assert.Equal("MINE", c.GetProduct("H")!.defaultTag);
        Assert.Equal(LocalizedText.Get("k_ST_TAG_POPULAR"), c.GetProduct("B")!.defaultTag);
    }

    /// <summary>
    /// The empty group "[]" makes no item, so the card becomes item 1 and receives the rewards
    /// marked group:1. For a CHEST product the first item takes the product's quantity, 40, in
    /// place of its own 3; for an OFFER it keeps 3. A currency reward without a subtype reads as
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(UIProductCategory.OFFER, 3, 7)]
    [InlineData(UIProductCategory.CHEST, 40, 7)]
    public void Bundle_items_come_one_per_group_with_their_rewards(UIProductCategory category, int firstQuantity, int secondQuantity)
    {
        var p = Catalogue(Item("Pack", "category:" + category, "[category:GOLD;quantity:3][][category:CARD;character:Brannoc;quantity:7]",
            "[Type:CURRENCY_SOFT;Count:3;group:0][Type:CHARACTER;Subtype:Brannoc;Count:7;group:1][Type:CHEST;chest:SUPER_STORE;Count:1;group:1]",
            quantity: 40)).GetProduct("Pack")!;
        Assert.Equal(2, p.bundleitems.Count);
        Assert.Equal((firstQuantity, secondQuantity), (p.bundleitems[0].quantity, p.bundleitems[1].quantity));
        Assert.Equal([(eRewardType.CURRENCY_SOFT, -1, 3)], p.bundleitems[0].rewards!.Select(r => (r.Type, r.Subtype, r.Count)));
        Assert.Equal([(eRewardType.CHARACTER, (int)ePlayerCharacter.Brannoc, 7), (eRewardType.CHEST, (int)eChestType.SUPER_STORE, 1)],
            p.bundleitems[1].rewards!.Select(r => (r.Type, r.Subtype, r.Count)));
    }

    /// <summary>
    /// Callers receive the live list, so removing "A" is still visible on the next call. Only an
    /// emptied list is filled again from the catalogue, which then brings "A" back; "Off" stays out
    /// because it is not on sale.
    /// </summary>
    [Fact]
    public void The_shared_list_keeps_removals_until_it_is_empty_then_rebuilds()
    {
        var c = Catalogue(Item("A"), Item("B"), Item("Off", onSale: false));
        var list = c.ToProducts();
        Assert.Equal(["A", "B"], list.Select(p => p.name));
        list.RemoveAt(0);
        Assert.Equal(["B"], c.ToProducts().Select(p => p.name));
        Assert.Same(list, UIStoreController.Products);
        list.Clear();
        Assert.Equal(["A", "B"], c.ToProducts().Select(p => p.name));
    }

    /// <summary>
    /// Any text marks the product as discounted, even the unreadable "abc", whose amount is then 0.
    /// Only empty text leaves it unmarked.
    /// </summary>
    [Theory]
    [InlineData("20", true, 20f)]
    [InlineData("abc", true, 0f)]
    [InlineData("", false, 0f)]
    public void The_discount_reads_in_the_invariant_culture(string text, bool marked, float discount)
    {
        var p = Catalogue(Item("D", discount: text)).GetProduct("D")!;
        Assert.Equal((marked, discount), (p.isOnDiscount, p.discount));
    }

    /// <summary>
    /// The player's level falls within 1 to 60, so 100 * 1.5 gives 150. With PlayerData null there
    /// is no level to look up, and the catalogue price of 100 stands.
    /// </summary>
    [Fact]
    public void A_scaled_price_uses_the_level_factor_and_none_before_a_player_exists()
    {
        UIStoreController.levelPrice = [new Qorvanguard.Game.Rules.PlayConfig.IntRange(1, 60) { Enabled = true, Factor = 1.5 }];
        Assert.Equal(150f, Catalogue(Item("S", "scalePrice:true", gold: 100)).GetProduct("S")!.amount);
        Qorvanguard.Game.Shell.GameManager.PlayerData = null;
        Assert.Equal(100f, Catalogue(Item("S", "scalePrice:true", gold: 100)).GetProduct("S")!.amount);
    }
}
