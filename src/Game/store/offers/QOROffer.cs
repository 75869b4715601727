namespace Qorvanguard.Game.Store.Offers;

/// <summary>An offer closed unbought, kept in the store's offer tab for the rest of its window.</summary>
[Serializable]
public class QOROffer
{
    public long durationSec;
    public string forceData = "";
    public int switchHash;
    public bool usedPrimary;

    public bool expired => durationSec < 1;

    /// <summary>Puts the offer's product back into the list, dressed for the time left; false when it no longer can.</summary>
    public bool HasSetUpProduct(List<UIProduct> products)
    {
        if (OffersExtension.GetControlSwitch(switchHash) is not { } recipe || !recipe.HasProducts(products)) return false;
        if (recipe.MakeProduct(products) is not { } product) return false;
        if (product.bundleitems.Count > 0) product.bundleitems[0].forceData = forceData;
        long now = Shell.GameManager.TimeInSeconds;
        product.offerStarts = now - 10;
        product.offerEnds = now + durationSec;
        product.UpdateOffer(now);
        product.tab = ControlSwitchExtension.OffersTab;
        product.isTriggerOffer = true;
        return true;
    }

    public override string ToString() => "switchHash = " + switchHash;
}
