using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>
    /// Asks for a page of the gift requests waiting for the player (oldest first). Sent only while gifting is on,
    /// a player is logged in and the network answers; a request refused by a later guard is not counted.
    /// </summary>
    public void GetPendingGiftRequests(int start, int limit, string? tag)
    {
        if (!KX_ServerLayer.IsGiftingEnabled || string.IsNullOrEmpty(player?.userName)) return;
        if (!InitialCheck(tag, false)) return;
        GetUser(KX_Login_Type.UserName, player.userName)!.ListGiftRequests(start, limit, SortOrder.SORT_ASC, tag);
    }

    /// <summary>Asks for a page of the player's friends with the filter (Playing: registered, NonPlaying: not registered, else all).</summary>
    public void GetFriendList(KX_Friend_Status status, int start, int limit, string? tag)
    {
        if (string.IsNullOrEmpty(player?.userName) || !InitialCheck(tag, false)) return;
        var filter = status switch { KX_Friend_Status.Playing => SocialFilterMode.REGISTERED, KX_Friend_Status.NonPlaying => SocialFilterMode.UNREGISTERED, _ => SocialFilterMode.ALL };
        GetUser(KX_Login_Type.UserName, player.userName)!.FetchFriends(filter, start, limit, tag);
    }
}
