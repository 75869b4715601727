namespace Qorvanguard.Game.Backend;

public sealed class GiftReplyResponse(GiftReplyRequest of) : GiftCallResponse(of);
