using System.Globalization;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Player.Items;

/// <summary>The consumable kits (heal, revive, energy) held, and the store products they come from.</summary>
public class ItemPacks
{
    public enum eItemType { NONE = 0, HEAL = 1, REVIVE = 2, GEM = 3, GOLD = 4, ENERGY = 5, MAX = 6 }

    /// <summary>This product is sold but never offered among the energy kits.</summary>
    const string ExcludedEnergyKit = "ENERGY 10";

    readonly List<ItemPack> packs = [];
    readonly Dictionary<string, UIProduct> productData = new(StringComparer.Ordinal);
    List<UIProduct> _healKits = [];
    List<UIProduct> _reviveKits = [];
    List<UIProduct> _energyKits = [];

    public IReadOnlyList<ItemPack> Packs => packs.AsReadOnly();
    public IReadOnlyList<UIProduct> HealKits => _healKits.AsReadOnly();
    public IReadOnlyList<UIProduct> ReviveKits => _reviveKits.AsReadOnly();
    public IReadOnlyList<UIProduct> EnergyKits => _energyKits.AsReadOnly();

    /// <summary>Rebuilds the product map and kit lists from the store catalogue.</summary>
    public void Initialize()
    {
        productData.Clear();
        static bool KitType(UIProduct p) => p.type is UIProduct.eType.HEAL or UIProduct.eType.REVIVE or UIProduct.eType.ENERGY;
        foreach (var p in UIStoreController.GetProducts(p => p.category is UIProductCategory.ENERGY or UIProductCategory.HEALTH)) productData[p.name] = p;
        foreach (var p in UIStoreController.GetProducts(p => p.category == UIProductCategory.GEM && KitType(p))) productData[p.name] = p;
        foreach (var p in UIStoreController.GetProducts(p => p.category == UIProductCategory.GOLD && KitType(p))) productData[p.name] = p;
        // OrderBy is stable: equal orders keep the map's order.
        _healKits = productData.Values.Where(p => p.type == UIProduct.eType.HEAL).OrderBy(p => p.order).ToList();
        _reviveKits = productData.Values.Where(p => p.type == UIProduct.eType.REVIVE).OrderBy(p => p.order).ToList();
        _energyKits = productData.Values.Where(p => p.type == UIProduct.eType.ENERGY).OrderBy(p => p.order).ToList();
        int excluded = _energyKits.FindIndex(p => p.name == ExcludedEnergyKit);
        if (excluded >= 0) _energyKits.RemoveAt(excluded);
    }

    public UIProduct? GetProduct(string? id) => id != null && productData.TryGetValue(id, out var p) ? p : null;

    /// <summary>The held pack of a product, or a new empty one (not held) shaped by the product when it is known.</summary>
    public ItemPack GetData(string id)
    {
        var held = packs.Find(p => p.id == id);
        if (held != null) return held;
        var pack = new ItemPack { id = id };
        if (GetProduct(id) is { } product)
        {
            pack.type = KindOf(product);
            pack.qty = product.quantity;
        }
        return pack;
    }

    // The kit kind of the same name as the product's type. By name only: a type value the enumeration does not
    // name prints as its number, which Enum.TryParse would take as the kit kind of that number.
    static eItemType KindOf(UIProduct product) =>
        EnumNames<eItemType>.TryParse(EnumNames<UIProduct.eType>.Name(product.type), out var kind) ? kind : eItemType.NONE;

    /// <summary>Adds kits, clipped to the product's maxlimit; returns how many were really added.</summary>
    public int Add(ItemPack? pack, int c)
    {
        if (pack is null || c <= 0) return 0;
        bool held = packs.Exists(p => p.id == pack.id);
        int before = pack.count;
        pack.count += c;
        var product = GetProduct(pack.id);
        if (product != null && (pack.qty <= 0 || pack.type is eItemType.HEAL or eItemType.REVIVE or eItemType.ENERGY))
        {
            pack.type = KindOf(product);
            pack.qty = product.quantity;
        }
        if (product != null && product.maxlimit < pack.count) pack.count = product.maxlimit;
        if (!held) packs.Add(pack);
        int added = Math.Max(0, pack.count - before);
        PlayerAnalytics.Transaction(KXA.eTransactionType.Source, RewardName(pack), c, pack.count, -1);
        return added;
    }

    /// <summary>Uses kits, never below 0; returns how many were really used.</summary>
    public int Consume(ItemPack? pack, int c, PlayerCharacterData? character)
    {
        if (pack is null || c <= 0) return 0;
        int before = pack.count;
        pack.count = Math.Max(0, pack.count - c);
        PlayerAnalytics.Transaction(KXA.eTransactionType.Sink, RewardName(pack), c, pack.count, character is null ? -1 : (int)character.CharID);
        return before - pack.count;
    }

    static string RewardName(ItemPack pack) => EnumNames<eRewardType>.Name(UIStoreController.GetProductRewardType(pack.id));

    /// <summary>How many kit products the player holds at least one of.</summary>
    public int GetInventoryCount() => _healKits.Concat(_reviveKits).Concat(_energyKits).Count(p => GetData(p.name).count >= 1);

    /// <summary>Product name to "kind;count;quantity;", for packs holding at least one kit.</summary>
    public Dictionary<string, object?> Pack()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in packs)
        {
            if (p.count < 1) continue;
            map[p.id] = ((int)p.type).ToString(CultureInfo.InvariantCulture) + ";" + p.count.ToString(CultureInfo.InvariantCulture) + ";"
                        + p.qty.ToString(CultureInfo.InvariantCulture) + ";";
        }
        return map;
    }

    /// <summary>Replaces the packs; entries that do not read are skipped, a negative count reads as 0.</summary>
    public void Load(IDictionary<string, object?>? map)
    {
        if (map is null || map.Count == 0) return;
        packs.Clear();
        foreach (var (id, value) in map)
        {
            if (value is not string text || text.Length == 0) continue;
            var f = text.Trim().Split(';');
            if (f.Length < 3) continue;
            if (!int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind)
                || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)
                || !float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float qty)) continue;
            packs.Add(new ItemPack { type = (eItemType)kind, id = id, count = Math.Max(0, count), qty = qty });
        }
    }

    public void Clear() => packs.Clear();
}
