/*
 * Keeps the player's leagues and moves them from upcoming through started to completed. Service
 * leagues enter through KX_Leagues.AddLeague, which creates or refreshes a KX_League, turns away
 * unsuitable new ones, and then sets status and countdown. KX_League.CopyFrom sorts the
 * configuration entries into typed lists and gathers their flags. Update then lowers the
 * countdowns by the elapsed seconds and switches the status when one runs out, which raises the
 * status event. KX_Leagues pairs Ids with leagueList by position, so the two must change together.
 * KX_LeagueGroup holds the clans or users of a league's group.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Online;

/// <summary>
/// A league as the facade keeps it: ids, times, status and countdown on the server clock, and its typed
/// configuration. A countdown worked out from the clock ends <see cref="timeOffsetSec"/> after its time stamp.
/// </summary>
public sealed class KX_League
{
    public const string TypeName = "KX_Async.KX_League";
    public static long timeOffsetSec = 30;

    public string type = TypeName;
    public string id = "", userName = "", type_id = "";
    public string? game_id, device;
    public bool bIsEligible, bIsCrossPlatform, bIsSessionBased, bIsLeagueBased, bIsProfileScoreBased, bIsGroupingBased,
        bIsUserGroupingBased, bIsClanGroupingBased, bIsClanBased, bIsLocationBased;
    public KX_LeagueGroup? groupInfo;
    KX_LeagueStatus status;
    public long startTimeStamp = -1, endTimeStamp = -1;
    /// <summary>
    /// Holds either seconds or a code: -2 for upcoming, -1 for completed. A value of 0 together
    /// with an endTimeStamp of 0 marks an endless league.
    /// </summary>
    public double timeRemaining = -1;
    public string name = "", description = "";
    public List<KX_EligiblityConfig>? eligiblityConfigs;
    public List<KX_RewardConfig>? rewardConfigs;
    public List<KX_CustomConfig>? customConfigs;
    public List<KX_LeaderboardConfig>? leaderboardConfigs;
    public List<KX_PlatformConfig>? platformConfigs;
    public List<KX_GroupConfig>? groupConfigs;
    public List<KX_LocationConfig>? locationConfigs;

    /// <summary>The device language's name a localisation entry is looked up by.</summary>
    internal static Func<string> SystemLanguage = () => App.SystemLanguage;

    public static KX_League? Create(NBLeague l)
    {
        // DateTime.MinValue stands for a league without a start time, which is refused. CopyFrom
        // repeats the check because it is also called directly on leagues already held.
        if (l.start_time == DateTime.MinValue) return null;
        var league = new KX_League();
        league.CopyFrom(l);
        return league;
    }

    /// <summary>
    /// The reverse direction carries only the id and the two times; the other members keep what
    /// Zeroed gave them.
    /// </summary>
    public static NBLeague Create(KX_League l)
    {
        var nb = NBLeague.Zeroed();
        nb.league_id = l.id;
        nb.start_time = ConvertFromUnixTimestamp(l.startTimeStamp);
        nb.end_time = ConvertFromUnixTimestamp(l.endTimeStamp);
        return nb;
    }

    public KX_LeagueStatus Status
    {
        get => status;
        set
        {
            if (value == status) return;
            var old = status;
            status = value;
            // The field is set before the event, so a handler that reads Status sees the new
            // value. Leaving None raises nothing, because the first status a league receives is
            // not a change.
            if (old != KX_LeagueStatus.None) RaiseLeagueStatusChanged(this, old, value);
        }
    }

    public void CopyFrom(NBLeague l)
    {
        if (l.start_time == DateTime.MinValue) return;
        id = l.league_id ?? "";
        name = l.name ?? "";
        description = l.description ?? "";
        startTimeStamp = l.start_time_timestamp;
        endTimeStamp = l.end_time_timestamp;
        timeRemaining = l.remaining_time;

        // Boards and own entries already fetched survive a re-read of the league.
        var keptBoards = new List<(string id, KX_GameScores? board, KX_GameScore? you)>();
        // Taken before the lists are emptied below. The config records are built anew on each
        // read, so their boards and entries must be carried over by id.
        if (leaderboardConfigs != null) foreach (var c in leaderboardConfigs) keptBoards.Add((c.id, c.gameScores, c.you));
        eligiblityConfigs?.Clear(); rewardConfigs?.Clear(); customConfigs?.Clear(); leaderboardConfigs?.Clear();
        platformConfigs?.Clear(); groupConfigs?.Clear(); locationConfigs?.Clear();

        foreach (var entry in l.configs ?? [])
        {
            if (entry.config_data is not { } items) continue;
            var kind = (entry.config_type ?? "").ToLowerInvariant();
            // Handled as a whole list and not item by item, because Localise stops at the first
            // entry for the device language.
            if (kind == "localization") { Localise(items); continue; }
            foreach (var item in items)
            {
                // Null for an item that is not an object; the factories then return null and the
                // item is dropped.
                var o = item as Dictionary<string, object?>;
                switch (kind)
                {
                    case "leaderboards":
                        // This break leaves the switch and not the loop, so the next item is still
                        // read.
                        if (KX_LeaderboardConfig.Create(o) is not { } lb) break;
                        (leaderboardConfigs ??= []).Add(lb);
                        bIsSessionBased |= lb.bIsSessionBased;
                        bIsLeagueBased |= lb.bIsLeagueBased;
                        bIsProfileScoreBased |= lb.bIsProfileScoreBased;
                        bIsClanBased |= lb.bIsClanBased;
                        break;
                    case "rewards": Add(ref rewardConfigs, KX_RewardConfig.Create(o)); break;
                    case "eligibility": Add(ref eligiblityConfigs, KX_EligiblityConfig.Create(o)); break;
                    case "custom": Add(ref customConfigs, KX_CustomConfig.Create(o)); break;
                    case "platform":
                        if (KX_PlatformConfig.Create(o) is not { } pc) break;
                        (platformConfigs ??= []).Add(pc);
                        bIsCrossPlatform |= pc.bIsCrossPlatform;
                        break;
                    case "segmentation":
                        if (KX_GroupConfig.Create(o) is not { } gc) break;
                        (groupConfigs ??= []).Add(gc);
                        // A segmentation entry without a readable size leaves the grouping flags
                        // untouched. If several entries have a size, the last one decides between
                        // clan and user.
                        if (gc.groupSize >= 1)
                        {
                            bIsGroupingBased = true;
                            bIsClanGroupingBased = gc.IsClanBased;
                            bIsUserGroupingBased = gc.IsUserBased;
                        }
                        break;
                    case "location": Add(ref locationConfigs, KX_LocationConfig.Create(o)); break;
                }
            }
            if (kind == "location") bIsLocationBased = locationConfigs is { Count: > 0 };
        }

        if (leaderboardConfigs != null)
            foreach (var c in leaderboardConfigs)
                foreach (var kept in keptBoards)
                {
                    // Values that came with this read win, and kept ones only fill gaps: a new
                    // "user_rank" replaces the old entry, while a board without one gets its
                    // earlier entry back.
                    if (kept.id != c.id) continue;
                    c.gameScores ??= kept.board;
                    c.you ??= kept.you;
                }

        // Eligibility is only granted here, never withdrawn: once true, the lookup is skipped. A
        // type_id already set is kept.
        if (Instance != null && !bIsEligible)
        {
            bIsEligible = IsLeagueInExisting(this);
            if (bIsEligible && type_id.Length == 0) type_id = GetExistingLeagueTypeID(this) ?? "";
        }
    }

    /// <summary>
    /// The list is created with its first record and only emptied on a re-read, so readers must
    /// expect both null and an empty list.
    /// </summary>
    static void Add<T>(ref List<T>? list, T? record) where T : class
    {
        if (record != null) (list ??= []).Add(record);
    }

    void Localise(List<object?> items)
    {
        var language = SystemLanguage();
        foreach (var item in items)
        {
            // Items without a value for the language are skipped. The first one that has a value
            // ends the search at the break below, even if that value is not an object.
            if (item is not Dictionary<string, object?> o || !o.TryGetValue(language, out var v) || v == null) continue;
            if (v is Dictionary<string, object?> texts)
            {
                // An empty translation does not overwrite, so the league's own name or description
                // stays.
                if (texts.Text("name") is { Length: > 0 } n) name = n;
                if (texts.Text("description") is { Length: > 0 } d) description = d;
            }
            break;
        }
    }

    /// <summary>Seconds worked out from the clock, with the class-wide offset once at least one is left.</summary>
    public static double WithOffset(double seconds) => seconds >= 1 ? seconds + timeOffsetSec : seconds;

    /// <summary>
    /// Derives the first status from the number the service sent. It acts only while the status is
    /// None, so it raises no event. A timeRemaining of 0 matches no branch and leaves None.
    /// </summary>
    public void UpdateStatus()
    {
        if (status != KX_LeagueStatus.None) return;
        if (timeRemaining == -2)
        {
            // The code -2 gives way to a real countdown to the start. At the default offset of 30,
            // 100 seconds left become 130, while 0.5 stays 0.5.
            timeRemaining = WithOffset(startTimeStamp - TimeInSeconds);
            Status = KX_LeagueStatus.UpComing;
        }
        else if (timeRemaining == -1) Status = KX_LeagueStatus.Completed;
        else if (timeRemaining > 0) Status = KX_LeagueStatus.Started;
    }

    public void calculateTimeRemaining()
    {
        if (status != KX_LeagueStatus.Started || IsEndless) return;
        double left = endTimeStamp - TimeInSeconds;
        // With less than a second left by the clock, the present value stays instead of dropping
        // to zero or below.
        if (left >= 1) timeRemaining = left + timeOffsetSec;
    }

    /// <summary>
    /// Takes the time from the clock again, replacing the value Update has been lowering step by
    /// step. The target is the end of a started league and the start of an upcoming one.
    /// </summary>
    public void RefreshTimeRemaining()
    {
        if (status == KX_LeagueStatus.Started) timeRemaining = WithOffset(endTimeStamp - TimeInSeconds);
        else if (status == KX_LeagueStatus.UpComing) timeRemaining = WithOffset(startTimeStamp - TimeInSeconds);
    }

    public void Update(double delta)
    {
        if (status is not (KX_LeagueStatus.Started or KX_LeagueStatus.UpComing)) return;
        // An end time of 0 means the league has no end, so there is nothing to count down.
        if (status == KX_LeagueStatus.Started && endTimeStamp == 0) return;
        timeRemaining -= delta;
        // Exactly 0 still belongs to the present phase; the switch comes only when a step takes
        // the value below it.
        if (timeRemaining >= 0) return;
        timeRemaining = 0;
        if (status == KX_LeagueStatus.Started) Status = KX_LeagueStatus.Completed;
        else
        {
            // Set before the status, so a handler of the status event already sees the time to the
            // end and not the 0 of the finished countdown.
            timeRemaining = WithOffset(endTimeStamp - TimeInSeconds);
            Status = KX_LeagueStatus.Started;
        }
        // Reached only when the status has just switched, not on ordinary steps.
        PollNotificationsOnce(null);
    }

    /// <summary>
    /// These checks read the number, not the status. Once UpdateStatus or AddLeague has turned -2
    /// into seconds, IsUpcoming is false, so ask Status for the current phase.
    /// </summary>
    public bool IsUpcoming => timeRemaining == -2;
    public bool IsCompleted => timeRemaining == -1;
    public bool IsRunning => timeRemaining > 0;
    public bool IsEndless => endTimeStamp == 0 && timeRemaining == 0;
    public bool IsEligible => bIsEligible;
    public long TimeOffset => timeOffsetSec;
    public bool IsGroupInfoAvailable => bIsGroupingBased && !string.IsNullOrEmpty(groupInfo?.id);

    /// <summary>
    /// One fitting entry is enough: either a cross-platform one, or one whose game_id equals gameID
    /// exactly and whose device equals the login device in any letter case. Without platform
    /// entries the answer is false.
    /// </summary>
    public bool IsValidLeague()
    {
        if (platformConfigs == null || platformConfigs.Count == 0) return false;
        // Empty when nobody is logged in. As an entry's device must not be empty to match, only a
        // cross-platform entry can fit then.
        var loginDevice = Instance?.CurrentPlayer?.login?.device ?? "";
        foreach (var p in platformConfigs)
        {
            if (KX_ServerLayer.bEnableLogs)
                Log("game_id " + p.game_id + " device " + p.device + " IsCrossPlatform " + (p.bIsCrossPlatform ? "True" : "False"));
            if (p.bIsCrossPlatform) return true;
            if (p.game_id.Length > 0 && p.game_id == KX_ServerLayer.gameID && p.device.Length > 0 &&
                string.Equals(p.device, loginDevice, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    public string TimeRemainingStr
    {
        get
        {
            // The codes -1 and -2 give an empty text, and so does NaN, for which the comparison is
            // false.
            if (!(timeRemaining > -1)) return "";
            var t = TimeSpan.FromSeconds(Math.Floor(timeRemaining));
            // Days are the whole total, while the other parts wrap: 93784 seconds give "01D : 02H
            // : 03M : 04S".
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}D : {1:D2}H : {2:D2}M : {3:D2}S", (int)t.TotalDays, t.Hours, t.Minutes, t.Seconds);
        }
    }

    public void Clear()
    {
        // Emptied before they are dropped: a screen may still hold a list of this league.
        eligiblityConfigs?.Clear(); rewardConfigs?.Clear(); customConfigs?.Clear(); leaderboardConfigs?.Clear();
        platformConfigs?.Clear(); groupConfigs?.Clear(); locationConfigs?.Clear();
        eligiblityConfigs = null; rewardConfigs = null; customConfigs = null; leaderboardConfigs = null;
        platformConfigs = null; groupConfigs = null; locationConfigs = null;
        groupInfo?.Clear();
        groupInfo = null;
        type_id = "";
        // Written to the field and not through Status, so clearing raises no event. The id, name
        // and description are kept.
        status = KX_LeagueStatus.None;
        startTimeStamp = endTimeStamp = -1;
        timeRemaining = -1;
        bIsEligible = bIsCrossPlatform = false;
    }

    /// <summary>
    /// A short form without configurations, group or userName. A league read back from it has no
    /// config lists until CopyFrom fills them.
    /// </summary>
    public string ToJson() => RecordJson.Write(w =>
    {
        w.WriteString("type", type); w.WriteString("id", id); w.WriteString("type_id", type_id);
        w.WriteString("name", name); w.WriteString("description", description);
        w.WriteNumber("status", (int)status); w.WriteNumber("startTimeStamp", startTimeStamp); w.WriteNumber("endTimeStamp", endTimeStamp);
        w.WriteNumber("timeRemaining", timeRemaining); w.WriteBoolean("bIsEligible", bIsEligible);
    });

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());

    public static KX_League? Create(string? json)
    {
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        var l = new KX_League
        {
            id = RecordJson.Text(o, "id") ?? "", type_id = RecordJson.Text(o, "type_id") ?? "",
            name = RecordJson.Text(o, "name") ?? "", description = RecordJson.Text(o, "description") ?? "",
        };
        // A number the enum does not define leaves the status at None. The field is set directly,
        // so reading back raises no event; absent times below keep their default of -1.
        if (RecordJson.TryNumber(o, "status", out var s) && Enum.IsDefined((KX_LeagueStatus)(int)s)) l.status = (KX_LeagueStatus)(int)s;
        if (RecordJson.TryNumber(o, "startTimeStamp", out var st)) l.startTimeStamp = (long)st;
        if (RecordJson.TryNumber(o, "endTimeStamp", out var et)) l.endTimeStamp = (long)et;
        if (RecordJson.TryNumber(o, "timeRemaining", out var tr)) l.timeRemaining = tr;
        if (RecordJson.TryBool(o, "bIsEligible", out var e)) l.bIsEligible = e;
        return l;
    }
}

/// <summary>The player's leagues in the order first added, one per id; the running and upcoming lists are reused.</summary>
public sealed class KX_Leagues
{
    public const string TypeName = "KX_Async.KX_Leagues";

    /// <summary>
    /// Ids[i] is the id of leagueList[i]. AddLeague uses this to turn an id into a position, so an
    /// entry must be added to or removed from both.
    /// </summary>
    public List<string>? Ids;
    public string type = TypeName, userName = "";
    public int count;
    public List<KX_League>? leagueList = [];
    List<KX_League>? tempRunningLeagues, tempUpComingLeagues;

    /// <summary>
    /// Returns the league's position in leagueList, or -1 when it has no start time or is turned
    /// away. Eligibility and countdown are settled at the end for new and known leagues alike.
    /// </summary>
    public int AddLeague(NBLeague leg, KX_LeagueStatus legStatus)
    {
        if (leg.start_time == DateTime.MinValue) return -1;
        Ids ??= [];
        leagueList ??= [];
        int index = Ids.IndexOf(leg.league_id ?? "");
        KX_League league;
        if (index >= 0)
        {
            league = leagueList[index];
            league.CopyFrom(leg);
            // On a known league a changed status raises the event; a new league, below, still has
            // None and raises nothing.
            league.Status = legStatus;
        }
        else
        {
            // Cannot be null here: a missing start time is the one case where Create gives null,
            // and it was ruled out on entry.
            league = KX_League.Create(leg)!;
            // Judged only once built, because the platform entries come from its configuration. A
            // league that does not fit is still taken if it is among the existing ones.
            if (!league.IsValidLeague() && !IsLeagueInExisting(league))
            {
                league.Clear();
                return -1;
            }
            leagueList.Add(league);
            count = leagueList.Count;
            Ids.Add(league.id);
            league.Status = legStatus;
            index = count - 1;
        }
        if (!league.bIsEligible)
        {
            league.bIsEligible = IsLeagueInExisting(league);
            // As a last resort, an own entry with more than 0 total entries makes the league
            // eligible.
            if (league.bIsEligible) { if (league.type_id.Length == 0) league.type_id = GetExistingLeagueTypeID(league) ?? ""; }
            else league.bIsEligible = league.leaderboardConfigs?.Exists(c => c.you is { totalEntries: > 0 }) == true;
        }
        if (league.Status == KX_LeagueStatus.Started)
        {
            // The service's number gets the offset first, then the clock's value replaces it if at
            // least a second is left. With 100 from the service and 98 by the clock, the value
            // goes from 130 to 128.
            if (league.timeRemaining > 0) league.timeRemaining += KX_League.timeOffsetSec;
            league.calculateTimeRemaining();
        }
        else if (league.Status == KX_LeagueStatus.UpComing && league.timeRemaining == -2)
        {
            double left = league.startTimeStamp - TimeInSeconds;
            league.timeRemaining = left >= 1 ? left + KX_League.timeOffsetSec : left;
        }
        return index;
    }

    public KX_League? GetLeague(string? leagueId)
    {
        if (string.IsNullOrEmpty(leagueId) || leagueList == null) return null;
        foreach (var l in leagueList) if (l.id == leagueId) return l;
        return null;
    }

    /// <summary>
    /// Finds a league by the id of one of its boards, not by its own id. The first match in list
    /// order wins.
    /// </summary>
    public static KX_League? GetLeague(string? lbId, List<KX_League>? list)
    {
        if (list == null) return null;
        foreach (var l in list)
            if (l.leaderboardConfigs != null) foreach (var c in l.leaderboardConfigs) if (c.id == lbId) return l;
        return null;
    }

    public KX_LeaderboardConfig? GetLeaderboardConfig(string? lbId)
    {
        if (string.IsNullOrEmpty(lbId) || leagueList == null) return null;
        foreach (var l in leagueList)
            if (l.leaderboardConfigs != null) foreach (var c in l.leaderboardConfigs) if (c.id == lbId) return c;
        return null;
    }

    public void Update(double delta)
    {
        if (leagueList == null) return;
        // An index is used because Update can raise a status event, and a handler that adds a
        // league would make a foreach enumerator throw.
        for (int i = 0; i < leagueList.Count; i++)
            if (leagueList[i].Status is KX_LeagueStatus.Started or KX_LeagueStatus.UpComing) leagueList[i].Update(delta);
    }

    public List<KX_League> RunningLeagues => Fill(ref tempRunningLeagues, KX_LeagueStatus.Started, KX_ServerLayer.bUseRunningLeagues_KX);

    public List<KX_League> UpcomingLeagues => Fill(ref tempUpComingLeagues, KX_LeagueStatus.UpComing, KX_ServerLayer.bUseUpcomingLeagues_KX);

    /// <summary>
    /// Refills and returns the same list object on each read, so a list taken earlier changes under
    /// its holder, and reading the property again inside a foreach over it breaks the loop. Copy it
    /// to keep it. With eligibleOnly set, leagues the player is not eligible for are left out.
    /// </summary>
    List<KX_League> Fill(ref List<KX_League>? reused, KX_LeagueStatus wanted, bool eligibleOnly)
    {
        reused ??= [];
        reused.Clear();
        if (leagueList != null)
            for (int i = 0; i < leagueList.Count; i++)
            {
                var l = leagueList[i];
                if (l.Status == wanted && (!eligibleOnly || l.bIsEligible)) reused.Add(l);
            }
        return reused;
    }

    public void Clear()
    {
        // The leagues themselves are emptied too, so code still holding one sees it without
        // configuration and with status None.
        if (leagueList != null) foreach (var l in leagueList) l.Clear();
        leagueList?.Clear(); leagueList = null;
        Ids?.Clear(); Ids = null;
        tempRunningLeagues?.Clear(); tempRunningLeagues = null;
        tempUpComingLeagues?.Clear(); tempUpComingLeagues = null;
        count = 0;
    }

    /// <summary>A collection read back from its JSON form, one league per id in the order written; null for other text.</summary>
    public static KX_Leagues? Create(string? json)
    {
        if (!RecordJson.IsOfType(json, TypeName) || RecordJson.Object(json) is not { } o) return null;
        var leagues = new KX_Leagues { Ids = [] };
        if (o.TryGetValue("leagueList", out var list) && list.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var e in list.EnumerateArray())
                if (KX_League.Create(e.GetRawText()) is { } l && !leagues.Ids.Contains(l.id))
                {
                    // For a repeated id the first league stays. Adding to both lists together
                    // keeps their positions paired.
                    leagues.leagueList!.Add(l);
                    leagues.Ids.Add(l.id);
                }
        leagues.count = leagues.leagueList!.Count;
        return leagues;
    }

    public Dictionary<string, object?>? ToDictionary() => RecordJson.ToDictionary(ToJson());

    public string ToJson()
    {
        count = leagueList?.Count ?? 0;
        return RecordJson.Write(w =>
        {
            w.WriteString("type", type);
            w.WriteNumber("count", count);
            w.WriteStartArray("leagueList");
            // A league's ToJson is finished JSON, so it is embedded raw; written as a string it
            // would come out quoted and escaped.
            if (leagueList != null) foreach (var l in leagueList) w.WriteRawValue(l.ToJson());
            w.WriteEndArray();
        });
    }
}

/// <summary>The group (segment) the player or his clan was placed in, with its members.</summary>
public sealed class KX_LeagueGroup
{
    public string? id, leagueId;
    public bool bIsFull, bIsUserBased, bIsClanBased;
    public DateTime createdAt = DateTime.MinValue;
    public List<KX_Clan>? clanList = [];
    public List<KX_User>? userList = [];

    public static KX_LeagueGroup? Create(NBLeagueSegmentInfo? segmentInfo)
    {
        if (segmentInfo == null) return null;
        var g = new KX_LeagueGroup();
        g.CopyFrom(segmentInfo);
        return g;
    }

    public void CopyFrom(NBLeagueSegmentInfo? s)
    {
        if (s == null) return;
        id = s.segment_id.ToString();
        leagueId = s.event_id ?? "";
        bIsFull = s.is_full;
        createdAt = s.created_at;
        clanList ??= [];
        userList ??= [];
        clanList.Clear();
        userList.Clear();
        if (s.member_type == NBLeagueSegmentInfo.MemberKind.Clan) bIsClanBased = true;
        else if (s.member_type == NBLeagueSegmentInfo.MemberKind.User) bIsUserBased = true;
        // Members must match the group's kind: maps for clans, NBUser for users. Users whose
        // "username" attribute is missing or empty are dropped, so Count can be lower than the
        // number of members sent.
        foreach (var m in s.members)
        {
            if (bIsClanBased && m is Dictionary<string, object?> clan && KX_Clan.Create(clan) is { } c) clanList.Add(c);
            else if (bIsUserBased && m is NBUser u && u.attribs.TryGetValue("username", out var n) && !string.IsNullOrEmpty(n) && KX_User.Create(u) is { } ku)
                userList.Add(ku);
        }
    }

    public int Count => bIsUserBased ? userList?.Count ?? 0 : clanList?.Count ?? 0;

    /// <summary>
    /// Drops only the member lists; the ids and flags stay. CopyFrom creates the lists again, and
    /// Count gives 0 until then.
    /// </summary>
    public void Clear()
    {
        clanList?.Clear(); clanList = null;
        userList?.Clear(); userList = null;
    }
}
