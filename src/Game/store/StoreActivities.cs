using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Offers;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The player's store state, saved in the progression save as one JSON text: purchase counts per limiter,
/// one-time rewards granted, caps after a purchase, stored offers, spending totals and the card configuration.
/// </summary>
[Serializable]
public class StoreActivities
{
    const string InvalidJson = "Store Activity : Invalid JSON ";

    public List<PurchaseRecord> purchaseRecord = [];
    public List<string> rewardIDs = [];
    public List<CapRecord> capRecords = [];
    public OffersCollection offers = new();
    public long lastVisitTime;
    public float dollarSpent;
    public float noofSpents;
    public string lastProductID = "";
    public bool bResetOnce;
    // Private, but part of the saved form.
    [Template] CardConfiguration? m_cardConfiguration;
    /// <summary>
    /// The latest store payments whose purchase was delivered: a payment is delivered once. Ours, so it follows the
    /// record's own members and leaves their order as the saved form has it.
    /// </summary>
    public List<string> deliveredPayments = [];

    public CardConfiguration cardConfiguration => m_cardConfiguration ??= new CardConfiguration();

    // The spending totals of older saves are zeroed once.
    void ResetOnce()
    {
        if (bResetOnce) return;
        bResetOnce = true;
        dollarSpent = 0;
        noofSpents = 0;
    }

    public static implicit operator string(StoreActivities? record)
    {
        if (record is null) return "";
        record.ResetOnce();
        return FieldJson.ToJson(record);
    }

    /// <summary>An empty text or one that does not read (logged) gives a fresh record; reading never throws.</summary>
    public static implicit operator StoreActivities(string? text)
    {
        StoreActivities? read = null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            try { read = FieldJson.FromJson<StoreActivities>(text); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException) { read = null; }
            if (read is null) EngineLog.Error(InvalidJson);
        }
        read ??= new StoreActivities();
        read.purchaseRecord ??= [];
        read.rewardIDs ??= [];
        read.deliveredPayments ??= [];
        read.capRecords ??= [];
        read.offers ??= new OffersCollection();
        read.offers.offers ??= [];
        read.lastProductID ??= "";
        read.ResetOnce();
        return read;
    }

    public static StoreActivities FromJson(string? text) => text;
    public string ToJson() => this;

    /// <summary>Withholds the bought product for its cap hours.</summary>
    public void AddCap(UIProduct productUnlock)
    {
        capRecords.Add(new CapRecord
        {
            productName = productUnlock.name,
            waitSeconds = (int)Math.Round(productUnlock.caphrs * 3600.0, MidpointRounding.ToEven),
        });
        GameManager.RequestSave(false, false);
    }

    /// <summary>
    /// Counts the caps down by the time since the last count; a clock that went back counts no time. The first
    /// count only stamps the time.
    /// </summary>
    public void UpdateCapRecords()
    {
        long now = GameManager.TimeInSeconds;
        if (lastVisitTime > 0)
        {
            int elapsed = Math.Max(0, unchecked((int)now - (int)lastVisitTime));
            foreach (var c in capRecords) c.waitSeconds -= elapsed;
            capRecords.RemoveAll(c => c.waitSeconds < 1);
        }
        lastVisitTime = now;
        GameManager.RequestSave(true, false);
    }
}
