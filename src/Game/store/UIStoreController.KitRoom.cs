using System.Globalization;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>
/// A kit product sells no more than the kit bag keeps: the holdings stop at the product's maxlimit, so a full bag
/// is refused before any payment, and a pack that overflows it says beforehand how many are kept and grants only those.
/// </summary>
public partial class UIStoreController
{
    public const string KitFullHeaderKey = "k_STORE_KIT_FULL_HEADER";
    public const string KitFullKey = "k_STORE_KIT_FULL";
    public const string KitKeptKey = "k_STORE_KIT_KEPT";

    /// <summary>The kit kind a product sells by itself (a kit without bundle items), else NONE.</summary>
    static eRewardType OwnKit(UIProduct product) =>
        product.bundleitems.Count == 0 && product.category == UIProductCategory.HEALTH ? GetProductRewardType(product.name) : eRewardType.NONE;

    /// <summary>How many more kits of the product the player may hold; int.MaxValue for any other product or no limit.</summary>
    public static int KitRoom(UIProduct product)
    {
        if (OwnKit(product) == eRewardType.NONE || product.maxlimit < 1) return int.MaxValue;
        int held = GameManager.PlayerData?.ItemPacks.GetData(product.name).count ?? 0;
        return Math.Max(0, product.maxlimit - held);
    }

    static string KitName(UIProduct product) => product.displayName.Length > 0 ? product.displayName : product.name;

    /// <summary>A full kit bag: the refusal, before any confirmation or payment. False when there is room.</summary>
    bool RefuseFullKitBag(UIProduct product)
    {
        if (KitRoom(product) > 0) return false;
        FailPurchase(product, string.Format(CultureInfo.InvariantCulture, LocalizedText.Get(KitFullKey), product.maxlimit, KitName(product)), KitFullHeaderKey);
        return true;
    }

    /// <summary>The confirmation's line for a pack the bag cannot take whole; empty when it can.</summary>
    public static string KitKeptText(UIProduct product)
    {
        int room = KitRoom(product);
        if (room == int.MaxValue || room >= (int)product.quantity) return "";
        int held = product.maxlimit - room;
        return string.Format(CultureInfo.InvariantCulture, LocalizedText.Get(KitKeptKey), product.maxlimit, KitName(product), held, room);
    }

    /// <summary>The kits a purchase of the product's own kit grants: the units bought, no more than the bag keeps.</summary>
    static int KitsGranted(UIProduct product) =>
        (int)Math.Min((long)product.quantity * Math.Max(1, product.totalProductsPurchased), KitRoom(product));
}
