using System.Globalization;

namespace Qorvanguard.Game.Backend;

public enum LobbyFilter { LEVEL = 0, RP = 1, XP = 2 }

/// <summary>
/// GET "lobby/{mode}/{id}/random": "compare", "delta", "epsilon", "limit", "exclude_friends", "online_only" when
/// set, then each custom query under its own key. One try with a long time-out: the draw may take the server a while.
/// </summary>
public sealed class RandomOppnSearchRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly LobbyFilter filter;

    public RandomOppnSearchRequest(NBUser user, LobbyFilter filter, float delta, float epsilon, int limit, bool exclude_friends, bool online_only,
        IDictionary<string, string>? custom_queries, string? TAG) : base("lobby/{0}/{1}/random", TAG)
    {
        this.user = user;
        this.filter = filter;
        retry_count = 1;
        connect_timeout = 60;
        AddField("compare", filter.ToString().ToLowerInvariant());
        AddField("delta", delta.ToString(CultureInfo.InvariantCulture));
        AddField("epsilon", epsilon.ToString(CultureInfo.InvariantCulture));
        AddField("limit", limit.ToString(CultureInfo.InvariantCulture));
        AddField("exclude_friends", exclude_friends ? "1" : "0");
        if (online_only) AddField("online_only", "1");
        if (custom_queries != null)
            foreach (var (k, v) in custom_queries) AddField(k, v);
    }

    public override string GetURL() => "lobby/" + user.Path + "/random";

    public override bool ProcessResponse(string? output)
    {
        new RandomOppnSearchResponse(this).Parse(output);
        return true;
    }
}
