namespace Qorvanguard.Game.Store.Offers;

/// <summary>The stored offers, in creation order; saved with the store activities.</summary>
[Serializable]
public class OffersCollection
{
    public List<QOROffer> offers = [];

    public void Add(QOROffer offer) => offers.Add(offer);
    public bool Remove(QOROffer offer) => offers.Remove(offer);
    public void Clear() => offers.Clear();

    /// <summary>Counts every running offer down, none below 0.</summary>
    public void Deduce(long seconds)
    {
        foreach (var o in offers)
            if (o is { durationSec: >= 1 }) o.durationSec = Math.Max(0, o.durationSec - seconds);
    }

    /// <summary>
    /// Puts the stored offers into the products; unforced only while the offer rules show offers. The offers that
    /// no longer fit are collected during the walk and removed after it.
    /// </summary>
    public void SetUpProduct(List<UIProduct> products, bool isForced)
    {
        if (!isForced && !(OffersExtension.IsActive && OffersExtension.IsVisible)) return;
        var gone = new List<QOROffer>();
        foreach (var o in offers)
            if (o is null || !o.HasSetUpProduct(products)) gone.Add(o!);
        foreach (var o in gone) offers.Remove(o);
    }

    // Enumerable by pattern only: an enumerable interface would change the saved JSON from an object to an array.
    public List<QOROffer>.Enumerator GetEnumerator() => offers.GetEnumerator();
}
