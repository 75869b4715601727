using System.Text.Json.Serialization;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Liveops.News;

/// <summary>The news-feed service's reply: status, error, the new or changed cards and the ids of deleted cards.</summary>
public sealed class ServerResponse
{
    public bool isError;
    public int errorCode;
    public string status = "";
    public string errorMsg = "";
    public List<NewsFeed>? newsFeeds;
    public List<int>? deletedNewsFeed;

    public ServerResponse() { }

    /// <summary>Reads the reply text; an empty or unreadable text leaves the defaults and no lists.</summary>
    public ServerResponse(string? json)
    {
        var read = KXJsonHelper.Deserialize<ServerResponse>(json);
        if (read == null) return;
        isError = read.isError;
        errorCode = read.errorCode;
        status = read.status ?? "";
        errorMsg = read.errorMsg ?? "";
        newsFeeds = read.newsFeeds;
        deletedNewsFeed = read.deletedNewsFeed;
    }

    // Not written: the layer's case-insensitive names would collide with the fields.
    [JsonIgnore] public List<NewsFeed>? NewsFeeds => newsFeeds;
    [JsonIgnore] public List<int>? DeletedNewsFeed => deletedNewsFeed;

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}
