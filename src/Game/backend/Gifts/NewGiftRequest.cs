namespace Qorvanguard.Game.Backend;

/// <summary>POST "gifts/{mode}/{id}/request/new".</summary>
public sealed class NewGiftRequest : GiftCallRequest
{
    internal NewGiftRequest(NBUser sender, IList<NBGiftItem>? items, string? TAG)
        : base(Kind.New, REQ_TYPE.HTTP_POST, "gifts/" + sender.Path + "/request/new", sender, null, items, null, false, TAG) { }
    private protected override GiftCallResponse MakeResponse() => new NewGiftRequestResponse(this);
}
