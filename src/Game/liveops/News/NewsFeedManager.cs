using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Network;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.News;

/// <summary>
/// The device's copy of the news feed: asks the service what changed since the local list, removes, merges
/// (reply first), sorts by position, saves, downloads the images and hands the screens copies of the cards they may show.
/// </summary>
public static class NewsFeedManager
{
    public const string FolderName = "/NewsFeedData/";
    public const string ListFileName = "LocalNewsFeedData.txt";
    const long ImageLifetimeMs = 1296000000; // 15 days
    /// <summary>The largest reply the device inflates: far above any card list, far below what would hurt.</summary>
    internal const int MaxInflatedBytes = 4 * 1024 * 1024;

    public delegate void OnNewsFeedUpdateProcessComplete(List<NewsFeed>? list);

    /// <summary>The current list; none until the first successful refresh of the run.</summary>
    public static List<NewsFeed>? finalList;

    internal static void ResetForTests()
    {
        finalList = null;
        lock (Thumbnails) Thumbnails.Clear();
    }

    public static string GetNewsFeedFolderPath() => KXEngineManager.GetKXPluginsDataFolderPath() + FolderName;

    static string ListFilePath => GetNewsFeedFolderPath() + ListFileName;

    public static void Initialize()
    {
        GetUpdatedNewsFeedList(null);
        DeleteNewsFeedImages();
    }

    public static void GetUpdatedNewsFeedList(OnNewsFeedUpdateProcessComplete? callback)
    {
        var local = GetLocalSavedNewsFeeds();
        var watch = Stopwatch.StartNew();
        string body = RequestBody(local);
        string url = ProjectManager.Instance.newsFeedPluginUrl ?? "";
        Debug.LogFormat("NewsFeedManager.Initialize()->>Url: {0}, DataToSend: {1}", url, body);
        // The quiet exchange: the request's own lines are these, with the transport's error text.
        var request = NetworkUtil.WebRequest(url, body, 0, (bytes, header) =>
        {
            var reply = bytes is null ? "" : Encoding.UTF8.GetString(bytes);
            Debug.Log("NewsFeedManager.Initialize()->>Time taken for Server Response(In Millis): " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
            Debug.LogFormat("NewsFeedManager.Initialize()->>isError: {0}, ErrorMessage: {1}", header.error != null ? "True" : "False", header.error ?? "");
            if (KXEngineManager.StartRoutine(RefreshWhenRead(reply, local, callback)) is null) Refresh(Read(reply), local, callback);
        }, "application/json", HTTPMethod.POST);
        // No host to run on: answer at once as a failed request, so the caller is still called back.
        if (KXEngineManager.StartRoutine(request) is null) Refresh(Read(""), local, callback);
    }

    static List<NewsFeed> GetLocalSavedNewsFeeds()
    {
        var path = ListFilePath;
        // A list handed to the background writer and not yet on the disk is read as it will be written.
        if (StoreWriteBehind.Pending(path) is null && !File.Exists(path))
        {
            Debug.Log("NewsFeedManager.GetLocalSavedNewsFeeds()->>File Not Exist, path: " + path);
            return [];
        }
        var text = Util.ReadFile(path, "KX_Util->>ReadFile_String->>");
        if (string.IsNullOrEmpty(text))
        {
            Debug.Log("NewsFeedManager.GetLocalSavedNewsFeeds()->>Llocal Json Data is Null or empty: " + text);
            return [];
        }
        var read = KXJsonHelper.Deserialize<List<NewsFeed>>(text);
        if (read == null) FileAside.Unreadable(path, "NewsFeedManager.GetLocalSavedNewsFeeds()->>");
        return read ?? [];
    }

    /// <summary>
    /// The device's language ("English" when unknown). Not the plug-in layer's request language: the inbox stores the
    /// text table's language there, so a refresh after the inbox's asked for English cards on a German device, while
    /// the home screen picks its cards by the device's language.
    /// </summary>
    static string DeviceLanguage => string.IsNullOrEmpty(App.SystemLanguage) ? "English" : App.SystemLanguage;

    static string RequestBody(List<NewsFeed> local)
    {
        var onDevice = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var card in local) onDevice[card.feedId.ToString(CultureInfo.InvariantCulture)] = card.feedVersion;
        string? gameId = null;
        try { gameId = ProjectManager.Instance.GameId; }
        catch (Exception e) { Debug.LogException(e); }
        return KXJsonHelper.Serialize(new Dictionary<string, object?>
        {
            ["gameId"] = gameId,
            ["deviceId"] = DeviceInfoManager.GetDeviceUniqueIdentifier(),
            ["language"] = DeviceLanguage,
            ["newsFeedsOnDevice"] = onDevice,
            ["newsfeedIds"] = null,
        }, KXJsonHelper.readerSettings) ?? "";
    }

    // The reply is deciphered, inflated and read on a worker (a start-up frame's 10-25 ms); the list is merged,
    // saved and handed on on the frame thread.
    static IEnumerator RefreshWhenRead(string serverData, List<NewsFeed> local, OnNewsFeedUpdateProcessComplete? callback)
    {
        var read = WorkerOp<ServerResponse?>.Run(() => Read(serverData));
        if (!read.IsDone) yield return read;
        Refresh(read.Result, local, callback);
    }

    /// <summary>The reply read; null (and a log line) when it is empty, does not decipher or throws.</summary>
    static ServerResponse? Read(string serverData)
    {
        try
        {
            if (string.IsNullOrEmpty(serverData)) Debug.Log("NewsFeedManager.RefreshNewsFeedList()->>ServerData is Null or Empty: ");
            else
            {
                var json = Decode(serverData);
                if (string.IsNullOrEmpty(json)) Debug.Log("NewsFeedManager.RefreshNewsFeedList()->>Error in Decrypting server response: " + serverData);
                else
                {
                    Debug.SaveServerResponse("NewsFeedServerResponse.txt", json);
                    return new ServerResponse(json);
                }
            }
        }
        catch (Exception e) { Debug.Log(e.Message); }
        return null;
    }

    static void Refresh(ServerResponse? reply, List<NewsFeed> local, OnNewsFeedUpdateProcessComplete? callback)
    {
        try
        {
            if (reply is not null) Apply(reply, local);
        }
        catch (Exception e) { Debug.Log(e.Message); }
        // Before the first good reply of the run the cards on the device are the list, so offline they still show.
        if (finalList == null && local.Count > 0) finalList = local;
        if (callback != null) callback(GetNewsFeedList());
        else Debug.Log("NewsFeedManager.RefreshNewsFeedList()->>Callback Method in Null");
    }

    static string? Decode(string serverData)
    {
        byte[] cipher;
        try { cipher = Convert.FromBase64String(serverData.Trim()); }
        catch (FormatException) { return null; }
        var inflated = Inflate(CryptoUtil.DecryptBytes(cipher));
        return inflated == null ? null : Encoding.UTF8.GetString(inflated);
    }

    /// <summary>zlib inflation that refuses a reply growing past <see cref="MaxInflatedBytes"/>; none on any error.</summary>
    internal static byte[]? Inflate(byte[]? compressed)
    {
        if (compressed == null) return null;
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16384];
            int read;
            while ((read = zlib.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > MaxInflatedBytes)
                {
                    Debug.Log("NewsFeedManager.Inflate()->>Reply inflates past " + MaxInflatedBytes.ToString(CultureInfo.InvariantCulture) + " bytes, refused");
                    return null;
                }
                output.Write(buffer, 0, read);
            }
            return output.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Debug.Log("NewsFeedManager.Inflate()->>" + e.Message);
            return null;
        }
    }

    static void Apply(ServerResponse reply, List<NewsFeed> local)
    {
        RemoveDeletedNewsFeeds(local, reply.DeletedNewsFeed);
        finalList = SortNewsFeedList(MergeNewsFeedData(reply.NewsFeeds, local));
        SaveNewsFeedDataToLocalStorage();
        DownloadImagesForNewsFeeds(finalList);
    }

    /// <summary>Removes, in place, the first card of each deleted id.</summary>
    public static List<NewsFeed> RemoveDeletedNewsFeeds(List<NewsFeed> list, List<int>? ids)
    {
        if (ids == null) return list;
        foreach (var id in ids)
        {
            int at = list.FindIndex(c => c.feedId == id);
            if (at >= 0) list.RemoveAt(at);
        }
        return list;
    }

    /// <summary>Reply cards first: a card the service sends again replaces the local copy whole.</summary>
    public static List<NewsFeed> MergeNewsFeedData(List<NewsFeed>? server, List<NewsFeed> local) =>
        (server ?? []).Where(c => c != null).Union(local, NewsFeedComparer.Instance).ToList();

    /// <summary>A stable sort by position: equal positions keep reply-before-local.</summary>
    public static List<NewsFeed> SortNewsFeedList(List<NewsFeed> list) => list.OrderBy(c => c.position).ToList();

    public static void DownloadImagesForNewsFeeds(List<NewsFeed> list)
    {
        foreach (var card in list)
            if (!card.isConditional) card.DownloadImages();
    }

    /// <summary>Copies of the cards the player may see, in list order; none before a successful refresh.</summary>
    public static List<NewsFeed>? GetNewsFeedList() =>
        finalList?.Where(c => c.canShow).Select(c => new NewsFeed(c)).ToList();

    public static void SaveNewsFeedDataToLocalStorage()
    {
        if (finalList == null)
        {
            Debug.Log("NewsFeedManager.SaveNewsFeedDataToLocalStorage()->>Final List is Empty, Cannot save News Feed list to local Storage");
            return;
        }
        // Behind the frame: the flushed write took 137 ms of a start-up frame on a busy disk.
        bool written = Util.WriteFileBehind(ListFilePath, KXJsonHelper.Serialize(finalList, KXJsonHelper.readerSettings) ?? "", "KX_Util->>WriteFile_String->>");
        Debug.Log("NewsFeedManager.SaveNewsFeedDataToLocalStorage()->>News Feed Data write to file, Result: " + (written ? "True" : "False"));
    }

    /// <summary>
    /// Removes images not opened for 15 days. The list file lives in the same folder and carries the cards and the
    /// player's dismissals, so it is never removed here.
    /// </summary>
    public static void DeleteNewsFeedImages()
    {
        try
        {
            var folder = GetNewsFeedFolderPath();
            if (!Directory.Exists(folder)) return;
            long now = Util.GetMilliSeconds(DateTime.Now);
            foreach (var file in Directory.GetFiles(folder))
            {
                if (string.Equals(Path.GetFileName(file), ListFileName, StringComparison.Ordinal)) continue;
                long lastAccess = Util.GetMilliSeconds(File.GetLastAccessTime(file));
                if (now - lastAccess <= ImageLifetimeMs) continue;
                File.Delete(file);
                lock (Thumbnails) Thumbnails.Remove(file);
            }
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    // A picture file's decoded copy, made once: HOME's strip shows each card again every few seconds and each of its
    // copies of the list asks again, and every decode made a new picture and GPU copy that stayed until a collection.
    static readonly Dictionary<string, Texture> Thumbnails = new(StringComparer.Ordinal);
    const int KeptThumbnails = 32;

    /// <summary>The picture of a stored image file, decoded on its first use; null when the file is missing or not a picture.</summary>
    internal static Texture? Thumbnail(string path)
    {
        if (!File.Exists(path))
        {
            lock (Thumbnails) Thumbnails.Remove(path);
            return null;
        }
        lock (Thumbnails)
            if (Thumbnails.TryGetValue(path, out var kept)) return kept;
        // Once a run is enough to keep it from the 15-day pruning, not at every turn of the strip.
        MarkUsed(path);
        if (Util.LoadTextureFromFile(path, false, true) is not { } loaded) return null;
        lock (Thumbnails)
        {
            // More cards than any feed holds: the oldest list's pictures go together rather than one per lookup.
            if (Thumbnails.Count >= KeptThumbnails) Thumbnails.Clear();
            Thumbnails[path] = loaded;
        }
        return loaded;
    }

    /// <summary>Notes an image as used now: file systems mounted without access times would otherwise age it out.</summary>
    internal static void MarkUsed(string path)
    {
        try { File.SetLastAccessTime(path, DateTime.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.Log(e.Message); }
    }
}
