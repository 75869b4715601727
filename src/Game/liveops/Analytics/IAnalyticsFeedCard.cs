namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>The home screen's feed card; its news-feed record, or null.</summary>
public interface IAnalyticsFeedCard
{
    NewsFeed? newFeed { get; }
}
