namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>One inbox entry, or the inbox screen's message item built on one.</summary>
public interface IAnalyticsInboxEntry
{
    long RewardId { get; }
    bool IsRewardVisited();
    void SetIsRewardVisited(bool visited);
}
