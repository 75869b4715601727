/*
 * Models one timed offer as a small state machine driven by the league's status and the game
 * clock. The constructor reads the configured texts and works out the end time from the league's
 * start and the total length of earlier offers. Load then puts back the saved purchase count,
 * Update moves the state as time passes, and Purchased counts and saves. Expiry is announced
 * through a static event, whose subscribers outlive any single offer.
 */
using System.Globalization;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Events;

/// <summary>
/// One link of an event's chain of timed offers: a store product on sale for a fixed time after the offers before
/// it, up to a purchase limit (-1 unlimited), cut at the league's end.
/// </summary>
public sealed class EventOffer
{
    public enum OfferState { None = 0, Active = 1, LimitReached = 2, Expired = 3, Max = 4 }

    EventData? _eventData;
    public int ID { get; set; } = -1;
    public int Hours { get; set; }
    public int PurchaseLimit { get; set; }
    public string ProductName { get; set; } = "";
    public int PurchasesDone { get; set; }
    public OfferState State { get; set; }
    public long TimeRemainingSec { get; set; }
    public long DurationSec { get; set; }
    public long StartTimeStamp { get; set; }
    public long EndTimeStamp { get; set; }

    public static event Action<EventOffer, EventData?>? OnEventOfferExpired;

    public EventOffer(EventData? eventData, Dictionary<string, object?>? data, long prevOffersTotalTime)
    {
        // Leaves ID at -1, so IsValid is false and Pack gives an empty text.
        if (data == null || data.Count == 0) return;
        // Every value is a text; any other kind reads as 0 (or no product).
        static int Int(Dictionary<string, object?> d, string key) =>
            d.TryGetValue(key, out var v) && v is string s && int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        ID = Int(data, "id");
        Hours = Int(data, "hours");
        int mins = Int(data, "mins");
        // Minutes take precedence over hours: mins 90 gives 5400 seconds whatever hours says. With
        // neither set, the offer lasts one hour.
        if (mins > 0) DurationSec = mins * 60L;
        PurchaseLimit = Int(data, "purchaseLimit");
        ProductName = data.TryGetValue("productName", out var p) && p is string name ? name : "";
        if (DurationSec < 1 && Hours < 1) Hours = 1;
        // Zero and values below -1 become a limit of one purchase; -1 stays as unlimited.
        if (PurchaseLimit == 0 || PurchaseLimit < -1) PurchaseLimit = 1;
        if (eventData == null) return;
        _eventData = eventData;
        if (DurationSec < 1) DurationSec = Hours * 3600L;
        long start = eventData.league?.startTimeStamp ?? 0, end = eventData.league?.endTimeStamp ?? 0;
        StartTimeStamp = start;
        EndTimeStamp = start + prevOffersTotalTime + DurationSec;
        // Cuts the overshoot from the duration. In a league of 10000 seconds, 7200 after earlier
        // offers of 7200 would end at 14400, so 4400 is cut and 2800 remain. An offer that would
        // begin after the league's end gets 0, which makes it invalid.
        if (EndTimeStamp > end)
        {
            DurationSec = Math.Max(0, DurationSec - (EndTimeStamp - end));
            EndTimeStamp = end;
        }
        Update();
    }

    public EventData? EventData => _eventData;
    public bool IsValid => _eventData != null && ID >= 1 && DurationSec >= 1 && ProductName.Length > 0;
    public bool IsActive => State == OfferState.Active;
    public bool IsOver => State == OfferState.Expired;
    public bool IsLimitReached => State == OfferState.LimitReached;
    public bool CanPurchase => State == OfferState.Active && (PurchaseLimit == -1 || PurchasesDone < PurchaseLimit);
    /// <summary>
    /// Reads the clock directly instead of TimeRemainingSec, which is only as fresh as the last
    /// Update. An offer at its limit still passes.
    /// </summary>
    public bool CanBeActivated => State != OfferState.Expired && EndTimeStamp - GameManager.TimeInSeconds > 0;

    bool LimitHit => PurchaseLimit != -1 && PurchasesDone >= PurchaseLimit;

    /// <summary>
    /// Expired is final here. LimitReached is not: its time keeps running and it still expires at
    /// the end or when the league completes. An upcoming league puts the state back to None.
    /// </summary>
    public void Update()
    {
        if (_eventData?.offers is not { Count: > 0 } || State == OfferState.Expired) return;
        switch (_eventData.Status)
        {
            case KX_LeagueStatus.Started:
                if (State == OfferState.None) State = OfferState.Active;
                if (LimitHit) State = OfferState.LimitReached;
                TimeRemainingSec = EndTimeStamp - GameManager.TimeInSeconds;
                if (TimeRemainingSec < 1) Expire();
                break;
            case KX_LeagueStatus.Completed: Expire(); break;
            case KX_LeagueStatus.UpComing: State = OfferState.None; break;
        }
    }

    /// <summary>
    /// State and time are set before the event is raised, so listeners see the offer as over.
    /// </summary>
    void Expire()
    {
        TimeRemainingSec = 0;
        State = OfferState.Expired;
        OnEventOfferExpired?.Invoke(this, _eventData);
    }

    /// <summary>The offer's own saved text "id;purchases;"; empty for an invalid offer.</summary>
    public string Pack() => IsValid ? string.Format(CultureInfo.InvariantCulture, "{0};{1};", ID, PurchasesDone) : "";

    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split(';');
        // Accepts only a text carrying this offer's own ID: for ID 7, "7;2;" restores 2 purchases,
        // while "8;2;" changes nothing.
        if (parts.Length < 2 || parts[0].Trim() != ID.ToString(CultureInfo.InvariantCulture)) return;
        if (!int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)) return;
        PurchasesDone = count;
        if (LimitHit) State = OfferState.LimitReached;
    }

    /// <summary>Counts a purchase the store has confirmed, then saves the event's state.</summary>
    public void Purchased(int quantity)
    {
        if (State == OfferState.Expired) return;
        // A quantity of 0 or 1 counts as one purchase; 3 counts as three.
        PurchasesDone += quantity < 2 ? 1 : quantity;
        if (LimitHit) State = OfferState.LimitReached;
        _eventData?.SaveProgress();
    }

    /// <summary>
    /// Resetting ID and product name makes the offer invalid, so Pack returns nothing for it. The
    /// event reference, duration and time stamps stay.
    /// </summary>
    public void Clear()
    {
        PurchaseLimit = 0;
        ID = -1;
        Hours = 0;
        ProductName = "";
        PurchasesDone = 0;
        State = OfferState.None;
        TimeRemainingSec = 0;
    }

    internal static void ResetForTests() => OnEventOfferExpired = null;
}
