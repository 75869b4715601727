/*
 * Covers the item, catalogue and user-inventory records on data built by hand, without sending a
 * request. Items are written as JSON and read through the backend types' own update methods, then
 * handed to KX_GlobalInventory, KX_UserInventory or KX_Item.Create. The catalogue's map between
 * names and ids is static and shared by its instances, so the constructor and Dispose both clear
 * it around each test.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Inventory;

/// <summary>The facade's item, catalogue and user-inventory records.</summary>
[Trait("Category", "OnlineInventory")]
public sealed class InventoryRecordTests : IDisposable
{
    /// <summary>
    /// The map keeps the first id it sees for a name, so an entry left over from elsewhere would
    /// win over the one a test adds.
    /// </summary>
    public InventoryRecordTests() => new KX_GlobalInventory().Clear();

    /// <summary>
    /// The attribs text is put into the JSON without quotes and has to be a JSON object itself.
    /// When it is null the field is left out.
    /// </summary>
    static NBUserInventoryItem Item(Guid id, string name, long units, string? attribs = null)
    {
        var item = new NBUserInventoryItem();
        item.update((Dictionary<string, object?>)NBJson.Deserialize("{\"id\":\"" + id + "\",\"name\":\"" + name + "\",\"units\":" + units + (attribs == null ? "" : ",\"attribs\":" + attribs) + "}")!);
        return item;
    }

    /// <summary>
    /// The name is split at underscores and the second and third parts form the character:
    /// "ch_A_B_C" gives "A_B" and drops the "C". Without an underscore there is no character and
    /// the result is null. Both methods must agree on this.
    /// </summary>
    [Theory]
    [InlineData("ch_Hathra", "Hathra")]
    [InlineData("ch_Korvath_Legend", "Korvath_Legend")]
    [InlineData("ch_A_B_C", "A_B")]
    [InlineData("chA", null)]
    [InlineData("", null)]
    public void Item_names_give_the_character(string name, string? character)
    {
        Assert.Equal(character, KX_Item.CharacterName(name));
        Assert.Equal(character, AsyncQORUserInventory.GetQORCardName(name));
    }

    [Fact]
    public void The_catalogue_map_keeps_the_first_id_of_a_name_and_a_new_catalogue_object_starts_it_empty()
    {
        var a = Guid.NewGuid();
        var b = Guid.NewGuid();
        var stale = new KX_GlobalInventory();
        stale.AddItem(Item(b, "ch_Stale", 0));
        var catalogue = new KX_GlobalInventory();
        // Creating the second catalogue emptied the shared map, so the older object reports 0 as
        // well.
        Assert.Equal((0, 0), (stale.Count, catalogue.Count));
        Assert.Null(KX_GlobalInventory.GetItemID("ch_Stale"));
        catalogue.AddItem(Item(a, "ch_Hathra", 0));
        // The same name with a second id changes nothing: the lookup still gives the first id and
        // the count stays at 1.
        catalogue.AddItem(Item(b, "ch_Hathra", 0));
        Assert.Equal(a.ToString("N"), KX_GlobalInventory.GetItemID("ch_Hathra"));
        Assert.Equal(1, catalogue.Count);
        Assert.Equal("ch_Hathra", KX_GlobalInventory.GetItemName(a.ToString("N")));

        Assert.Null(KX_GlobalInventory.CreateItem("ch_Hathra", 0, null));
        // A quantity of 0 is accepted when attributes come with it, even if their value is null;
        // without attributes it gives no item.
        Assert.NotNull(KX_GlobalInventory.CreateItem("ch_Hathra", 0, new Dictionary<string, object?> { ["k"] = null }));
        Assert.Null(KX_GlobalInventory.CreateItem("ch_Nobody", 1, null));
        var made = KX_GlobalInventory.CreateItem("ch_Hathra", 2, null)!;
        Assert.Equal((a, 2L, true), (made.GetGuid, made.quantity, made.IsValid));
        // An id that is no GUID is kept as text and does not throw.
        Assert.Equal(Guid.Empty, new KX_Item("not-a-guid", "x", 1, (IDictionary<string, string>?)null).GetGuid);
    }

    [Fact]
    public void A_full_copy_replaces_the_items_and_stamps_even_without_an_inventory()
    {
        var inv = new KX_UserInventory();
        var owner = new NBUser("username", "ada");
        var nb = new NBUserInventory(owner);
        var id = Guid.NewGuid();
        nb.items[id] = Item(id, "ch_Hathra", 2, "{\"ITEMCUSTOMDATA\":\"p\"}");
        inv.CopyFrom(nb);
        Assert.Equal(("ada", 2L, "p"), (inv.userName, inv.GetItem("ch_Hathra")!.quantity, inv.GetItem("ch_Hathra")!.attributes["ITEMCUSTOMDATA"]));
        // Null leaves the held items alone, whereas an inventory object that is present but empty
        // clears them, as the next copy shows.
        inv.CopyFrom((NBUserInventory?)null);
        Assert.Single(inv.items!);
        nb.items.Clear();
        inv.CopyFrom(nb);
        Assert.True(inv.IsEmpty);

        nb.items[id] = Item(id, "ch_Hathra", 2);
        inv.CopyFrom(nb);
        // The user inventory creates items out of what is held: 3 of 2 gives null, while 2 of 2
        // gives an item with the held id.
        Assert.Null(inv.CreateItem("ch_Hathra", 3, null));
        Assert.Equal(id.ToString("N"), inv.CreateItem("ch_Hathra", 2, null)!.id);

        var back = KX_UserInventory.Create(inv.ToJson())!;
        Assert.Equal(("ada", 2L), (back.userName, back.GetItem("ch_Hathra")!.quantity));
    }

    [Fact]
    public void Gift_items_read_nested_and_flat()
    {
        var id = Guid.NewGuid().ToString("N");
        // In the nested form "item" holds a dictionary with its own id and quantity; in the flat
        // form both sit side by side at the top. Create accepts either.
        var nested = new Dictionary<string, object?> { ["item"] = new Dictionary<string, object?> { ["item"] = id, ["quantity"] = "2" } };
        Assert.Equal(2L, KX_Item.Create("r1", [nested])!.quantity);
        var zero = new Dictionary<string, object?> { ["item"] = new Dictionary<string, object?> { ["item"] = id, ["quantity"] = "0" } };
        Assert.Null(KX_Item.Create("r1", [zero]));
        var flat = new Dictionary<string, object?> { ["item"] = id, ["quantity"] = "3" };
        Assert.Equal((id, 3L), (KX_Item.Create("r1", [flat])!.id, KX_Item.Create("r1", [flat])!.quantity));
        Assert.Null(KX_Item.Create("", [flat]));
        // A quantity that is no number gives null and does not throw.
        Assert.Null(KX_Item.Create("r1", [new Dictionary<string, object?> { ["item"] = id, ["quantity"] = "many" }]));
    }

    // A gift request as the facade receives it: its id and gift items, each read from the service's flat form.
    static NBGiftRequest Request(string? requestId, params string[] items)
    {
        var request = new NBGiftRequest(requestId);
        foreach (var json in items)
        {
            // Each text goes through the gift item's own update, so the nested and flat forms are
            // tested after the backend type has read them.
            var item = new NBGiftItem();
            item.update((Dictionary<string, object?>)NBJson.Deserialize(json)!);
            request.items.Add(item);
        }
        return request;
    }

    /// <summary>
    /// Written without hyphens, the same form in which the records keep their ids, so it can be
    /// compared as text.
    /// </summary>
    const string Held = "5d2c0f1e9a8b4c7d8e6f5a4b3c2d1e0f";

    /// <summary>
    /// The last value is the expected quantity, with null for no item at all. The second row has
    /// two gift items and expects 3, not 9, since the first one alone is read.
    /// </summary>
    public static TheoryData<string?, string[], long?> GiftRequests => new()
    {
        { "r1", ["{\"item\":{\"item\":\"" + Held + "\",\"quantity\":\"2\",\"attributes\":{\"ITEMCUSTOMDATA\":\"x\"}},\"auto_process\":false}"], 2 },
        { "r1", ["{\"item\":\"" + Held + "\",\"quantity\":\"3\"}", "{\"item\":\"other\",\"quantity\":\"9\"}"], 3 },
        { "r1", ["{\"item\":{\"item\":\"" + Held + "\",\"quantity\":\"0\"}}"], null },
        { "r1", ["{\"item\":{}}"], null },
        { "r1", ["{\"item\":null,\"quantity\":\"1\"}"], null },
        { "r1", ["{\"item\":\"" + Held + "\"}"], null },
        { "r1", [], null },
        { "", ["{\"item\":\"" + Held + "\",\"quantity\":\"3\"}"], null },
        { null, ["{\"item\":\"" + Held + "\",\"quantity\":\"3\"}"], null },
    };

    [Theory]
    [MemberData(nameof(GiftRequests))]
    public void A_gift_request_gives_the_item_of_its_first_gift_item_with_its_catalogue_name(string? requestId, string[] items, long? quantity)
    {
        // The request carries an id and no name, so the catalogue has to know the id before the
        // item is created.
        new KX_GlobalInventory().AddItem(Item(Guid.Parse(Held), "ch_Hathra", 0));
        var item = KX_Item.Create(Request(requestId, items));
        Assert.Equal(quantity, item?.quantity);
        if (item != null) Assert.Equal((Held, "ch_Hathra"), (item.id, item.name));
        Assert.Null(KX_Item.Create((NBGiftRequest?)null));
    }

    public void Dispose() => new KX_GlobalInventory().Clear();
}
