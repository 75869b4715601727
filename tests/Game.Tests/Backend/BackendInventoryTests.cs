/*
 * Exercises the item catalogue and the user inventories from both ends. Most tests fetch the
 * catalogue first, since item ids come from it by name, then create a user, call NBUserInventory
 * with a fresh tag and wait for the tagged event before looking at the local items. What the
 * server holds is checked separately, by refreshing a list or by asking with a raw StandInClient,
 * so a change made only in the client's memory is noticed. The last tests need no server: they
 * feed records JSON directly or script a reply.
 */
using System.Text;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The catalogue and user inventories: the client's records and requests, on the stand-in and against scripted replies.</summary>
[Trait("Category", "BackendInventory")]
public sealed class BackendInventoryTests : BackendClientTest
{
    /// <summary>
    /// Refresh is called without a tag, so the wait goes by the event's name instead of through
    /// Await.
    /// </summary>
    NBInventory Catalogue()
    {
        var catalogue = new NBInventory();
        catalogue.Refresh();
        RunUntilReal(() => Events.Names.Contains("OnGlobalInventoryRetrieved"), 15, "the catalogue");
        return catalogue;
    }

    /// <summary>
    /// Single makes a missing or doubled name fail here instead of in a later request.
    /// </summary>
    static Guid IdOf(NBInventory c, string name) => c.Items.Single(i => i.Name == name).Id;

    [Fact]
    public async Task The_catalogue_lists_every_character_with_ids_that_stay_the_same()
    {
        var catalogue = Catalogue();
        // None and Max mark the ends of the enum and are no characters. The comparison below is
        // ordered, so the catalogue must follow the enum's value order.
        var expected = Enum.GetValues<ePlayerCharacter>().Where(c => c is not ePlayerCharacter.None and not ePlayerCharacter.Max).Select(c => "ch_" + c).ToList();
        // Guards the expectation itself, which is built from the enum: adding or removing a
        // character means changing this number too.
        Assert.Equal(62, expected.Count);
        Assert.Equal(expected, catalogue.Items.Select(i => i.Name));
        Assert.All(catalogue.Items, i => Assert.Equal((NBInventoryItem.INFINITE, NBInventoryItem.INFINITE), (i.TotalUnits, i.AvailableUnits)));
        Assert.Null((string?)Events.Last("OnGlobalInventoryRetrieved")[1]);

        // Another server with its own database hands out the same ids.
        await using var other = new BackendHost();
        await other.StartAsync();
        using var raw = StandInClient.For(other);
        var list = await raw.Get("inventory/list");
        var ids = list.GetProperty("items").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("id").GetString()!);
        // IdToString is the 32-digit form without dashes, so this also fixes the form in which the
        // server writes ids.
        Assert.All(catalogue.Items, i => Assert.Equal(i.IdToString, ids[i.Name!]));
    }

    [Fact]
    public void Acquire_debit_and_refusals_on_the_stand_in()
    {
        var catalogue = Catalogue();
        var user = Created("username", "inv_a");
        var inventory = new NBUserInventory(user);
        var hathra = IdOf(catalogue, "ch_Hathra");

        var acquire = NewTag();
        inventory.AcquireItem(hathra, 2, acquire);
        Assert.Equal(["OnUserInventoryItemAcquired"], Await(acquire));
        // A new entry under the requested id, the same object the event hands out.
        Assert.Same(inventory.items[hathra], Events.Last("OnUserInventoryItemAcquired")[1]);
        Assert.Equal((2L, "ch_Hathra"), (inventory.items[hathra].units, inventory.items[hathra].Name));

        var over = NewTag();
        // Asks for 3 of the 2 units held. The debit is refused whole, not cut down to what is
        // there, and the local count stays.
        inventory.DebitItem(hathra, 3, over);
        Assert.Equal(["OnUserInventoryItemDebitFailed"], Await(over));
        Assert.Equal("E_INSUFFICIENT_UNITS", ((NBException)Events.Last("OnUserInventoryItemDebitFailed")[0]!).err_str);
        Assert.Equal(2L, inventory.items[hathra].units);

        // Zero and negative units are answered with a failure event, not an exception, so a
        // negative acquire can't act as a debit.
        foreach (var bad in new long[] { 0, -4 })
        {
            var refused = NewTag();
            inventory.AcquireItem(hathra, bad, refused);
            Assert.Equal(["OnUserInventoryItemAcquisitionFailed"], Await(refused));
            Assert.Equal("E_INVALID_UNITS", ((NBException)Events.Last("OnUserInventoryItemAcquisitionFailed")[0]!).err_str);
        }

        var debit = NewTag();
        inventory.DebitItem(hathra, 2, debit);
        Assert.Equal(["OnUserInventoryItemDebited"], Await(debit));
        // Spending the last unit keeps the entry at 0 rather than removing it.
        Assert.Equal(0L, inventory.items[hathra].units);

        // The server kept the same state: a fresh list shows the item at 0 units.
        var fresh = new NBUserInventory(new NBUser("username", "inv_a"));
        var list = NewTag();
        fresh.Refresh(list);
        Assert.Equal(["OnUserInventoryRetrieved"], Await(list));
        Assert.Equal(0L, fresh.items.Single().Value.units);

        // For another user: no local inventory, an item no inventory holds.
        Created("username", "inv_b");
        var gift = NewTag();
        inventory.AcquireItem(new NBUser("username", "inv_b"), hathra, 1, gift);
        Assert.Equal(["OnUserInventoryItemAcquired"], Await(gift));
        var args = Events.Last("OnUserInventoryItemAcquired");
        // The event's first argument is the local inventory that changed, and a gift to somebody
        // else has none.
        Assert.Null(args[0]);
        Assert.Equal(1L, ((NBUserInventoryItem)args[1]!).units);
        Assert.Equal(0L, inventory.items[hathra].units);
    }

    /// <summary>
    /// Units add up, so a repeated request is easy to see: 3 after the first, still 3 after its
    /// repeat, and 3 + 3 = 6 once a new request_id is sent.
    /// </summary>
    [Fact]
    public async Task A_change_sent_again_with_its_id_applies_once()
    {
        var catalogue = Catalogue();
        Created("username", "inv_r");
        var id = IdOf(catalogue, "ch_Tobbrin").ToString("N");
        // The client's own session, sent over another connection.
        using var raw = new StandInClient(Server.BaseUrl, Server.Nimbrel.Options.AppId, Server.Nimbrel.Options.Secret) { PinnedSession = NBManager.CurrentSession };
        var path = "inventory/user/username/inv_r/" + id + "/acquire";
        await raw.Post(path, ("units", "3"), ("request_id", "r1"));
        // The same change past the reply cache (another field order): still once.
        var again = await raw.Post(path, ("request_id", "r1"), ("units", "3"));
        Assert.Equal(3, again.GetProperty("item").GetProperty("units").GetInt64());
        var second = await raw.Post(path, ("units", "3"), ("request_id", "r2"));
        Assert.Equal(6, second.GetProperty("item").GetProperty("units").GetInt64());
    }

    [Fact]
    public async Task An_item_update_sent_again_with_its_id_never_overwrites_a_later_write()
    {
        var catalogue = Catalogue();
        Created("username", "inv_w");
        var id = IdOf(catalogue, "ch_Tobbrin").ToString("N");
        using var raw = new StandInClient(Server.BaseUrl, Server.Nimbrel.Options.AppId, Server.Nimbrel.Options.Secret) { PinnedSession = NBManager.CurrentSession };
        var path = "inventory/user/username/inv_w/" + id;
        // The user must hold the item before its attributes can be written.
        await raw.Post(path + "/acquire", ("units", "2"), ("request_id", "a1"));
        // Reads the attribute from the answer, which reports what the server holds after the
        // request and not simply what was sent.
        static string Data(System.Text.Json.JsonElement answer) => answer.GetProperty("item").GetProperty("attribs").GetProperty("d").GetString()!;
        Assert.Equal("old", Data(await raw.Post(path, ("attribs", "{\"d\":\"old\"}"), ("request_id", "w1"))));
        Assert.Equal("new", Data(await raw.Post(path, ("attribs", "{\"d\":\"new\"}"), ("request_id", "w2"))));
        // The first write arriving again (another field order, past the reply cache) is answered with what is held.
        Assert.Equal("new", Data(await raw.Post(path, ("request_id", "w1"), ("attribs", "{\"d\":\"old\"}"))));
        // Without an id an update is applied each time.
        Assert.Equal("plain", Data(await raw.Post(path, ("attribs", "{\"d\":\"plain\"}"))));
    }

    [Fact]
    public void An_item_update_replaces_only_its_own_item_and_keys()
    {
        var catalogue = Catalogue();
        var user = Created("username", "inv_u");
        var inventory = new NBUserInventory(user);
        foreach (var name in new[] { "ch_Hathra", "ch_Tobbrin" })
        {
            // Each acquire is waited for, so both entries exist locally before they are looked up
            // below.
            var t = NewTag();
            inventory.AcquireItem(IdOf(catalogue, name), 1, t);
            Await(t);
        }
        var hathra = inventory.items[IdOf(catalogue, "ch_Hathra")];
        var tobbrin = inventory.items[IdOf(catalogue, "ch_Tobbrin")];
        foreach (var (item, value) in new[] { (hathra, "h1"), (tobbrin, "t1") })
        {
            var t = NewTag();
            // Two keys are written per item so that the next update, which sends only one of them,
            // can show what happens to the other.
            item.UpdateState(user, new Dictionary<string, string> { ["ITEMCUSTOMDATA"] = value, ["note"] = "x" }, null, null, t);
            Assert.Equal(["OnUserInventoryItemUpdated"], Await(t));
        }
        var update = NewTag();
        hathra.UpdateState(user, new Dictionary<string, string> { ["ITEMCUSTOMDATA"] = "h2" }, null, null, update);
        Assert.Equal(["OnUserInventoryItemUpdated"], Await(update));
        // The sent key is replaced and the unsent one stays, so an update merges into the
        // attributes. The values are read from the object fetched earlier, which means the reply
        // is written into that same object.
        Assert.Equal(("h2", "x"), (hathra.Attribs!["ITEMCUSTOMDATA"], hathra.Attribs["note"]));

        var list = NewTag();
        inventory.Refresh(list);
        Await(list);
        // Read after a refresh, so this is the server's value: the update of one item did not
        // spill into the other.
        Assert.Equal("t1", inventory.items[tobbrin.Id].Attribs!["ITEMCUSTOMDATA"]);
    }

    /// <summary>
    /// The clan_id attribute decides: giver and member share c1, while the outsider has c2.
    /// </summary>
    [Fact]
    public async Task A_transfer_moves_units_within_a_clan_only()
    {
        var catalogue = Catalogue();
        var giver = Created("username", "inv_g", ("clan_id", "c1"));
        Created("username", "inv_m", ("clan_id", "c1"));
        Created("username", "inv_x", ("clan_id", "c2"));
        var inventory = new NBUserInventory(giver);
        var id = IdOf(catalogue, "ch_Vesk");
        var t = NewTag();
        inventory.AcquireItem(id, 5, t);
        Await(t);

        var outsider = NewTag();
        inventory.TransferItem("user", "{\"mode\":\"username\",\"id\":\"inv_x\"}", id, 2, outsider);
        Assert.Equal(["OnUserInventoryItemTransferFailed"], Await(outsider));
        Assert.Equal("E_NOT_SAME_CLAN", ((NBException)Events.Last("OnUserInventoryItemTransferFailed")[0]!).err_str);

        var member = NewTag();
        inventory.TransferItem("user", "{\"mode\":\"username\",\"id\":\"inv_m\"}", id, 2, member);
        Assert.Equal(["OnUserInventoryItemTransferred"], Await(member));
        var args = Events.Last("OnUserInventoryItemTransferred");
        // 5 - 2 = 3 also shows that the refused transfer took nothing, since otherwise 1 would be
        // left.
        Assert.Equal((3L, "user"), (((NBUserInventoryItem)args[0]!).units, (string?)args[1]));

        // The receivers' lists are read from the server, as the client has no local inventory for
        // either of them.
        using var raw = StandInClient.For(Server);
        var their = await raw.Get("inventory/user/username/inv_m/list");
        Assert.Equal(2, their.GetProperty("items")[0].GetProperty("units").GetInt64());
        var outsiders = await raw.Get("inventory/user/username/inv_x/list");
        Assert.Equal(0, outsiders.GetProperty("items").GetArrayLength());
    }

    [Fact]
    public void Clears_remove_the_listed_items_or_all_of_them()
    {
        var catalogue = Catalogue();
        var user = Created("username", "inv_c");
        var inventory = new NBUserInventory(user);
        var names = new[] { "ch_Hathra", "ch_Tobbrin", "ch_Vesk" };
        foreach (var name in names)
        {
            var t = NewTag();
            inventory.AcquireItem(IdOf(catalogue, name), 1, t);
            Await(t);
        }
        var missing = Guid.NewGuid();
        // One id is held and one is not, and the call throws before anything is removed: the next
        // clear still finds ch_Vesk.
        var ex = Assert.Throws<ArgumentException>(() => inventory.ClearInventory([IdOf(catalogue, "ch_Vesk"), missing], "never"));
        Assert.StartsWith("Item id " + missing.ToString("N") + " not found in inventory", ex.Message, StringComparison.Ordinal);

        var listed = NewTag();
        inventory.ClearInventory([IdOf(catalogue, "ch_Vesk")], listed);
        Assert.Equal(["OnUserInventoryClearSuccess"], Await(listed));
        Assert.Equal(2, inventory.items.Count);
        var all = NewTag();
        inventory.ClearInventory("all", all);
        Assert.Equal(["OnUserInventoryClearSuccess"], Await(all));
        Assert.Empty(inventory.items);
        // The clear emptied the local items; the refresh shows that the server's list is empty as
        // well.
        var list = NewTag();
        inventory.Refresh(list);
        Assert.Equal(["OnUserInventoryRetrieved"], Await(list));
        Assert.Empty(inventory.items);

        var nameless = new NBUserInventory(new NBUser("", ""));
        Assert.Equal("user mode cannot be empty", Assert.Throws<ArgumentException>(() => nameless.ClearInventory("all", null)).Message);
    }

    /// <summary>
    /// The cast makes any text that isn't a JSON object fail at once.
    /// </summary>
    static Dictionary<string, object?> Obj(string json) => (Dictionary<string, object?>)NBJson.Deserialize(json)!;

    /// <summary>
    /// Covers the defaults, partial updates and refused texts. The refused ones are a missing id,
    /// an id that is no GUID, a fractional level, a cost written as the whole number 2 where 2.5 is
    /// accepted, and two GUID spellings outside the accepted forms.
    /// </summary>
    [Fact]
    public void Item_records_read_as_the_service_writes_them()
    {
        var fresh = new NBUserInventoryItem();
        Assert.Equal((Guid.Empty, 1L, -1L, -1L, 1L, -1L), (fresh.Id, fresh.Level, fresh.TotalUnits, fresh.AvailableUnits, fresh.DefaultDistribUnits, fresh.MaxTransferUnits));
        Assert.Equal((0L, false, (string?)null), (fresh.units, fresh.blocked, fresh.block_reason));
        Assert.Null(fresh.Attribs);
        // A map no reply carried has no view: the view refuses to wrap nothing.
        Assert.Equal("dictionaryToWrap", Assert.Throws<ArgumentNullException>(() => fresh.Location).ParamName);

        var id = Guid.NewGuid();
        var item = new NBUserInventoryItem();
        // Only the id is required; fields the reply leaves out keep their defaults, such as level
        // 1.
        item.update(Obj("{\"id\":\"" + id.ToString("D") + "\"}"));
        Assert.Equal((id, id.ToString("N"), 1L, (string?)null), (item.Id, item.IdToString, item.Level, item.Name));

        item.update(Obj("{\"id\":\"" + id + "\",\"attribs\":{\"a\":\"1\"},\"units\":4,\"parents\":[\"" + id + "\",\"" + id + "\"],\"children\":{\"" + id.ToString("N") + "\":\"kid\"},\"costs\":{\"gold\":2.5}}"));
        // The parent listed twice counts once, and a child keyed by the undashed form is found by
        // its Guid.
        Assert.Equal((4L, 1, "kid", 2.5f), (item.units, item.Parents!.Count, item.Children[id], item.Costs["gold"]));
        Assert.Throws<NotSupportedException>(() => item.Costs.Clear());
        // Null and empty differ: null leaves the attributes held before, while an empty object
        // clears them.
        item.update(Obj("{\"id\":\"" + id + "\",\"attribs\":null}"));
        Assert.Equal("1", item.Attribs!["a"]);
        item.update(Obj("{\"id\":\"" + id + "\",\"attribs\":{}}"));
        Assert.Empty(item.Attribs!);

        // An id is a GUID in a standard text form: the hexadecimal-brace form and blanks around it are not.
        foreach (var bad in new[] { "{}", "{\"id\":\"chA\"}", "{\"id\":\"" + id + "\",\"level\":1.5}", "{\"id\":\"" + id + "\",\"costs\":{\"gold\":2}}",
                     "{\"id\":\"" + id.ToString("X") + "\"}", "{\"id\":\" " + id.ToString("N") + "\"}" })
            Assert.Throws<FormatException>(() => new NBInventoryItem().update(Obj(bad)));
    }

    [Fact]
    public void A_reply_the_records_cannot_read_is_the_failure_and_changes_nothing()
    {
        var id = Guid.NewGuid();
        var inventory = new NBUserInventory(new NBUser("username", "s"));
        var held = new NBUserInventoryItem();
        held.update(Obj("{\"id\":\"" + id + "\",\"units\":5}"));
        inventory.items[id] = held;
        // The reply says ok, but 1.5 is no whole number of units, so the record can't be read.
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"item\":{\"id\":\"" + id + "\",\"units\":1.5}}"), out var scripted);
        var t = NewTag();
        inventory.DebitItem(id, 1, t);
        Assert.Equal(["OnUserInventoryItemDebitFailed"], Await(t));
        Assert.Equal(-20, ((NBException)Events.Last("OnUserInventoryItemDebitFailed")[0]!).err_code);
        // Neither the debit nor the unreadable reply has touched the held item.
        Assert.Equal(5L, held.units);
        // Single also checks that one request went out, so the failure led to no second attempt.
        var body = Encoding.UTF8.GetString(scripted.Sent.Single().Body!);
        // The caller passes no request id; the client adds its own, which lets the server
        // recognise a repeated change.
        Assert.Contains("&units=1&request_id=", body, StringComparison.Ordinal);
    }
}
