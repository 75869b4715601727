namespace Qorvanguard.Game.Backend.Nimbrel.Internal.Modules.Gifts;

/// <summary>The gifts module's two static calls: the listing of a user's gift requests and gifts sent outright.</summary>
public static class Manager
{
    public static void FetchGiftRequests(NBUser user, int start, int limit, SortOrder ordering, string? TAG) =>
        GiftCallRequest.List(user, start, limit, ordering, TAG).Execute();

    public static void SendGifts(NBUser sender, IList<NBGiftItem>? items, IList<NBUser>? users, string? TAG) =>
        GiftCallRequest.Send(sender, items, users, TAG).Execute();
}
