using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The analytics reporters' view of the menu: the navigation bar's badge counts, the header's inbox badge and the
/// inbox the loading's refresh asks. Set when the navigation bar is made; read at the moment of each report.
/// </summary>
public static class MenuAnalytics
{
    static readonly MenusView Menus = new();
    static readonly InboxView Inbox = new();

    public static void Install()
    {
        AnalyticsWorld.Menus = Menus;
        AnalyticsWorld.Inbox = Inbox;
    }

    sealed class MenusView : IAnalyticsMenus
    {
        // The analytics menus carry the navigation states' values.
        public int GetBadgeCount(AnalyticsMenu menu) =>
            UIManager.Instance?.GetPanelNavigation() is PanelMenuNavigation nav ? nav.GetBadgeCount((PanelMenuNavigation.NavigationState)(int)menu) : 0;

        public int PlayerPanelInboxBadgeCount => UIManager.Instance?[UIPanelId.MenuPlayer] is PanelMenuPlayer header ? header.InboxBadgeCount : 0;
    }

    sealed class InboxView : IAnalyticsInbox
    {
        public void RefreshServerInboxData(Action onDone, bool shouldAssignImages, string language, long currentTimeMillis) =>
            Liveops.Inbox.Inbox.RefreshServerInboxData((_, _) => onDone(), shouldAssignImages, language, currentTimeMillis);

        public void GetRewardList(Action<IReadOnlyList<IAnalyticsInboxEntry>?> callback) =>
            Liveops.Inbox.Inbox.GetRewardList(list => callback(list?.Select(r => (IAnalyticsInboxEntry)new Entry(r)).ToList()));

        public IReadOnlyList<IAnalyticsInboxEntry> ToUIMessages(IReadOnlyList<IAnalyticsInboxEntry> entries, bool onlyRewards) =>
            entries.OfType<Entry>().Select(e => e.Record).ToUIMessages(onlyRewards);
    }

    /// <summary>An inbox record as the reporters count it.</summary>
    sealed class Entry(Reward record) : IAnalyticsInboxEntry
    {
        public Reward Record { get; } = record;
        public long RewardId => Record.rewardId;
        public bool IsRewardVisited() => Record.IsRewardVisited();
        public void SetIsRewardVisited(bool visited) => Record.SetIsRewardVisited(visited);
    }
}
