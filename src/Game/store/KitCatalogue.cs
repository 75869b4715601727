using System.Text.Json;
using System.Text.Json.Serialization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The kit products (heal, revive and energy kits, and the ones a rewarded advertisement pays for) from
/// "Configs/_KitProducts", priced by the item catalogue's entries of the same name. Installed as the store's
/// catalogue until the store sets up its own; the player's kit lists are rebuilt from it.
/// </summary>
public static class KitCatalogue
{
    public const string AssetPath = "Configs/_KitProducts";

    sealed class Entry
    {
        public string name { get; set; } = "";
        public UIProductCategory category { get; set; }
        public UIProduct.eType type { get; set; }
        public int order { get; set; }
        public float quantity { get; set; }
        public int maxlimit { get; set; }
        public string icon { get; set; } = "";
        public string adplacement { get; set; } = "";
    }

    sealed class Table
    {
        public List<Entry> products { get; set; } = [];
    }

    static readonly JsonSerializerOptions Options = new() { Converters = { new JsonStringEnumConverter() } };

    /// <summary>The products of the data file; none when it is missing or does not read (logged).</summary>
    public static List<UIProduct> Load()
    {
        if (Resources.Load<TextAsset>(AssetPath) is not { } asset) return [];
        try
        {
            var table = JsonSerializer.Deserialize<Table>(asset.Text, Options);
            return table?.products.Select(e => new UIProduct
            {
                name = e.name, category = e.category, type = e.type, order = e.order, quantity = e.quantity, maxlimit = e.maxlimit,
                icon = e.icon, adplacement = e.adplacement,
                item = GameManager.virtualItems is { } items && items.TryGetValue(e.name, out var item) ? item : null,
            }).ToList() ?? [];
        }
        catch (JsonException ex)
        {
            EngineLog.Warning("KitCatalogue >> " + AssetPath + " does not read: " + ex.Message);
            return [];
        }
    }

    /// <summary>Sets the kits as the catalogue when the store has none yet, and rebuilds the player's kit lists.</summary>
    public static void Install()
    {
        if (UIStoreController.Catalogue is null)
        {
            var products = Load();
            UIStoreController.Catalogue = () => products;
        }
        GameManager.PlayerData?.ItemPacks.Initialize();
    }
}
