using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>POST "notifications/{mode}/{id}/post" to the receiver: "msg", "badge", "sound", "push", "push_only", then the custom fields under "custom:".</summary>
public sealed class PostNotificationRequest : BaseRequest
{
    public readonly NBUser receiver;

    public PostNotificationRequest(NBUser receiver, string msg, IEnumerable<KeyValuePair<string, string?>>? custom_data, string? badge, string? sound, int push,
        bool push_only, string? TAG) : base(REQ_TYPE.HTTP_POST, "notifications/{0}/{1}/post", TAG)
    {
        this.receiver = receiver;
        AddField("msg", msg);
        if (badge != null) AddField("badge", badge);
        if (sound != null) AddField("sound", sound);
        AddField("push", push.ToString(CultureInfo.InvariantCulture));
        if (push_only) AddField("push_only", "1");
        foreach (var (name, value) in custom_data ?? [])
            AddField(name.StartsWith("custom:", StringComparison.Ordinal) ? name : "custom:" + name, value);
    }

    public override string GetURL() => "notifications/" + receiver.Path + "/post";

    public override bool ProcessResponse(string? output)
    {
        new PostNotificationResponse(this).Parse(output);
        return true;
    }
}
