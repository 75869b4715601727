namespace Qorvanguard.Game.Backend;

/// <summary>GET "gifts/{mode}/{id}/list": its fields are added when it is made, and it is sent by the frame's own Execute.</summary>
public sealed class ListGiftsRequest : GiftCallRequest
{
    internal ListGiftsRequest(NBUser user, string? TAG) : base(Kind.List, REQ_TYPE.HTTP_GET, "gifts/" + user.Path + "/list", user, null, null, null, false, TAG) { }
    private protected override GiftCallResponse MakeResponse() => new ListGiftsResponse(this);
}
