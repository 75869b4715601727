using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The item catalogue and the users' inventories. The client chooses the units, so the server is the authority:
/// units are whole numbers from 1 to a cap, every change runs in the request's one transaction, a holding never
/// goes below zero nor past the 32-bit count a client keeps, an acquisition stays within the catalogue's available
/// units (-1 is no limit), and a change id seen before is answered with the item's state without applying again.
/// Every change of a held item stamps it with the account's next inventory revision, and a list carries the
/// revision it was read at: answers reach a client in any order, and by these it tells an older copy from a newer.
/// </summary>
public static class InventoryRoutes
{
    public const long Infinite = -1;
    /// <summary>The most units one change may move.</summary>
    public const long MaxUnitsPerChange = 100_000;
    /// <summary>The largest holding: a client counts cards in 32 bits.</summary>
    public const long MaxHolding = int.MaxValue;
    public const int MaxAttribs = 50;

    const string ItemColumns = "i.id, i.name, i.description, i.type, i.level, i.status, i.total_units, i.available_units, i.default_distrib_units, i.max_transfer_units, i.attribs";

    internal static WireObject CatalogueItem(object?[] r)
    {
        var item = new WireObject()
            .Set("id", r[0]).Set("name", r[1]).Set("description", r[2]).Set("type", r[3])
            .Set("level", Convert.ToInt64(r[4], CultureInfo.InvariantCulture)).Set("status", r[5])
            .Set("total_units", Convert.ToInt64(r[6], CultureInfo.InvariantCulture))
            .Set("available_units", Convert.ToInt64(r[7], CultureInfo.InvariantCulture))
            .Set("default_distrib_units", Convert.ToInt64(r[8], CultureInfo.InvariantCulture))
            .Set("max_transfer_units", Convert.ToInt64(r[9], CultureInfo.InvariantCulture));
        item.Set("attribs", TextObject(r[10] as string));
        return item;
    }

    internal static WireObject TextObject(string? json)
    {
        var o = new WireObject();
        if (string.IsNullOrEmpty(json)) return o;
        using var doc = JsonDocument.Parse(json);
        foreach (var p in doc.RootElement.EnumerateObject()) o.Set(p.Name, p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetString());
        return o;
    }

    internal static WireObject WholeObject(string? json)
    {
        var o = new WireObject();
        if (string.IsNullOrEmpty(json)) return o;
        using var doc = JsonDocument.Parse(json);
        foreach (var p in doc.RootElement.EnumerateObject()) o.Set(p.Name, p.Value.GetInt64());
        return o;
    }

    public static WireObject List(NimbrelCall call, NimbrelTransaction tx)
    {
        var status = call.First("status");
        var rows = status == null
            ? tx.Rows("SELECT " + ItemColumns + " FROM inventory_items i ORDER BY i.rowid")
            : tx.Rows("SELECT " + ItemColumns + " FROM inventory_items i WHERE i.status = @p0 ORDER BY i.rowid", status);
        return new WireObject().Set("items", rows.Select(r => (object?)CatalogueItem(r)).ToList());
    }

    public static WireObject Item(NimbrelTransaction tx, string itemId) =>
        new WireObject().Set("item", CatalogueItem(CatalogueRow(tx, ItemId(itemId))));

    public static WireObject Items(NimbrelCall call, NimbrelTransaction tx)
    {
        var items = new List<object?>();
        foreach (var text in call.All("item_id")) items.Add(CatalogueItem(CatalogueRow(tx, ItemId(text))));
        return new WireObject().Set("items", items);
    }

    internal static string ItemId(string text) =>
        Guid.TryParse(text, out var g) ? g.ToString("N") : throw NimbrelError.BadRequest("An item id is a GUID");

    internal static object?[] CatalogueRow(NimbrelTransaction tx, string id) =>
        tx.Rows("SELECT " + ItemColumns + " FROM inventory_items i WHERE i.id = @p0", id).FirstOrDefault()
        ?? throw new NimbrelError(404, "E_ITEM_NOT_FOUND", "No such item");

    static WireObject UserItem(NimbrelTransaction tx, long account, string id)
    {
        var item = CatalogueItem(CatalogueRow(tx, id));
        var held = tx.Rows("SELECT units, attribs, resources, location, revision FROM user_items WHERE account_id = @p0 AND item_id = @p1", account, id).FirstOrDefault();
        // A user item's own attributes replace the catalogue's.
        item.RemoveAll(p => p.Key == "attribs");
        item.Set("attribs", TextObject(held?[1] as string));
        item.Set("units", held == null ? 0L : Convert.ToInt64(held[0], CultureInfo.InvariantCulture));
        item.Set("resources", WholeObject(held?[2] as string));
        item.Set("location", TextObject(held?[3] as string));
        item.Set("blocked", false);
        // An item not held reads as of now: nothing the account has done to it is newer.
        item.Set("revision", held == null ? Revision(tx, account) : Convert.ToInt64(held[4], CultureInfo.InvariantCulture));
        return item;
    }

    public static WireObject UserList(NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        var ids = tx.Rows("SELECT item_id FROM user_items WHERE account_id = @p0 ORDER BY rowid", account).Select(r => (string)r[0]!).ToList();
        return new WireObject().Set("items", ids.Select(i => (object?)UserItem(tx, account, i)).ToList()).Set("revision", Revision(tx, account));
    }

    /// <summary>The account's last inventory revision (0 before its first change).</summary>
    internal static long Revision(NimbrelTransaction tx, long account) =>
        tx.Long("SELECT revision FROM inventory_revisions WHERE account_id = @p0", account) ?? 0;

    /// <summary>Counts one change of the account's inventory and answers its revision.</summary>
    internal static long NextRevision(NimbrelTransaction tx, long account)
    {
        tx.Execute("INSERT INTO inventory_revisions (account_id, revision) VALUES (@p0, 1) ON CONFLICT(account_id) DO UPDATE SET revision = revision + 1", account);
        return Revision(tx, account);
    }

    static void Stamp(NimbrelTransaction tx, long account, string id) =>
        tx.Execute("UPDATE user_items SET revision = @p0 WHERE account_id = @p1 AND item_id = @p2", NextRevision(tx, account), account, id);

    internal static long Units(NimbrelCall call)
    {
        var text = call.First("units");
        if (text == null || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var units) || units < 1 || units > MaxUnitsPerChange)
            throw new NimbrelError(400, "E_INVALID_UNITS", "Units are a whole number from 1 to " + MaxUnitsPerChange.ToString(CultureInfo.InvariantCulture));
        return units;
    }

    internal static long Held(NimbrelTransaction tx, long account, string id) =>
        tx.Long("SELECT units FROM user_items WHERE account_id = @p0 AND item_id = @p1", account, id) ?? 0;

    internal static void Add(NimbrelTransaction tx, long account, string id, long units)
    {
        // Guarded in the statement: the holding never passes the cap, whatever runs beside it.
        if (tx.Execute("UPDATE user_items SET units = units + @p0 WHERE account_id = @p1 AND item_id = @p2 AND units <= @p3", units, account, id, MaxHolding - units) == 0)
        {
            if (tx.Long("SELECT COUNT(*) FROM user_items WHERE account_id = @p0 AND item_id = @p1", account, id) > 0)
                throw new NimbrelError(400, "E_INVENTORY_LIMIT", "The holding would pass its limit");
            tx.Execute("INSERT INTO user_items (account_id, item_id, units, attribs) VALUES (@p0, @p1, @p2, '{}')", account, id, units);
        }
        Stamp(tx, account, id);
    }

    internal static void Take(NimbrelTransaction tx, long account, string id, long units)
    {
        if (tx.Execute("UPDATE user_items SET units = units - @p0 WHERE account_id = @p1 AND item_id = @p2 AND units >= @p0", units, account, id) == 0)
            throw new NimbrelError(402, "E_INSUFFICIENT_UNITS", "Not enough units of the item");
        Stamp(tx, account, id);
    }

    public static WireObject Change(NimbrelCall call, NimbrelTransaction tx, string mode, string uid, string itemText, string verb)
    {
        var account = Accounts.Find(tx, mode, uid);
        var id = ItemId(itemText);
        var row = CatalogueRow(tx, id);
        long units = Units(call);
        if (!ChangeIds.Repeated(call, tx, account, ChangeIds.Kind.Inventory))
        {
            long available = Convert.ToInt64(row[7], CultureInfo.InvariantCulture);
            switch (verb)
            {
                case "acquire":
                    if (available != Infinite)
                    {
                        if (tx.Execute("UPDATE inventory_items SET available_units = available_units - @p0 WHERE id = @p1 AND available_units >= @p0", units, id) == 0)
                            throw new NimbrelError(409, "E_ITEM_UNAVAILABLE", "Not enough units of the item are available");
                    }
                    Add(tx, account, id, units);
                    break;
                case "credit":
                    Add(tx, account, id, units);
                    break;
                case "release":
                    Take(tx, account, id, units);
                    if (available != Infinite) tx.Execute("UPDATE inventory_items SET available_units = available_units + @p0 WHERE id = @p1", units, id);
                    break;
                case "debit":
                    Take(tx, account, id, units);
                    break;
                case "transfer":
                    Transfer(call, tx, account, id, units, Convert.ToInt64(row[9], CultureInfo.InvariantCulture));
                    break;
            }
        }
        return new WireObject().Set("item", UserItem(tx, account, id));
    }

    /// <summary>To another user of the sender's clan: both sides in the request's one transaction.</summary>
    static void Transfer(NimbrelCall call, NimbrelTransaction tx, long account, string id, long units, long maxTransfer)
    {
        if (call.First("target_type") != "user") throw NimbrelError.BadRequest("Items are transferred to a user");
        var receiver = TransferTarget(call, tx);
        if (receiver == account) throw NimbrelError.BadRequest("An item is not transferred to its holder");
        if (maxTransfer != Infinite && units > maxTransfer) throw new NimbrelError(400, "E_TRANSFER_LIMIT", "Too many units for one transfer");
        if (!SameClan(tx, account, receiver)) throw new NimbrelError(403, "E_NOT_SAME_CLAN", "Items go only to members of the same clan");
        Take(tx, account, id, units);
        Add(tx, receiver, id, units);
    }

    /// <summary>The receiving account a transfer's "target_id" ({"mode","id"}) names; anything else is a bad request.</summary>
    internal static long TransferTarget(NimbrelCall call, NimbrelTransaction tx)
    {
        string? mode = null, target = null;
        try
        {
            using var doc = JsonDocument.Parse(call.First("target_id") ?? "");
            mode = doc.RootElement.GetProperty("mode").GetString();
            target = doc.RootElement.GetProperty("id").GetString();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
        if (string.IsNullOrEmpty(mode) || string.IsNullOrEmpty(target)) throw NimbrelError.BadRequest("\"target_id\" is {\"mode\",\"id\"}");
        return Accounts.Find(tx, mode, target);
    }

    /// <summary>Both in one clan of the clan tables, or (as older profiles record it) naming the same "clan_id".</summary>
    static bool SameClan(NimbrelTransaction tx, long a, long b)
    {
        if (ClanRoutes.MembershipOf(tx, a) is { } mine && ClanRoutes.MembershipOf(tx, b) is { } theirs && mine.Clan == theirs.Clan) return true;
        string? Clan(long account) => tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = 'clan_id'", account) as string;
        var clan = Clan(a);
        return !string.IsNullOrEmpty(clan) && clan == Clan(b);
    }

    /// <summary>Merges the given attributes, resources and locations into a held item: other keys, and other items, stay.</summary>
    public static WireObject Update(NimbrelCall call, NimbrelTransaction tx, string mode, string uid, string itemText)
    {
        var account = Accounts.Find(tx, mode, uid);
        var id = ItemId(itemText);
        CatalogueRow(tx, id);
        var held = tx.Rows("SELECT attribs, resources, location FROM user_items WHERE account_id = @p0 AND item_id = @p1", account, id).FirstOrDefault()
                   ?? throw new NimbrelError(404, "E_ITEM_NOT_HELD", "The user holds no such item");
        // An update under an id seen before was applied: sent again, it must not overwrite what was written since.
        if (ChangeIds.Repeated(call, tx, account, ChangeIds.Kind.Inventory)) return new WireObject().Set("item", UserItem(tx, account, id));
        tx.Execute("UPDATE user_items SET attribs = @p0, resources = @p1, location = @p2 WHERE account_id = @p3 AND item_id = @p4",
            Merge(call, "attribs", held[0], false) ?? "{}", Merge(call, "resources", held[1], true), Merge(call, "location", held[2], false), account, id);
        Stamp(tx, account, id);
        return new WireObject().Set("item", UserItem(tx, account, id));
    }

    /// <summary>The given JSON object merged into the stored one: texts (or whole numbers), other keys kept; absent, the stored text stays.</summary>
    internal static string? Merge(NimbrelCall call, string field, object? stored, bool whole)
    {
        if (call.First(field) is not { } text) return stored as string;
        var merged = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (stored is string s && s.Length > 0)
            foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(s)!) merged[k] = v;
        Dictionary<string, JsonElement> given;
        try { given = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text) ?? []; }
        catch (JsonException) { throw NimbrelError.BadRequest("\"" + field + "\" is a JSON object"); }
        foreach (var (k, v) in given)
        {
            bool fits = whole ? v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out _) : v.ValueKind is JsonValueKind.String or JsonValueKind.Null;
            if (!fits || k.Length == 0 || k.Length > 200) throw NimbrelError.BadRequest("\"" + field + "\" holds a bad entry");
            if (!whole && v.ValueKind == JsonValueKind.String && v.GetString()!.Length > Accounts.MaxAttributeLength) throw NimbrelError.BadRequest("Attribute too long");
            merged[k] = v;
        }
        if (merged.Count > MaxAttribs) throw NimbrelError.BadRequest("Too many entries in \"" + field + "\"");
        return JsonSerializer.Serialize(merged);
    }

    public static WireObject Clear(NimbrelCall call, NimbrelTransaction tx, string mode, string uid)
    {
        var account = Accounts.Find(tx, mode, uid);
        var text = call.First("item_ids");
        // A list read after the clear is newer than the items it took away.
        NextRevision(tx, account);
        if (text == "all") { tx.Execute("DELETE FROM user_items WHERE account_id = @p0", account); return []; }
        string[] ids;
        try { ids = JsonSerializer.Deserialize<string[]>(text ?? "") ?? throw new JsonException(); }
        catch (JsonException) { throw NimbrelError.BadRequest("\"item_ids\" is \"all\" or a JSON list of item ids"); }
        foreach (var i in ids) tx.Execute("DELETE FROM user_items WHERE account_id = @p0 AND item_id = @p1", account, ItemId(i));
        return [];
    }
}
