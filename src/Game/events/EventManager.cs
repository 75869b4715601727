/*
 * Turns league answers into event records and keeps them for as long as this manager lives. The
 * online handlers pass leagues to AddEvent, which finds or builds a record by league id, restores
 * saved state into a new one, then re-sorts the shared list and rebuilds the summary text. Screens
 * read that list through the queries and enter an event with SelectEvent, while LateUpdate steps
 * the records registered for offers. The notification events and the initialized flag are static,
 * so they outlive an instance; the constructor resets only the flag, and Dispose must run before a
 * replacement takes over.
 */
using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Events;

/// <summary>
/// The live events: one record per league that qualifies, restored from the player's saved text, kept in order for
/// the screens, selected when the player enters one, and stepped for their timed offers. Every screen reaches the
/// records through the one manager; a replaced manager lets go of every subscription.
/// </summary>
public sealed partial class EventManager : IDisposable
{
    const float UpdatePeriodSeconds = 0.3f;
    public const string LB_Seperator = "|~|";
    const string NoEvents = "No Events Running!";
    /// <summary>
    /// A failed request with this code, or with the text below, counts as an answer that there are
    /// no leagues, so start-up can finish; other failures do not.
    /// </summary>
    const int NoLeagueCode = -60001;
    const string NoLeagueText = "E_NO_LEAGUE_DATA_FOUND";
    const int UpcomingCount = 10;

    /// <summary>
    /// Filled only when a record is first built with offers while upcoming or started, and emptied
    /// only by Dispose. A record stays here after its league completes.
    /// </summary>
    readonly List<EventData> updateRegisteredEvents = [];
    /// <summary>
    /// Holds at most one record per league id, because AddEvent looks the id up before building.
    /// Sorting clears and refills this same list, so do not call a query or AddEvent while
    /// enumerating it.
    /// </summary>
    readonly List<EventData> events = [];
    EventData? currentEvent;
    string eventsStr = NoEvents;
    float prevTime;
    bool disposed;

    public static event Action? OnEnergyUpdate;
    public static event Action? OnInboxRewardsAdded;
    public static event Action<EventData>? OnEventSelected;
    public static event Action? OnEventsAdded;
    public static event Action? OnEventManagerInitialized;
    static bool bIsInitialized;

    public EventManager()
    {
        // The flag is static and may still be true from an earlier manager; without this reset
        // MarkInitialized would return early and the new manager would never announce itself.
        bIsInitialized = false;
        OnGetRunningLeaguesSuccessEvent += OnRunningLeaguesAnswered;
        OnGetRunningLeaguesFailureEvent += OnGetRunningLeaguesFailure;
        OnGetUpcomingLeaguesSuccessEvent += OnGetFutureLeaguesSuccess;
        OnGetUpcomingLeaguesFailureEvent += OnGetFutureLeaguesFailure;
        OnLeagueStatusChangedEvent += OnLeagueStatusChanged;
        OnGetLeagueInfoSuccessEvent += OnGetLeagueInfoSuccess;
        OnLeagueScoreUpdatedEvent += OnLeagueScoreUpdated;
        SubscribeResults();
        SubscribeGroups();
    }

    /// <summary>Drops the records and every subscription, the offers' included, so nothing is handled twice.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // These are static events, so a handler left attached would keep this manager reachable
        // and let it go on handling answers beside its replacement. Each subscription made in the
        // constructor needs its counterpart here.
        OnGetRunningLeaguesSuccessEvent -= OnRunningLeaguesAnswered;
        OnGetRunningLeaguesFailureEvent -= OnGetRunningLeaguesFailure;
        OnGetUpcomingLeaguesSuccessEvent -= OnGetFutureLeaguesSuccess;
        OnGetUpcomingLeaguesFailureEvent -= OnGetFutureLeaguesFailure;
        OnLeagueStatusChangedEvent -= OnLeagueStatusChanged;
        OnGetLeagueInfoSuccessEvent -= OnGetLeagueInfoSuccess;
        OnLeagueScoreUpdatedEvent -= OnLeagueScoreUpdated;
        UnsubscribeResults();
        UnsubscribeGroups();
        foreach (var e in events)
        {
            e.offers?.Clear();
            // The targets hear the clan's answers while the clan takes part: a replaced manager's records stop listening.
            e.coopTargets?.Clear();
            e.Release();
        }
        events.Clear();
        updateRegisteredEvents.Clear();
        currentEvent = null;
    }

    public static bool IsInitialized => bIsInitialized;
    public override string ToString() => eventsStr;
    public int Count => events.Count;
    public EventData? CurrentEvent => currentEvent;

    /// <summary>Every record, in the list's order (the shell's saved teams and tests read it).</summary>
    public List<EventData> Events => events;

    /// <summary>The records whose offers the periodic update steps.</summary>
    public IReadOnlyList<EventData> UpdateRegisteredEvents => updateRegisteredEvents;

    public static void RaiseEnergyUpdate() => OnEnergyUpdate?.Invoke();

    public static void RaiseInboxRewardsAdded() => OnInboxRewardsAdded?.Invoke();

    /// <summary>
    /// Raises the event without touching the flag, so IsInitialized can still be false for
    /// listeners called this way.
    /// </summary>
    public static void RaiseInitialized() => OnEventManagerInitialized?.Invoke();

    /// <summary>
    /// Announces once per manager: the flag is set before the event is raised, so a listener sees
    /// IsInitialized as true, and later answers return at the first line.
    /// </summary>
    static void MarkInitialized()
    {
        if (bIsInitialized) return;
        bIsInitialized = true;
        OnEventManagerInitialized?.Invoke();
    }

    // ---- intake ----

    /// <summary>The record of a league that qualifies (it has boards and the player may see it), built and restored once.</summary>
    public EventData? AddEvent(KX_League? league, bool bCopy)
    {
        // Stays null for a null league, one without leaderboards or one the player is not eligible
        // for; callers test the result for that.
        EventData? record = null;
        if (league is { leaderboardConfigs.Count: > 0, IsEligible: true })
        {
            record = GetEventWRTLeagueID(league.id);
            if (record != null)
            {
                // Only an existing record needs the copy, since a new one is built from the league
                // itself. With bCopy false a known record keeps its league data and only its
                // selection flags are refreshed.
                if (bCopy) record.CopyFrom(league);
                record.bIsSelected = IsLeagueInExisting(league);
                if (record.bIsSelected)
                {
                    record.bIsNew = false;
                    // Writes into the league passed in: the chosen variant's description replaces
                    // the league's own, provided it is not empty.
                    if (record.IsEventCollectionBased && record.SelectedEventDataCollection?.description is { Length: > 0 } d) league.description = d;
                }
            }
            else
            {
                record = new EventData(league);
                events.Add(record);
                // Must be set before Restore, which reads it to decide whether the saved standing
                // is loaded or the record is left as new.
                record.bIsSelected = IsLeagueInExisting(league);
                if (record.Status is KX_LeagueStatus.UpComing or KX_LeagueStatus.Started && record.offers is { Count: > 0 }) updateRegisteredEvents.Add(record);
                Restore(record, GetExistingEventsData(league.id));
                EventFee.Restored(record);
                // Covers the case where Restore returns before setting the flag, such as a league
                // with no saved text.
                if (!record.bIsSelected) record.bIsNew = true;
                RestoreClanShare(record, GetExistingClanEventsData(league.id));
            }
        }
        // Runs even when the league was rejected or already known, so list order and summary
        // follow any change just copied in.
        if (events.Count > 0)
        {
            OrderByMinCR();
            RebuildSummary();
        }
        return record;
    }

    void OrderByMinCR()
    {
        // A stable order: equal ratings keep their places.
        var ordered = events.OrderBy(e => e.minCR).ToList();
        events.Clear();
        events.AddRange(ordered);
    }

    void RebuildSummary()
    {
        var sb = new StringBuilder();
        foreach (var e in events)
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0} {1} {2} Mode {3}", e.league?.id, e.league?.name, e.Status, e.mode).Append('\n');
        eventsStr = sb.ToString();
    }

    /// <summary>Reads the saved text of a league back into its new record; the stored mode picks what is restored.</summary>
    void Restore(EventData record, string text)
    {
        // No saved text means no earlier standing: rank -1, score 0 and reward index -1, the same
        // defaults RestoreStanding uses for missing keys.
        if (text.Length == 0)
        {
            record.SetPreviousScore(-1, 0, -1);
            return;
        }
        // The text is the mode number, the state and an optional whole number, joined by "~". An
        // unreadable mode, an empty state or a third field that is not a number abandons the
        // restore and leaves the record as built.
        var fields = text.Split('~');
        if (fields.Length < 2 || fields[1].Length == 0) return;
        if (!int.TryParse(fields[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var storedMode)) return;
        if (fields.Length > 2 && !long.TryParse(fields[2].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return;
        if (GetDictionary(fields[1]) is not { Count: > 0 } map) return;
        // Offers load before the selection check, so purchase counts come back even for an event
        // the player has not entered.
        if (map.TryGetValue("offers", out var offerText) && record.offers != null) record.offers.Load(Text(offerText));
        if (!record.bIsSelected)
        {
            record.bIsNew = true;
            return;
        }
        record.bIsPlayed = true;
        // The mode stored in the text decides here, not record.mode. A mode without a case
        // restores nothing beyond the offers and the played flag.
        switch ((eGameMode)storedMode)
        {
            case eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT:
                RestoreStanding(record, map);
                break;
            case eGameMode.ALLIANCE_RIVAL:
                if (record.allianceRivalData != null) record.allianceRivalData.Load(map);
                else record.allianceRivalData = new AllianceRivalData(record, map);
                AskRivalGroup(record);
                break;
            case eGameMode.PITRUN:
                record.pitRunProgression ??= new PitRunProgression(record, map);
                break;
        }
    }

    static string? Text(object? v) => EventConfig.Text(v);

    static void RestoreStanding(EventData record, Dictionary<string, object?> map)
    {
        // Only the value 1 counts as paid; any other value gives false, and a missing key leaves
        // the flag as it was.
        if (map.TryGetValue("paid", out var paid)) record.IsPaidOnce = int.TryParse(Text(paid), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p == 1;
        double score = map.TryGetValue("score", out var s) && double.TryParse(Text(s), NumberStyles.Float, CultureInfo.InvariantCulture, out var sv) ? sv : 0;
        double rank = map.TryGetValue("rank", out var r) && double.TryParse(Text(r), NumberStyles.Float, CultureInfo.InvariantCulture, out var rv) ? rv : -1;
        int index = map.TryGetValue("index", out var i) && int.TryParse(Text(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv) ? iv : -1;
        // The entry being read already holds the group: saving here would write the standing before it is restored.
        if (map.TryGetValue("group", out var g) && Text(g) is { } group) record.SelectGroup(group, true);
        // The standing goes in before the variants because the bounty check below reads the reward
        // index and the rewards taken.
        record.SetPreviousScore(rank, score, index);
        if (record.IsEventCollectionBased)
        {
            var offered = new List<EventDataCollection>();
            if (map.TryGetValue("edc_list", out var l) && Text(l) is { Length: > 0 } list)
                foreach (var item in list.Split(';'))
                {
                    // The list reads "id,flag;id,flag": "a,1;b,0;" marks a completed and b not,
                    // and the empty piece after the last ";" is skipped. Ids the event no longer
                    // has are dropped, and the saved order is kept.
                    var parts = item.Split(',');
                    if (item.Length == 0 || parts.Length < 2) continue;
                    if (record.eventDataList!.Find(v => v.id == parts[0]) is not { } variant) continue;
                    variant.bIsCompleted = parts[1] == "1";
                    offered.Add(variant);
                }
            if (map.TryGetValue("edc_id", out var id) && Text(id) is { Length: > 0 } selectedId && record.eventDataList!.Find(v => v.id == selectedId) is { } selected)
            {
                // A progress-based bounty whose rewards are all taken is marked completed even if
                // the saved flag says otherwise. The index must be at the last reward: with 5
                // rewards, 4 or more.
                if (record.mode == eGameMode.BOUNTY && record.IsProgressBased && !selected.bIsCompleted && record.AllProgressRewardsTaken
                    && record.currentRewardIndex >= record.ProgressRewardsCount - 1) selected.bIsCompleted = true;
                record.SelectEventDataCollecton(selected, offered, true);
            }
        }
        if (map.TryGetValue("coopData", out var coop) && Text(coop) is { Length: > 0 } coopText) record.coopTargets?.Load(coopText);
        record.FightProgressionData?.Load(map);
        // Sets the same three values again after the variant, clan targets and fight data have
        // loaded, so the saved standing is what this method writes last.
        record.SetPreviousScore(rank, score, index);
    }

    /// <summary>
    /// Stricter than Restore: the stored mode must equal the record's own, otherwise the clan's
    /// text is ignored. It runs after Restore, so the shared data is applied on top of the player's
    /// own.
    /// </summary>
    static void RestoreClanShare(EventData record, string text)
    {
        if (text.Length == 0) return;
        var fields = text.Split('~');
        if (fields.Length < 2 || !int.TryParse(fields[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var mode) || mode != (int)record.mode) return;
        if (fields[1].Trim() is not { Length: > 0 } state || GetDictionary(state) is not { Count: > 0 } map) return;
        record.coopTargets?.LoadCommonData(map);
    }

    /// <summary>
    /// A saved state: a JSON object, or the older Base64 form of a text-keyed map of plain values, read only by the
    /// narrow reader of that one shape. Anything else gives none.
    /// </summary>
    public static Dictionary<string, object?>? GetDictionary(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        // The first and last characters choose the reader. A bracketed array passes this test, but
        // the cast gives null unless the parsed result is a dictionary.
        if ((data[0] == '{' && data[^1] == '}') || (data[0] == '[' && data[^1] == ']'))
            return Backend.NBJson.Deserialize(data) as Dictionary<string, object?>;
        try
        {
            using var stream = new MemoryStream(Convert.FromBase64String(data));
            return NrbfDictionaryFormat.Read(stream);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException or System.Runtime.Serialization.SerializationException
                                     or NotSupportedException or InvalidOperationException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// A map of plain values in the older Base64 form that <see cref="GetDictionary"/> reads back; "" for no map or
    /// one holding a value that form cannot keep. The game writes JSON; this stays for tools that need the old form.
    /// </summary>
    public static string GetString(Dictionary<string, object?>? map)
    {
        if (map == null) return "";
        try { return Convert.ToBase64String(NrbfDictionaryFormat.Write(map)); }
        catch (NotSupportedException) { return ""; }
    }

    // ---- queries ----

    public List<EventData>? GetEvents(eGameMode mode, KX_LeagueStatus status, bool bSelectedOnly) =>
        Query(e => e.mode == mode && Matches(e, status, bSelectedOnly));

    /// <summary>
    /// Ignores letter case. A null location matches no record, so the result is then an empty list,
    /// or null when there are no records.
    /// </summary>
    public List<EventData>? GetEvents(string? location, KX_LeagueStatus status, bool bSelectedOnly) =>
        Query(e => string.Equals(e.Location.ToLowerInvariant(), location?.ToLowerInvariant(), StringComparison.Ordinal) && Matches(e, status, bSelectedOnly));

    public List<EventData>? GetEventsWithOffers(KX_LeagueStatus status, bool bSelectedOnly) =>
        Query(e => e.HasOffers && Matches(e, status, bSelectedOnly));

    /// <summary>Running events of the mode the player has not entered, with more than the given seconds left (0: any).</summary>
    public List<EventData>? GetNonPlayedEvents(eGameMode mode, double timeRemaining) =>
        Query(e => e.mode == mode && e.Status == KX_LeagueStatus.Started && e.league!.IsEligible && !e.bIsSelected
                   && (timeRemaining <= 0 || e.league.timeRemaining > timeRemaining));

    /// <summary>
    /// The status None acts as a wildcard that accepts any status; eligibility is required in
    /// either case.
    /// </summary>
    static bool Matches(EventData e, KX_LeagueStatus status, bool selectedOnly) =>
        (status == KX_LeagueStatus.None || e.Status == status) && e.IsLeagueEligible && (!selectedOnly || e.bIsSelected);

    /// <summary>
    /// Returns null when the manager holds no records and an empty list when none match, so callers
    /// must handle both. It also re-sorts the shared list by minCR, which replaces any order
    /// SortEvents left.
    /// </summary>
    List<EventData>? Query(Predicate<EventData> match)
    {
        if (events.Count == 0) return null;
        OrderByMinCR();
        return events.FindAll(match);
    }

    /// <summary>
    /// Unlike the GetEvents queries, this applies no status or eligibility filter and leaves the
    /// list order alone.
    /// </summary>
    public List<EventData>? GetEventWRTLocation(string? loc)
    {
        if (string.IsNullOrEmpty(loc) || events.Count == 0) return null;
        var key = loc.ToLowerInvariant();
        return events.FindAll(e => e.Location.ToLowerInvariant() == key);
    }

    public EventData? GetEventWRTLeagueID(string? leagueId)
    {
        if (string.IsNullOrEmpty(leagueId)) return null;
        foreach (var e in events) if (e.LeagueId == leagueId) return e;
        return null;
    }

    public EventData? GetEventWRTLeaderboardID(string? lbID)
    {
        if (string.IsNullOrEmpty(lbID)) return null;
        foreach (var e in events) if (e.HasLeaderboard(lbID)) return e;
        return null;
    }

    /// <summary>Orders by the new (or played) flag first and priority within it.</summary>
    public void SortEvents(bool bNonPlayedFirst)
    {
        if (events.Count == 0) return;
        // Two stable sorts: the second groups by flag and keeps the priority order inside each
        // group. With priorities 5 (played), 3 (new) and 1 (new), asking for new ones first gives
        // 3, 1, 5.
        var ordered = events.OrderByDescending(e => e.priority).ToList()
            .OrderByDescending(e => bNonPlayedFirst ? e.bIsNew : e.bIsPlayed).ToList();
        events.Clear();
        events.AddRange(ordered);
    }

    /// <summary>Enters a running event: it becomes the player's, current and no longer new.</summary>
    public bool SelectEvent(EventData? eventData, string? group)
    {
        // A refused selection also clears the current event, so currentEvent does not keep
        // pointing at the one entered before.
        if (eventData?.league is not { Status: KX_LeagueStatus.Started } league) { currentEvent = null; return false; }
        bool wasSelected = eventData.bIsSelected;
        // Either is enough to go on: the online service accepts the selection, or the league is
        // already eligible. Only when both fail is the entry refused.
        if (Instance?.SelectLeague(league) != true && !league.IsEligible) { currentEvent = null; return false; }
        eventData.bIsSelected = true;
        eventData.bIsNew = false;
        currentEvent = eventData;
        // Asks for the groups only when the league uses player-chosen groups and none have arrived
        // yet.
        if (league.bIsGroupingBased && league.bIsUserGroupingBased && league.groupInfo is not { Count: > 0 }) Instance?.GetLeagueGroup(league, league.id);
        if (!string.IsNullOrEmpty(group)) eventData.SelectGroup(group, false);
        // Raised on the first entry only, after the record is current and its group is set;
        // entering the same event again is silent.
        if (!wasSelected) OnEventSelected?.Invoke(eventData);
        // Sends the group to the player's profile only when the stored attribute is missing or
        // different, which avoids an update on each re-entry.
        if (!string.IsNullOrEmpty(eventData.selectedGroup) && Instance?.CurrentPlayer is { } player
            && (!player.GetNBUser().attribs.TryGetValue("event_group_id", out var held) || held != eventData.selectedGroup))
            player.UpdateAttribute("event_group_id", eventData.selectedGroup, "event_group_id");
        return true;
    }

    /// <summary>Every 0.3 s of unscaled time: the events whose offers run.</summary>
    public void LateUpdate()
    {
        float now = Time.UnscaledTime;
        if (now - prevTime <= UpdatePeriodSeconds) return;
        prevTime = now;
        // Indexing lets a record be registered while an Update runs; a foreach over the list would
        // throw.
        for (int i = 0; i < updateRegisteredEvents.Count; i++) updateRegisteredEvents[i].Update();
    }

    // ---- league handlers ----

    bool Intake(List<KX_League>? leagues, bool copy)
    {
        bool added = false;
        if (leagues == null) return false;
        // True if any record is still flagged new, which includes known events the player has not
        // entered, not just those built in this call.
        foreach (var l in leagues) if (AddEvent(l, copy) is { bIsNew: true }) added = true;
        return added;
    }

    static void AskUpcoming() => Instance?.GetUpcomingLeagues_KX(UpcomingCount, null);

    /// <summary>The facade's answer carries the player's whole list first; the events take the leagues it added.</summary>
    void OnRunningLeaguesAnswered(KX_Leagues? all, List<KX_League>? added, string? tag) => OnGetRunningLeaguesSuccess(added, tag);

    internal void OnGetRunningLeaguesSuccess(List<KX_League>? leagues, string? tag)
    {
        // Records are added and announced before MarkInitialized, so listeners waiting for
        // initialization find the running events in place.
        if (Intake(leagues, false)) OnEventsAdded?.Invoke();
        AskUpcoming();
        MarkInitialized();
    }

    internal void OnGetRunningLeaguesFailure(int code, string? message, string? tag)
    {
        // Upcoming leagues are requested even after a failure, so their answer can still complete
        // initialization when this one does not.
        AskUpcoming();
        if (code == NoLeagueCode || message == NoLeagueText) MarkInitialized();
    }

    internal void OnGetFutureLeaguesSuccess(List<KX_League>? leagues, string? tag)
    {
        if (Intake(leagues, false)) OnEventsAdded?.Invoke();
        MarkInitialized();
    }

    internal void OnGetFutureLeaguesFailure(int code, string? message, string? tag)
    {
        if (code == NoLeagueCode || message == NoLeagueText) MarkInitialized();
    }

    internal void OnLeagueStatusChanged(KX_League? league, KX_LeagueStatus from, KX_LeagueStatus to, string? tag) => AskRivalRewards(AddEvent(league, false));

    void OnGetLeagueInfoSuccess(KX_League? league, string? tag)
    {
        // Only a record flagged new goes further; for one already entered, copying the fresh
        // league data is all that happens.
        if (AddEvent(league, true) is not { bIsNew: true }) return;
        OnEventsAdded?.Invoke();
        AskUpcoming();
    }

    /// <summary>
    /// Copies the updated league into its record. A qualifying league seen here for the first time
    /// gets a record too, but OnEventsAdded is not raised.
    /// </summary>
    void OnLeagueScoreUpdated(KX_League? league, string? tag) => AddEvent(league, true);

    /// <summary>
    /// Static events keep their subscribers between managers, so tests must clear them along with
    /// the flag; records belong to an instance and are untouched.
    /// </summary>
    internal static void ResetForTests()
    {
        OnEnergyUpdate = null;
        OnInboxRewardsAdded = null;
        OnEventManagerInitialized = null;
        OnEventSelected = null;
        OnEventsAdded = null;
        bIsInitialized = false;
    }
}
