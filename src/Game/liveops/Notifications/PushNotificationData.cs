using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Liveops.Notifications;

/// <summary>One notification as the push plug-in exchanges it: a JSON object keyed by the field names.</summary>
public sealed class PushNotificationData
{
    public int pnid;
    public string? url;
    public string? pushData;
    public string? title;
    public string? message;
    public string? imageUrl;
    public string? msgToShare;
    public string? linkToShare;
    public string? channelName;
    public bool isLocalNotification;
    public bool isOpenedFromPush;

    [JsonIgnore] public string? DataForDeveloper => pushData;
    [JsonIgnore] public bool IsLocalNotification => isLocalNotification;

    /// <summary>None for an empty text; otherwise the JSON array's records.</summary>
    public static List<PushNotificationData>? ParseJson(string? json) =>
        string.IsNullOrEmpty(json) ? null : KXJsonHelper.Deserialize<List<PushNotificationData>>(json);

    /// <summary>
    /// The fields, then the two read-only members the plug-in's readers expect. They are added by hand: the layer's
    /// case-insensitive JSON settings see "IsLocalNotification" and "isLocalNotification" as one name.
    /// </summary>
    public string ToJsonString()
    {
        if (JsonNode.Parse(KXJsonHelper.Serialize(this, KXJsonHelper.readerSettings) ?? "{}") is not JsonObject o) return "";
        o["DataForDeveloper"] = DataForDeveloper;
        o["IsLocalNotification"] = IsLocalNotification;
        return o.ToJsonString(KXJsonHelper.readerSettings);
    }

    public override string ToString() => ToJsonString();
}
