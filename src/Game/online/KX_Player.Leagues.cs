/*
 * Edits the player's league and event maps and the clan's event map in memory, then reports each
 * edit through Upload with a tag naming the changed keys. GetLeagueEncoded packs a league into one
 * string and GetLeagueDecoded unpacks it; the add methods also compare that string to skip leagues
 * already held unchanged. Removal starts from a league id and finds the types holding it through
 * MatchLeague, which also drops the event entry stored under that id. The editing methods return
 * false when they refuse the input or find nothing to remove, and then upload nothing.
 */
using System.Text;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The player's league map (league type to the encoded league he entered) and event maps (event id to progress
/// text), with the clan's twin. Every change is uploaded at once; the tag names what changed. An id or value
/// holding one of the encoding's separators is refused, as it could not be read back.
/// </summary>
public sealed partial class KX_Player
{
    /// <summary>
    /// League "L1" with one leaderboard "7" in group "g2" becomes "L1|||7^;^g2^,^". Strings already
    /// held use these marks, so changing one makes them unreadable.
    /// </summary>
    public const string LeagueSeparator = "|||", PairSeparator = "^;^", EntrySeparator = "^,^";

    /// <summary>The upload seam: (what, events changed, tag); the facade's uploads unless a test listens instead.</summary>
    internal Action<MapUpload, bool, string>? Uploader;

    internal enum MapUpload { Leagues, Events, ClanEvents }

    /// <summary>
    /// Receives no map data, only the kind, flag and tag, so callers finish editing the map first.
    /// With neither a listener nor a facade the edit stays in memory.
    /// </summary>
    void Upload(MapUpload what, bool events, string tag)
    {
        if (Uploader != null) { Uploader(what, events, tag); return; }
        var facade = KX_AsyncMultiplayer.Instance;
        if (facade == null) return;
        switch (what)
        {
            case MapUpload.Leagues: facade.UpdateExistingLeagues(events, tag); break;
            case MapUpload.Events: facade.UpdateExistingEventsData(tag); break;
            default: facade.UpdateClanExistingEventsData(tag); break;
        }
    }

    static bool HasSeparator(string? text) =>
        !string.IsNullOrEmpty(text) && (text.Contains(LeagueSeparator, StringComparison.Ordinal) || text.Contains(PairSeparator, StringComparison.Ordinal) ||
                                        text.Contains(EntrySeparator, StringComparison.Ordinal));

    /// <summary>
    /// An attribute-based leaderboard never falls back to the league's group: it gives the player's
    /// event_group_id or "". An empty value is still encoded.
    /// </summary>
    string GroupingValue(KX_League league, KX_LeaderboardConfig config)
    {
        if (config.bIsUserAttribBased) return config.bIsBasedOn_event_group_id ? event_group_id ?? "" : "";
        return league.bIsGroupingBased ? league.groupInfo?.id ?? "" : "";
    }

    /// <summary>League id, "|||", then per leaderboard its id, "^;^", its grouping value and "^,^"; empty when it cannot be encoded.</summary>
    public string GetLeagueEncoded(KX_League? league)
    {
        if (league?.leaderboardConfigs == null || HasSeparator(league.id)) return "";
        var sb = new StringBuilder(league.id).Append(LeagueSeparator);
        foreach (var config in league.leaderboardConfigs)
        {
            var value = GroupingValue(league, config);
            // One unusable leaderboard refuses the whole league, so a partly encoded string is
            // never returned.
            if (HasSeparator(config.id) || HasSeparator(value)) return "";
            sb.Append(config.id).Append(PairSeparator).Append(value).Append(EntrySeparator);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Adds to the caller's dictionary without clearing it, and a repeated leaderboard id keeps the
    /// last value. Empty text gives a null id; text without "|||" is taken whole as the id, with no
    /// values.
    /// </summary>
    public void GetLeagueDecoded(string? encoded, out string? leagueId, Dictionary<string, string> values)
    {
        leagueId = null;
        if (string.IsNullOrEmpty(encoded)) return;
        var parts = encoded.Split(LeagueSeparator);
        leagueId = parts[0];
        if (parts.Length < 2) return;
        foreach (var piece in parts[1].Split(EntrySeparator))
        {
            // Each encoded entry ends in "^,^", so the split leaves an empty last piece:
            // "7^;^g2^,^" gives "7^;^g2" and "".
            if (piece.Length == 0) continue;
            var pair = piece.Split(PairSeparator);
            if (pair.Length >= 2) values[pair[0]] = pair[1];
        }
    }

    /// <summary>
    /// True means the league is accepted, not that anything changed: one already held in the same
    /// form returns true without an upload. The map has one entry per type, so a new league
    /// replaces that type's earlier one.
    /// </summary>
    public bool AddExistingLeague(KX_League? league)
    {
        existingLeagues ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (league == null || string.IsNullOrEmpty(league.id) || (string.IsNullOrEmpty(league.type_id) && !league.bIsEligible)) return false;
        // Only an eligible league gets here without a type id; it is accepted but not stored, as
        // the map is keyed by type.
        if (string.IsNullOrEmpty(league.type_id)) return true;
        var encoded = GetLeagueEncoded(league);
        if (encoded.Length == 0) return false;
        if (existingLeagues.TryGetValue(league.type_id, out var held) && held == encoded) return true;
        existingLeagues[league.type_id] = encoded;
        Upload(MapUpload.Leagues, false, league.type_id);
        return true;
    }

    /// <summary>
    /// Skips unusable leagues instead of failing, and sends one upload for the whole list. Unlike
    /// AddExistingLeague it returns false when every league was already held unchanged.
    /// </summary>
    public bool AddExistingLeagues(List<KX_League?>? leagues)
    {
        existingLeagues ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (leagues is not { Count: > 0 }) return false;
        var tag = new StringBuilder();
        foreach (var league in leagues)
        {
            if (league == null || string.IsNullOrEmpty(league.type_id) || string.IsNullOrEmpty(league.id)) continue;
            var encoded = GetLeagueEncoded(league);
            if (encoded.Length == 0 || (existingLeagues.TryGetValue(league.type_id, out var held) && held == encoded)) continue;
            existingLeagues[league.type_id] = encoded;
            tag.Append(league.type_id);
        }
        // The appended type ids are never empty, so an empty tag means no change. They are joined
        // without a separator: "day" and "week" give "dayweek".
        if (tag.Length == 0) return false;
        Upload(MapUpload.Leagues, false, tag.ToString());
        return true;
    }

    /// <summary>One pass for one id: the matching entries, the tag, and the event entry under the id removed.</summary>
    void MatchLeague(string id, List<string> remove, StringBuilder tag, ref bool eventsChanged)
    {
        // Needs existingLeagues to be set. It only lists the matching types; the caller deletes
        // them after the walk. An id passed twice is therefore matched twice, giving the tag
        // "L1;L1;", and the second delete does nothing. eventsChanged is only ever raised, so it
        // adds up over several ids.
        foreach (var (type, encoded) in existingLeagues!)
        {
            if (KX_AsyncMultiplayer.GetDecodedExistingLeagueID(encoded) != id) continue;
            remove.Add(type);
            tag.Append(id).Append(';');
            if (existingEventsData != null && existingEventsData.Remove(id)) eventsChanged = true;
        }
    }

    public bool RemoveExistingLeague(string? leagueId)
    {
        existingLeagues ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(leagueId)) return false;
        var remove = new List<string>();
        var tag = new StringBuilder();
        bool events = false;
        MatchLeague(leagueId, remove, tag, ref events);
        if (remove.Count == 0) return false;
        foreach (var type in remove) existingLeagues.Remove(type);
        Upload(MapUpload.Leagues, events, tag.ToString());
        return true;
    }

    public bool RemoveExistingLeague(KX_League? league) => league != null && RemoveExistingLeague(league.id);

    public bool RemoveExistingLeagues(List<KX_League?>? leagues)
    {
        existingLeagues ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (leagues is not { Count: > 0 }) return false;
        var remove = new List<string>();
        var tag = new StringBuilder();
        bool events = false;
        foreach (var league in leagues)
            if (league != null && !string.IsNullOrEmpty(league.id)) MatchLeague(league.id, remove, tag, ref events);
        // Matching went by league id alone, so an id held under two types loses both, whatever
        // type the given league has.
        if (remove.Count == 0) return false;
        foreach (var type in remove) existingLeagues.Remove(type);
        Upload(MapUpload.Leagues, events, tag.ToString());
        return true;
    }

    /// <summary>
    /// Removes the leagues of the ids and prunes the event data of every league the player no longer holds. Empty
    /// ids are skipped: matched against an entry whose id reads empty, one would wipe every event's progress.
    /// </summary>
    public bool RemoveExistingLeagues(List<string?>? leagueIds)
    {
        existingLeagues ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (leagueIds is not { Count: > 0 }) return false;
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var encoded in existingLeagues.Values)
            if (KX_AsyncMultiplayer.GetDecodedExistingLeagueID(encoded) is { Length: > 0 } id) held.Add(id);
        var remove = new List<string>();
        var tag = new StringBuilder();
        bool events = false;
        foreach (var id in leagueIds)
            if (!string.IsNullOrEmpty(id)) MatchLeague(id, remove, tag, ref events);
        if (remove.Count == 0) return false;
        // With leagues L1 and L2 and events L1, L2 and E9, removing L1 drops event L1 in
        // MatchLeague and E9 here, since no league has that id; L2 stays. The keys are copied
        // first because the loop removes from the map.
        if (existingEventsData is { Count: > 0 })
        {
            foreach (var key in existingEventsData.Keys.ToList())
                if ((held.Count == 0 || !held.Contains(key)) && existingEventsData.Remove(key)) events = true;
        }
        foreach (var type in remove) existingLeagues.Remove(type);
        Upload(MapUpload.Leagues, events, tag.ToString());
        return true;
    }

    /// <summary>Sets (or with empty data removes) the event's progress, uploads it, then the clan's part when given.</summary>
    public bool UpdateExistingEventsData(string? eventId, string? data, string? clanData)
    {
        existingEventsData ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(eventId)) return false;
        // Removing an absent event stops here, so clanData is not applied either. Setting the same
        // text again counts as a change and uploads.
        if (!SetOrRemove(existingEventsData, eventId, data)) return false;
        Upload(MapUpload.Events, false, eventId);
        // Empty clanData leaves the clan's entry alone, whereas a direct call with empty data
        // removes it. The clan's result does not affect the return value.
        if (!string.IsNullOrEmpty(clanData)) UpdateClanExistingEventsData(eventId, clanData);
        return true;
    }

    public bool UpdateClanExistingEventsData(string? eventId, string? data)
    {
        if (clan is not { IsValid: true }) return false;
        clan.existingEventsData ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(eventId) || !SetOrRemove(clan.existingEventsData, eventId, data)) return false;
        Upload(MapUpload.ClanEvents, false, eventId);
        return true;
    }

    /// <summary>Empty data removes the key (false when it was absent); other data is set.</summary>
    static bool SetOrRemove(Dictionary<string, string> map, string key, string? data)
    {
        if (!string.IsNullOrEmpty(data)) { map[key] = data; return true; }
        return map.Remove(key);
    }

    public bool RemoveExistingEventsData(List<string?>? eventIds)
    {
        existingEventsData ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var tag = RemoveKeys(existingEventsData, eventIds);
        if (tag == null) return false;
        Upload(MapUpload.Events, false, tag);
        // Reached only when the player lost at least one entry; the clan's own result is ignored.
        if (clan is { IsValid: true }) RemoveClanExistingEventsData(eventIds);
        return true;
    }

    public bool RemoveClanExistingEventsData(List<string?>? eventIds)
    {
        if (clan is not { IsValid: true }) return false;
        clan.existingEventsData ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var tag = RemoveKeys(clan.existingEventsData, eventIds);
        if (tag == null) return false;
        Upload(MapUpload.ClanEvents, false, tag);
        return true;
    }

    /// <summary>The removal tag (each removed key and ","), or null when nothing was removed.</summary>
    static string? RemoveKeys(Dictionary<string, string> map, List<string?>? keys)
    {
        if (keys is not { Count: > 0 } || map.Count == 0) return null;
        var tag = new StringBuilder();
        // A repeated key finds nothing the second time, so it is named once: E1, E1, E2 with both
        // held gives "E1,E2,".
        foreach (var key in keys)
            if (key != null && map.Remove(key)) tag.Append(key).Append(',');
        return tag.Length == 0 ? null : tag.ToString();
    }
}
