namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>A running quest: its key, progress in percent (at most 100) and state value (CLAIM 3, SKIPPED 5 among them).</summary>
public interface IAnalyticsQuest
{
    string QuestKey { get; }
    float Progress { get; }
    int State { get; }
}
