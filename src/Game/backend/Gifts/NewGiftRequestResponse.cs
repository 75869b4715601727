namespace Qorvanguard.Game.Backend;

public sealed class NewGiftRequestResponse(NewGiftRequest of) : GiftCallResponse(of);
