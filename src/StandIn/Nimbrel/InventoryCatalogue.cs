using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The app's item catalogue as the operators set it up: the fixture "inventory/catalogue.json" lists each item with
/// its fixed id, so ids stay the same across runs and databases. Seeded into the database once per item.
/// </summary>
public static class InventoryCatalogue
{
    public const string FixtureName = "inventory/catalogue.json";

    public sealed record Item(string Id, string Name, string? Type, string? Description, long TotalUnits, long AvailableUnits, long MaxTransferUnits);

    public static List<Item> Parse(string? json)
    {
        var list = new List<Item>();
        if (string.IsNullOrEmpty(json)) return list;
        using var doc = JsonDocument.Parse(json);
        foreach (var e in doc.RootElement.GetProperty("items").EnumerateArray())
        {
            var id = Guid.Parse(e.GetProperty("id").GetString()!).ToString("N");
            long Whole(string key) => e.TryGetProperty(key, out var v) ? v.GetInt64() : InventoryRoutes.Infinite;
            string? Text(string key) => e.TryGetProperty(key, out var v) ? v.GetString() : null;
            list.Add(new Item(id, e.GetProperty("name").GetString()!, Text("type"), Text("description"), Whole("total_units"), Whole("available_units"), Whole("max_transfer_units")));
        }
        return list;
    }

    /// <summary>Adds the items the database lacks (by id); items already there keep their state.</summary>
    public static void Seed(NimbrelTransaction tx, IEnumerable<Item> items)
    {
        foreach (var i in items)
            tx.Execute("INSERT INTO inventory_items (id, name, type, description, total_units, available_units, max_transfer_units) " +
                       "SELECT @p0, @p1, @p2, @p3, @p4, @p5, @p6 WHERE NOT EXISTS (SELECT 1 FROM inventory_items WHERE id = @p0 OR name = @p1)",
                i.Id, i.Name, i.Type, i.Description, i.TotalUnits, i.AvailableUnits, i.MaxTransferUnits);
    }
}
