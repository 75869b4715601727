namespace Qorvanguard.Game.Backend;

public sealed class ListGiftsResponse(ListGiftsRequest of) : GiftCallResponse(of);
