namespace Qorvanguard.Game.Backend;

/// <summary>POST "gifts/{mode}/{id}/request/reply".</summary>
public sealed class GiftReplyRequest : GiftCallRequest
{
    internal GiftReplyRequest(NBGiftRequest request, NBUser respondent, IList<NBGiftItem>? items, bool accept, string? TAG)
        : base(Kind.Reply, REQ_TYPE.HTTP_POST, "gifts/" + respondent.Path + "/request/reply", respondent, request, items, null, accept, TAG) { }
    private protected override GiftCallResponse MakeResponse() => new GiftReplyResponse(this);
}
