using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Events;

/// <summary>
/// An event's chain of timed offers, one after the other from the league's start, and the one on sale. Built once
/// per record; the purchase counts are saved in the record's state as "id^id;count;," per offer.
/// </summary>
public sealed class EventOffers
{
    const float StepSeconds = 0.3f;

    EventData? _eventData;
    public List<EventOffer>? Offers { get; set; }
    public EventOffer? ActiveOffer { get; set; }
    float prevTime;
    bool subscribed;

    public EventOffers(EventData? eventData, List<object?>? data)
    {
        if (data is not { Count: > 0 }) return;
        _eventData = eventData;
        Offers = [];
        long total = 0;
        foreach (var element in data)
        {
            var offer = new EventOffer(eventData, element as Dictionary<string, object?>, total);
            total += offer.DurationSec;
            if (offer.IsValid) Offers.Add(offer);
        }
        SetActiveOffer();
        EventOffer.OnEventOfferExpired += OnEventOfferExpired;
        OnLeagueStatusChangedEvent += OnLeagueStatus;
        subscribed = true;
    }

    public int Count => Offers?.Count ?? 0;

    public void SetActiveOffer()
    {
        if (Offers is not { Count: > 0 }) return;
        // An expired offer hands over to the next one that can still run, whatever the ids: a chain of ids
        // 7, 8, 9 told apart from 1, 2, 3 by its count would stop at its first offer. With none left, the last stays.
        if (ActiveOffer is { IsOver: false }) return;
        foreach (var o in Offers)
        {
            if (!o.CanBeActivated) continue;
            ActiveOffer = o;
            o.Update();
            return;
        }
    }

    /// <summary>The periodic step: at most every 0.3 s the offer on sale advances, and an expired one hands over.</summary>
    public void Update()
    {
        if (Offers is not { Count: > 0 }) return;
        float now = Time.UnscaledTime;
        if (now - prevTime <= StepSeconds) return;
        prevTime = now;
        ActiveOffer?.Update();
        if (ActiveOffer is not { IsOver: false }) SetActiveOffer();
    }

    public string Pack()
    {
        if (Offers is not { Count: > 0 }) return "";
        var sb = new StringBuilder();
        foreach (var o in Offers) sb.Append(o.ID).Append('^').Append(o.Pack()).Append(',');
        return sb.ToString();
    }

    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text) || Offers is not { Count: > 0 }) return;
        foreach (var item in text.Split(','))
        {
            var parts = item.Split('^');
            if (parts.Length < 2 || !EventConfig.TryWhole(parts[0], out var id)) continue;
            Offers.Find(o => o.ID == id)?.Load(parts[1].Trim());
        }
    }

    public void Save()
    {
        if (Count > 0) _eventData?.SaveProgress();
    }

    void OnLeagueStatus(KX_League? league, KX_LeagueStatus from, KX_LeagueStatus to, string? tag)
    {
        if (league != null && league.id == _eventData?.LeagueId && _eventData.Status == KX_LeagueStatus.Started) SetActiveOffer();
    }

    void OnEventOfferExpired(EventOffer offer, EventData? record)
    {
        if (offer == ActiveOffer && record == _eventData) SetActiveOffer();
    }

    public void Clear()
    {
        if (subscribed)
        {
            EventOffer.OnEventOfferExpired -= OnEventOfferExpired;
            OnLeagueStatusChangedEvent -= OnLeagueStatus;
            subscribed = false;
        }
        if (Offers == null) return;
        foreach (var o in Offers) o.Clear();
        Offers.Clear();
        Offers = null;
        ActiveOffer = null;
    }
}
