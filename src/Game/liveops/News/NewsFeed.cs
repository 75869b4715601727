using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.News;

/// <summary>
/// One card of the news-feed service, as the service sends it and as the local list file keeps it (member names
/// are the field names). Its images live in the news-feed folder under the MD5 of their addresses.
/// </summary>
public sealed class NewsFeed
{
    public int feedId;
    public int position;
    public string? feedVersion;
    public string? feedName;
    public string? urlThumbnail;
    public string? urlBanner;
    public string? urlPreview;
    public string? callOfAction;
    public string? language;
    public bool isExternalURL;
    public bool isNew;
    public bool isConditional;
    public bool isDeleted;
    public bool isChangedOnServer;
    public bool canShow = true;

    public NewsFeed() { }

    public NewsFeed(NewsFeed? source) => DeepClone(source);

    /// <summary>Copies every field of the source; a missing source leaves this card as it is.</summary>
    public void DeepClone(NewsFeed? source)
    {
        if (source == null) return;
        feedId = source.feedId;
        position = source.position;
        feedVersion = source.feedVersion;
        feedName = source.feedName;
        urlThumbnail = source.urlThumbnail;
        urlBanner = source.urlBanner;
        urlPreview = source.urlPreview;
        callOfAction = source.callOfAction;
        language = source.language;
        isExternalURL = source.isExternalURL;
        isNew = source.isNew;
        isConditional = source.isConditional;
        isDeleted = source.isDeleted;
        isChangedOnServer = source.isChangedOnServer;
        canShow = source.canShow;
    }

    /// <summary>Sets the flag here and on the current list's card of the same id, and saves the list.</summary>
    public void SetCanShowFlag(bool value)
    {
        canShow = value;
        var list = NewsFeedManager.finalList;
        if (list != null)
            foreach (var card in list)
                if (card.feedId == feedId) card.canShow = value;
        NewsFeedManager.SaveNewsFeedDataToLocalStorage();
    }

    /// <summary>Starts the downloads of the banner, preview and thumbnail that are not on disk yet.</summary>
    public void DownloadImages()
    {
        foreach (var url in new[] { urlBanner, urlPreview, urlThumbnail })
            if (!string.IsNullOrEmpty(url)) KXEngineManager.StartRoutine(DownloadImage(url));
    }

    /// <summary>The image file of an address; the empty text when no MD5 can be made of it.</summary>
    public static string GetFilePath(string? url)
    {
        var md5 = Util.GenerateMD5FromString(url);
        if (string.IsNullOrEmpty(md5))
        {
            Debug.Log("NewsFeed.DownloadImage()->>Unable to create md5 from url: " + url);
            return "";
        }
        return NewsFeedManager.GetNewsFeedFolderPath() + "/" + md5;
    }

    public Texture? GetThumbnailImage(bool highQuality, bool shouldCompress)
    {
        var path = GetFilePath(urlThumbnail);
        return path.Length == 0 ? null : NewsFeedManager.Thumbnail(path);
    }

    static IEnumerator DownloadImage(string url)
    {
        var path = GetFilePath(url);
        if (path.Length == 0)
        {
            Debug.Log("NewsFeed.DownloadImage()->>Unable to download file FilePath is Null Or Empty");
            yield break;
        }
        Debug.Log("NewsFeed.DownloadImage()->>FilePath: " + path);
        if (File.Exists(path))
        {
            Debug.Log("NewsFeed.DownloadImage()->>File Already Exist, will not downlaod file");
            yield break;
        }
        var request = WebRequest.Get(url);
        try
        {
            yield return request.Send();
            if (request.Error == null)
            {
                bool saved = Util.WriteFile(path, request.Data, "KX_Util->>WriteFile_Bytes->>");
                Debug.Log("NewsFeed.DownloadImage()->>FileSaved for Url: " + url + ", result: " + (saved ? "True" : "False"));
            }
            else Debug.Log("NewsFeed.DownloadImage()->>Error in downloading file, Error: " + request.Error);
        }
        finally { request.Dispose(); }
    }

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}
