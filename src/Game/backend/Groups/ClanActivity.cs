using System.Collections;
using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using ClanHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan;

namespace Qorvanguard.Game.Backend;

/// <summary>GET "groups/clan/{id}/activities": "start" and "limit", then "since" (Unix seconds, inclusive) only when not 0.</summary>
public sealed class ClanActivityFeedRequest(NBClan clan, ulong since_ts, uint start, uint limit, string? TAG)
    : BaseActivityFeedRequest("groups/clan/{0}/activities", null, start, limit, TAG)
{
    public readonly NBClan clan = clan;
    public readonly ulong since_ts = since_ts;
    /// <summary>Set on the poll's own fetches, whose answers move the poll's window.</summary>
    internal bool fromPoll;

    public override void populate_fields()
    {
        base.populate_fields();
        if (since_ts != 0) AddField("since", since_ts.ToString(CultureInfo.InvariantCulture));
    }

    public override string GetURL() => "groups/clan/" + clan.IdToString() + "/activities";

    protected override (string Ok, string Failed) EventNames => ("OnClanActivityFeedRetrieved", "OnClanActivityFeedFailed");

    public override bool ProcessResponse(string? output)
    {
        new ClanActivityFeedResponse(this).Parse(output);
        return true;
    }
}

public sealed class ClanActivityFeedResponse(ClanActivityFeedRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, ClanHub.RaiseEvent, "OnClanActivityFeedFailed")) return;
        List<NBActivityRecord> records;
        try { records = BaseActivityFeedResponse.ParseActivityRecords(raw_data!); }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            EngineLog.Warning("Clan activity feed unreadable: " + e.Message);
            RaiseInvalid(ClanHub.RaiseEvent, "OnClanActivityFeedFailed");
            return;
        }
        if (of.fromPoll) records = ClanActivityManager.Received(of, records);
        ClanHub.RaiseEvent("OnClanActivityFeedRetrieved", of.clan, records, of.TAG);
    }
}

/// <summary>POST "groups/clan/{id}/activities": "mode", "id", "type" upper-cased, "extra_data" and "scopes" when given.</summary>
public sealed class ClanActivityPostRequest : DeferredFieldsRequest
{
    public readonly NBUser sender;
    public readonly NBClan clan;

    public ClanActivityPostRequest(NBUser sender, NBClan clan, string activity_type, IList<NBActivityRecord.Scopes>? scopes, Dictionary<string, object?>? extra_data, string? TAG)
        : base(REQ_TYPE.HTTP_POST, "groups/clan/{0}/activities", TAG)
    {
        this.sender = sender;
        this.clan = clan;
        pending.Add(new("mode", sender.mode));
        pending.Add(new("id", sender.id));
        pending.AddRange(ActivityFields(activity_type, scopes, extra_data));
    }

    /// <summary>The post's own fields: the type in upper case, then the extra data and the scope names when given.</summary>
    internal static IEnumerable<KeyValuePair<string, string?>> ActivityFields(string activity_type, IList<NBActivityRecord.Scopes>? scopes, Dictionary<string, object?>? extra_data)
    {
        yield return new("type", activity_type.ToUpperInvariant());
        if (extra_data != null) yield return new("extra_data", JsonSerializer.Serialize(extra_data));
        if (scopes != null) yield return new("scopes", string.Join(",", scopes.Select(s => s.ToString().ToLowerInvariant())));
    }

    public override string GetURL() => "groups/clan/" + clan.IdToString() + "/activities";

    public override bool ProcessResponse(string? output)
    {
        new ClanActivityPostResponse(this).Parse(output);
        return true;
    }
}

public sealed class ClanActivityPostResponse(ClanActivityPostRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, ClanHub.RaiseEvent, "OnClanActivityPostFailed")) return;
        ClanHub.RaiseEvent("OnClanActivityPosted", of.sender, of.clan, of.TAG);
    }
}

/// <summary>
/// Polls one clan's activity feed on the manager's object. The window starts at the newest creation time the
/// service has answered with (inclusive), advanced only when a fetch succeeds, and activities already handed out
/// at that second are left out: a failed fetch or a wrong device clock loses none, and none comes twice. The
/// waits are unscaled, so polling goes on while the game is paused.
/// </summary>
public static class ClanActivityManager
{
    static NBClan? _clan;
    static bool _isDone, _isRunning;
    static DateTime? last_seen;
    static readonly HashSet<string> seenAtLast = new(StringComparer.Ordinal);

    public static bool IsRunning => _isRunning;
    public static DateTime? LastSeen => last_seen;

    public static void StartActivityPoll(NBClan clan, DateTime? since, bool onetime, string? TAG)
    {
        _clan = clan;
        last_seen = since;
        seenAtLast.Clear();
        _isDone = false;
        if (_isRunning)
        {
            // The running routine takes the new clan and window; a one-time caller still gets its own answer now.
            if (onetime) Fetch(TAG);
            return;
        }
        if (NBManager.instance is not { IsDestroyed: false } m) return;
        // Marked before the routine's first step, so a second start in the same frame cannot make a second routine.
        _isRunning = true;
        if (m.StartRoutine(MainLoop(onetime, TAG)) == null) _isRunning = false;
    }

    public static void StopActivityPoll() => _isDone = true;

    public static void FetchNextActivities(string? TAG) => Fetch(TAG);

    public static IEnumerator MainLoop(bool onetime, string? TAG)
    {
        while (true)
        {
            if (_isDone) { _isRunning = false; yield break; }
            _isRunning = true;
            if (NBManager.debug_output) EngineLog.Info("firing clan activity fetch request..");
            Fetch(TAG);
            if (onetime) { _isRunning = false; yield break; }
            int interval = Math.Max(1, NBManager.instance?.clanActivityPollConfig.pollInterval ?? 30);
            if (NBManager.debug_output) EngineLog.Info("clan activity loop: sleeing for " + interval + " seconds");
            yield return WaitRealSeconds.For(interval);
        }
    }

    static void Fetch(string? TAG)
    {
        if (_clan == null || NBManager.instance == null) return;
        ulong since = last_seen is { } t ? (ulong)Math.Max(0, Nimbrel.Timer.ConvertToUnixTime(t)) : 0;
        uint size = (uint)Math.Max(1, NBManager.instance.clanActivityPollConfig.pollSize);
        new ClanActivityFeedRequest(_clan, since, 0, size, TAG) { fromPoll = true }.Execute();
    }

    /// <summary>The answer to one of the poll's fetches: what was not handed out before, and the window moved past it.</summary>
    internal static List<NBActivityRecord> Received(ClanActivityFeedRequest request, List<NBActivityRecord> records)
    {
        // An answer for a clan the poll has since left is passed on as it came and moves nothing.
        if (!ReferenceEquals(request.clan, _clan)) return records;
        ulong floor = last_seen is { } t ? (ulong)Math.Max(0, Nimbrel.Timer.ConvertToUnixTime(t)) : 0;
        var fresh = records.Where(r => r.creation_ts > floor || (r.creation_ts == floor && (r.id == null || !seenAtLast.Contains(r.id)))).ToList();
        if (fresh.Count == 0) return fresh;
        ulong newest = fresh.Max(r => r.creation_ts);
        if (newest > floor || last_seen == null)
        {
            seenAtLast.Clear();
            last_seen = DateTime.UnixEpoch.AddSeconds(newest);
        }
        foreach (var r in fresh)
            if (r.creation_ts == newest && r.id != null) seenAtLast.Add(r.id);
        return fresh;
    }

    internal static void OwnerGone() => _isRunning = false;

    /// <summary>Forgets the poll (tests and a new engine host).</summary>
    public static void Reset()
    {
        _clan = null;
        _isDone = _isRunning = false;
        last_seen = null;
        seenAtLast.Clear();
    }
}
