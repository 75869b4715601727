using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>GET "notifications/{mode}/{id}" with "limit" and "ack", the last message id received so far.</summary>
public sealed class NotificationRequest : BaseRequest
{
    public readonly NBUser user;

    public NotificationRequest(NBUser user, int limit, long ack, string? TAG) : base("notifications/{0}/{1}", TAG)
    {
        this.user = user;
        AddField("limit", limit.ToString(CultureInfo.InvariantCulture));
        AddField("ack", ack.ToString(CultureInfo.InvariantCulture));
    }

    public override string GetURL() => "notifications/" + user.Path;

    public override bool ProcessResponse(string? output)
    {
        new NotificationResponse(this).Parse(output);
        return true;
    }
}
