using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>GET "profile/{mode}/{id}/history" with "start", "limit" and "order".</summary>
public sealed class HistoryRequest : BaseRequest
{
    public readonly NBUser user;

    public HistoryRequest(NBUser user, uint start, uint limit, SortOrder order, string? TAG) : base("profile/{0}/{1}/history", TAG)
    {
        this.user = user;
        AddField("start", start.ToString(CultureInfo.InvariantCulture));
        AddField("limit", limit.ToString(CultureInfo.InvariantCulture));
        AddField("order", order == SortOrder.SORT_DESC ? "desc" : "asc");
    }

    public override string GetURL() => "profile/" + user.Path + "/history";

    public override bool ProcessResponse(string? output)
    {
        new HistoryResponse(this).Parse(output);
        return true;
    }
}
