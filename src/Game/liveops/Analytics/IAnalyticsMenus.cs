namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>What the reporters read of the navigation bar and the player header.</summary>
public interface IAnalyticsMenus
{
    /// <summary>The badge count kept for the menu; 0 when none was set.</summary>
    int GetBadgeCount(AnalyticsMenu menu) => 0;
    int PlayerPanelInboxBadgeCount => 0;
}
