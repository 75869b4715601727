namespace Qorvanguard.Game.Backend;

/// <summary>POST "gifts/{mode}/{id}/send".</summary>
public sealed class SendGiftsRequest : GiftCallRequest
{
    internal SendGiftsRequest(NBUser sender, IList<NBGiftItem>? items, IList<NBUser>? users, string? TAG)
        : base(Kind.Send, REQ_TYPE.HTTP_POST, "gifts/" + sender.Path + "/send", sender, null, items, users, false, TAG) { }
    private protected override GiftCallResponse MakeResponse() => new SendGiftsResponse(this);
}
