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
}
