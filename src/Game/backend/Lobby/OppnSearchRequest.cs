using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>GET "lobby/{mode}/{id}": "compare", "delta" (seven significant digits), "start" and "limit"; a page of opponents and the user's friends.</summary>
public sealed class OppnSearchRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly LobbyFilter filter;
    public readonly float delta;
    public readonly int start, limit;

    public OppnSearchRequest(NBUser user, LobbyFilter filter, float delta, int start, int limit, string? TAG) : base("lobby/{0}/{1}", TAG)
    {
        this.user = user;
        this.filter = filter;
        this.delta = delta;
        this.start = start;
        this.limit = limit;
        AddField("compare", filter.ToString().ToLowerInvariant());
        AddField("delta", delta.ToString("G7", CultureInfo.InvariantCulture));
        AddField("start", start.ToString(CultureInfo.InvariantCulture));
        AddField("limit", limit.ToString(CultureInfo.InvariantCulture));
    }

    public override string GetURL() => "lobby/" + user.Path;

    public override bool ProcessResponse(string? output)
    {
        new OppnSearchResponse(this).Parse(output);
        return true;
    }
}

/// <summary>
/// {"all":{"data":[…]},"friends":{"data":[…]}}: the opponents read as the random draw's, the friends as friend
/// entries. A reply without either list is the failure event (-20), so the caller is never left without an answer.
/// </summary>
public sealed class OppnSearchResponse(OppnSearchRequest of) : BaseResponse(of)
{
    const string Failed = "OnOppnSearchFailed";

    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Lobby.RaiseEvent, Failed)) return;
        if (raw_data!.Map("all")?.List("data") is not { } all || raw_data!.Map("friends")?.List("data") is not { } friendData)
        {
            RaiseInvalid(Nimbrel.Events.Lobby.RaiseEvent, Failed);
            return;
        }
        var users = new List<NBUser>();
        foreach (var item in all)
            if (item is Dictionary<string, object?> entry && RandomOppnSearchResponse.ParseOppn(entry) is { } u) users.Add(u);
        var friends = new List<NBFriend>();
        foreach (var item in friendData)
        {
            if (item is not Dictionary<string, object?> entry) continue;
            try { friends.Add(NBFriend.Read(entry, of.user)); }
            catch (FormatException e) { Qorvanguard.Engine.EngineLog.Warning("Opponent search: a friend entry was skipped: " + e.Message); }
        }
        Nimbrel.Events.Lobby.RaiseEvent("OnOppnsFound", users, friends, request.TAG);
    }
}
