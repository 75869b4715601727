namespace Qorvanguard.Game.Liveops.News;

/// <summary>Two cards are the same card when their ids are equal.</summary>
public sealed class NewsFeedComparer : IEqualityComparer<NewsFeed>
{
    public static readonly NewsFeedComparer Instance = new();

    public bool Equals(NewsFeed? x, NewsFeed? y) => ReferenceEquals(x, y) || (x != null && y != null && x.feedId == y.feedId);

    public int GetHashCode(NewsFeed obj) => obj.feedId;
}
