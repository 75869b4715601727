/*
 * Install hands the reporters one stateless view whose properties ask the facade again on each
 * read, so a later login shows without another Install.
 */
using Qorvanguard.Game.Liveops.Analytics;

namespace Qorvanguard.Game.Online;

/// <summary>The analytics reporters' view of the online facade: its login and the logged-in player's social account.</summary>
public static class OnlineAnalytics
{
    static readonly View Online = new();

    public static void Install() => AnalyticsWorld.Online = Online;

    sealed class View : IAnalyticsOnline
    {
        public bool HasFacade => KX_AsyncMultiplayer.Instance is not null;
        public bool IsLoginCreated => KX_AsyncMultiplayer.IsLoginCreated;
        public bool IsNewUser => KX_AsyncMultiplayer.IsNewProfile;
        public string UserName => KX_AsyncMultiplayer.UserName ?? "";
        public string Name => KX_AsyncMultiplayer.DisplayName ?? "";
        public string FbId => KX_AsyncMultiplayer.Instance?.CurrentPlayer?.FB_ID ?? "";
        /// <summary>
        /// The email is given only while the player counts as FB-linked; no player, no link or a
        /// null email gives "".
        /// </summary>
        public string FbEmail => KX_AsyncMultiplayer.Instance?.CurrentPlayer is { IsFBLinked: true } p ? p.email ?? "" : "";
    }
}
