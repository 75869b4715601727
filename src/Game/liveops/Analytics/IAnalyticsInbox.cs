namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>The inbox as the post-loading refresh uses it; the default has no entries and answers at once.</summary>
public interface IAnalyticsInbox
{
    void RefreshServerInboxData(Action onDone, bool shouldAssignImages, string language, long currentTimeMillis) => onDone();
    void GetRewardList(Action<IReadOnlyList<IAnalyticsInboxEntry>?> callback) => callback([]);
    /// <summary>The inbox screen's items of the entries: newest first, no expired entries, only rewards when asked.</summary>
    IReadOnlyList<IAnalyticsInboxEntry> ToUIMessages(IReadOnlyList<IAnalyticsInboxEntry> entries, bool onlyRewards) => [];
}
