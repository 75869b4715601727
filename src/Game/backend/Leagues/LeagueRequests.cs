/*
 * Asks the backend for league lists, league details and joins, and turns each reply into one
 * league event. Each request builds its address in GetURL; its ProcessResponse passes the reply to
 * a paired response object, whose Parse reads it and raises the success or failure event with the
 * request's tag. Readers signal a bad shape with FormatException, which Parse turns into the
 * failure event, so no partly read result is handed out.
 */
using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.Game.Backend;

/// <summary>GET "leagues/{mode}/{id}/running" or ".../future" ("start", "limit"): {"count","leagues"}.</summary>
public sealed class LeagueListRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly bool future;

    /// <summary>
    /// Only a future list carries paging fields; for a running list start and limit are ignored.
    /// </summary>
    public LeagueListRequest(NBUser user, bool future, uint start, uint limit, string? TAG) : base(future ? "leagues/{0}/{1}/future" : "leagues/{0}/{1}/running", TAG)
    {
        this.user = user;
        this.future = future;
        if (!future) return;
        AddField("start", start.ToString(CultureInfo.InvariantCulture));
        AddField("limit", limit.ToString(CultureInfo.InvariantCulture));
    }

    public override string GetURL() => "leagues/" + user.Path + (future ? "/future" : "/running");

    public override bool ProcessResponse(string? output)
    {
        new LeagueListResponse(this).Parse(output);
        return true;
    }
}

/// <summary>
/// A league list. A count below 1 is a success with no league (a player without a league must not wait for an
/// answer); an unreadable list is the failure event (-20).
/// </summary>
public sealed class LeagueListResponse(LeagueListRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (LeagueListRequest)request;
        string ok = r.future ? "OnFutureLeaguesRetrieved" : "OnRunningLeaguesRetrieved";
        string failed = r.future ? "OnFutureLeaguesRequestFailed" : "OnRunningLeaguesRequestFailed";
        if (!ParseOrFail(output, Nimbrel.Events.Leagues.RaiseEvent, failed)) return;
        var leagues = new List<NBLeague>();
        try
        {
            // The count must be a JSON whole number: 2 passes, while 2.0 or "2" fails the whole
            // reply.
            if (!raw_data!.TryWhole("count", out var count)) throw new FormatException("\"count\" is a required whole number");
            // The count only decides whether the list is read and is not compared with its length.
            // {"count":0} succeeds with an empty list even without "leagues", while {"count":1}
            // without it fails.
            if (count >= 1)
                foreach (var item in raw_data!.List("leagues") ?? throw new FormatException("\"leagues\" is a required list"))
                {
                    var league = NBLeague.Zeroed();
                    // NBLeague is a struct, so it must be filled before it is added; the list
                    // stores a copy that later updates of this local would not reach.
                    league.update(item);
                    leagues.Add(league);
                }
        }
        catch (FormatException)
        {
            // One unreadable league rejects the whole list, including those already read.
            RaiseInvalid(Nimbrel.Events.Leagues.RaiseEvent, failed);
            return;
        }
        // Raised outside the try, so a FormatException thrown by a handler is not reported as an
        // unreadable reply after the success event.
        Nimbrel.Events.Leagues.RaiseEvent(ok, leagues, r.TAG);
    }
}

/// <summary>GET "leagues/{league id}": {"league"}.</summary>
public sealed class LeagueDetailsRequest(string league_id, string? TAG) : BaseRequest("leagues/{0}", TAG)
{
    public readonly string league_id = league_id;

    public override string GetURL() => "leagues/" + NBUrl.EscapeSegment(league_id);

    public override bool ProcessResponse(string? output)
    {
        new LeagueDetailsResponse(this).Parse(output);
        return true;
    }
}

/// <summary>
/// Unlike the list, this reply must hold a league: an absent, null or non-object "league" ends in
/// the failure event.
/// </summary>
public sealed class LeagueDetailsResponse(LeagueDetailsRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Leagues.RaiseEvent, "OnLeagueDetailsRetrievalFailed")) return;
        var league = NBLeague.Zeroed();
        try { league.Update(raw_data!.Map("league") ?? throw new FormatException("\"league\" is a required object")); }
        catch (FormatException)
        {
            RaiseInvalid(Nimbrel.Events.Leagues.RaiseEvent, "OnLeagueDetailsRetrievalFailed");
            return;
        }
        Nimbrel.Events.Leagues.RaiseEvent("OnLeagueDetailsRetrieved", league, request.TAG);
    }
}

/// <summary>POST "leagues/{league id}/join": as a user ("mode", "id"), or for a group ("groups:clan", its 32-hex id, "caller").</summary>
public sealed class LeagueJoinRequest : DeferredFieldsRequest
{
    /// <summary>
    /// A struct copy: later changes to the caller's scalar fields, such as the league id, do not
    /// reach this request or its event.
    /// </summary>
    public readonly NBLeague league;
    public readonly NBUser? user;
    /// <summary>
    /// Each constructor sets either user alone or group together with caller; AddFields relies on
    /// this when it picks the form by testing group for null.
    /// </summary>
    public readonly NBUserGroup? group;
    public readonly NBUser? caller;

    public LeagueJoinRequest(NBLeague league, NBUser user, string? TAG) : base(REQ_TYPE.HTTP_POST, "leagues/{0}/join", TAG)
    {
        this.league = league;
        this.user = user;
    }

    public LeagueJoinRequest(NBLeague league, NBUserGroup group, NBUser caller, string? TAG) : base(REQ_TYPE.HTTP_POST, "leagues/{0}/join", TAG)
    {
        this.league = league;
        this.group = group;
        this.caller = caller;
    }

    public override string GetURL() => "leagues/" + NBUrl.EscapeSegment(league.league_id) + "/join";

    protected override void AddFields()
    {
        if (group is null)
        {
            AddField("mode", user!.mode);
            AddField("id", user.id);
            return;
        }
        AddField("mode", "groups:" + group.GroupType);
        AddField("id", group.IdToString());
        // The caller travels as JSON text inside one field: mode "user" and id "7" give
        // {"mode":"user","id":"7"}.
        AddField("caller", JsonSerializer.Serialize(new Dictionary<string, string?> { ["mode"] = caller!.mode, ["id"] = caller.id }));
    }

    public override bool ProcessResponse(string? output)
    {
        new LeagueJoinResponse(this).Parse(output);
        return true;
    }
}

public sealed class LeagueJoinResponse(LeagueJoinRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (LeagueJoinRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.Leagues.RaiseEvent, "OnLeagueJoinFailed")) return;
        NBLeagueSegmentInfo? segment = null;
        try
        {
            // The segment is optional: if it is absent, null or not an object, the join still
            // succeeds with a null segment. An object that is present but malformed fails instead.
            if (raw_data!.Map("segment") is { } s)
            {
                segment = new NBLeagueSegmentInfo();
                segment.update(s);
            }
        }
        catch (FormatException)
        {
            RaiseInvalid(Nimbrel.Events.Leagues.RaiseEvent, "OnLeagueJoinFailed");
            return;
        }
        Nimbrel.Events.Leagues.RaiseEvent("OnLeagueJoined", r.league, segment, r.TAG);
    }
}
