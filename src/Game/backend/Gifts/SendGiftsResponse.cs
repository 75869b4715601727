namespace Qorvanguard.Game.Backend;

public sealed class SendGiftsResponse(SendGiftsRequest of) : GiftCallResponse(of);
