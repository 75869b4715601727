using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Store;

/// <summary>The store's catalogue queries used by the kit holdings.</summary>
public class UIStoreController
{
    /// <summary>The catalogue's products; empty until the store has set it up.</summary>
    public static Func<IEnumerable<UIProduct>>? Catalogue { get; set; }

    /// <summary>A new list of the catalogue's products that match.</summary>
    public static List<UIProduct> GetProducts(Func<UIProduct, bool> match) =>
        (Catalogue?.Invoke() ?? []).Where(p => p != null && match(p)).ToList();

    public static eRewardType GetProductRewardType(string? name) => name switch
    {
        "HealPack01" => eRewardType.HEAL_SMALL,
        "HealPack02" => eRewardType.HEAL_MEDIUM,
        "HealPack03" => eRewardType.HEAL_LARGE,
        "RevivePack01" => eRewardType.REVIVE,
        "EnergyPack01" => eRewardType.ENERGY_SMALL,
        "EnergyPack02" => eRewardType.ENERGY_MEDIUM,
        "EnergyPack03" => eRewardType.ENERGY_LARGE,
        _ => eRewardType.NONE,
    };

    internal static void ResetForTests() => Catalogue = null;
}
