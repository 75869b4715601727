using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Platform.Images;

/// <summary>
/// Pictures by address: a copy shipped with the app, else one downloaded earlier, else a download kept under the
/// MD5 of the address. Cached pictures not opened for more than 15 whole days are removed once per run.
/// </summary>
public sealed class KXImageUtil
{
    public const string IndexFileName = "ImageDownloadedCache.json";
    public const string DownloadFolder = "GameImages";
    const int ExpiryWholeDays = 15;
    /// <summary>The largest picture downloaded, in bytes.</summary>
    public const long MaxDownloadBytes = 8L * 1024 * 1024;

    static KXPref? lastUsedPrefInstance;

    public string imageUrl;
    public Action<Texture?>? OnComplete;
    public Action<string, string>? OnDownloadError;

    public KXImageUtil(string url, Action<Texture?>? onComplete = null)
    {
        imageUrl = url ?? "";
        OnComplete = onComplete;
    }

    internal static void ResetForTests() => lastUsedPrefInstance = null;

    /// <summary>
    /// The address's last segment. It names a shipped resource, so a segment that could leave the picture folders
    /// ("..", a drive name) gives none and only the downloaded copy, named by MD5, is looked at.
    /// </summary>
    public string? ImageName
    {
        get
        {
            if (string.IsNullOrEmpty(imageUrl)) return null;
            var parts = imageUrl.Replace('\\', '/').Split('/');
            var name = parts[^1];
            return ResourcePaths.IsSafeFileName(name) ? name : null;
        }
    }

    public string? StreamingAssetPathForImage => ImageName is { } n ? "CDNImages/" + n : null;

    public string? GetFilePathFromAssetPack => StreamingAssetPathForImage is { } p ? "assetpack/" + p : null;

    // Named by the picture, not by the port this run's stand-in got: an address under the service base is named as
    // the content names it, so each run finds the copy of the last instead of downloading another.
    public string DownloadedImagePath => Path.Combine(App.PersistentDataPath, DownloadFolder, Util.GenerateMD5FromString(ServiceAddresses.Canonical(imageUrl)) ?? "");

    public static void LoadFromUrl(string url, Action<Texture?>? onComplete) => new KXImageUtil(url, onComplete).DownloadImage(true);

    /// <summary>The local copy as a texture; none when there is none. The two flags are not used.</summary>
    public static Texture? LoadFromUrlIfExist(string url, bool highQuality, bool compress)
    {
        var request = new KXImageUtil(url);
        return request.IsImageExistInLocalStorage() ? request.ReadImageFromLocalStorage() : null;
    }

    public static void DeleteImage(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        var path = new KXImageUtil(url).DownloadedImagePath;
        if (!File.Exists(path)) return;
        bool deleted = Util.DeleteFile(path);
        Debug.Log("KXImageUtil.DeleteImage->>IsFileDeleted for url: " + url + ", result: " + (deleted ? "True" : "False"));
    }

    public void DownloadImage(bool loadTexture)
    {
        if (KXEngineManager.StartRoutine(DownloadRoutine(loadTexture)) is null) OnComplete?.Invoke(null);
    }

    IEnumerator DownloadRoutine(bool loadTexture)
    {
        var request = new KXImageUtil(imageUrl) { OnDownloadError = OnDownloadError };
        GetPrefInstance();
        bool readLocal = false;
        byte[]? received = null;
        if (request.IsImageExistInLocalStorage()) readLocal = loadTexture;
        else
        {
            Debug.LogFormat("KXImageUtil.GetImageFromUrl_Coroutine()->>Didnot find ImageName:{0} in Cache, Now Downloading, Url:{1}", request.ImageName, imageUrl);
            // The address comes from downloaded data: a picture larger than any the game shows is refused.
            var web = WebRequest.Get(imageUrl);
            web.MaxBytes = MaxDownloadBytes;
            try
            {
                yield return web.Send();
                if (web.Error == null && web.ResponseCode == 200)
                {
                    received = web.Data;
                    if (received is { Length: > 0 }) UpdateFileInfoInPref(web);
                    else Debug.Log("KXImageUtil.SaveImageToDisk()->>bytes are null or empty, filePath=" + request.DownloadedImagePath);
                }
                else
                {
                    var error = web.Error ?? "HTTP " + web.ResponseCode.ToString(CultureInfo.InvariantCulture);
                    Debug.Log("KXImageUtil.GetImageFromUrl_Coroutine()->>Error in downloading file, Error: " + error);
                    request.OnDownloadError?.Invoke(imageUrl, error);
                }
            }
            finally { web.Dispose(); }
        }
        Texture? texture = null;
        if (readLocal || received is { Length: > 0 })
        {
            // The copy on disk is read or written and the picture decoded on a worker: together they took most of
            // twenty milliseconds of frames in which the start-up's screens were being built. The answer still comes
            // on the frame thread.
            var path = request.DownloadedImagePath;
            var work = WorkerOp<Texture?>.Run(() =>
            {
                if (received is { Length: > 0 }) Util.WriteFile(path, received, "KX_Util->>WriteFile_Bytes->>");
                var bytes = readLocal ? request.ReadImageDataFromLocalStorage() : received;
                return loadTexture && bytes is not null ? Util.GetTexture(bytes, false, true) : null;
            });
            if (!work.IsDone) yield return work;
            texture = work.Result;
            if (work.Error is { } failed) Debug.Log("KXImageUtil.GetImageFromUrl_Coroutine()->>" + failed.Message);
        }
        OnComplete?.Invoke(texture);
    }

    public Texture? ReadImageFromLocalStorage() => Util.GetTexture(ReadImageDataFromLocalStorage(), false, true);

    public byte[]? ReadImageDataFromLocalStorage()
    {
        if (IsImageExistInAssetPack()) return ReadImageFromAssetPack();
        if (IsImageExistInStreamingAsset()) return StreamingAssetPathForImage is { } p ? Util.ReadFileFromStreamingAssets(p) : null;
        if (IsImageDownloaded()) return ReadImageFromDownloadedFolder();
        return null;
    }

    public byte[]? ReadImageFromAssetPack() => GetFilePathFromAssetPack is { } p ? AndroidUtil.ReadFileBytesFromAndroidAssetFolder(p) : null;

    public byte[]? ReadImageFromDownloadedFolder()
    {
        var path = DownloadedImagePath;
        MarkUsed(path);
        return Util.ReadFile_Bytes(path, "KX_Util->>ReadFile_Bytes->>");
    }

    public bool IsImageExistInAssetPack() => GetFilePathFromAssetPack is { } p && AndroidUtil.IsFileExistInAssetFolder(p);

    public bool IsImageExistInStreamingAsset() => StreamingAssetPathForImage is { } p && Util.IsFileExistInStreamingAssets(p);

    public bool IsImageDownloaded() => Util.IsFileExist(DownloadedImagePath);

    public bool IsImageExistInLocalStorage() => IsImageExistInAssetPack() || IsImageExistInStreamingAsset() || IsImageDownloaded();

    public static void SaveImageToDisk(KXImageUtil request, WebRequest web)
    {
        var path = request.DownloadedImagePath;
        var bytes = web.Data;
        if (bytes == null || bytes.Length == 0)
        {
            Debug.Log("KXImageUtil.SaveImageToDisk()->>bytes are null or empty, filePath=" + path);
            return;
        }
        UpdateFileInfoInPref(web);
        Util.WriteFile(path, bytes, "KX_Util->>WriteFile_Bytes->>");
    }

    public static void UpdateFileInfoInPref(WebRequest web)
    {
        var etag = web.GetResponseHeader("ETag");
        if (string.IsNullOrEmpty(etag))
        {
            Debug.Log("KXImageUtil.UpdateFileInfoInPref()->>Etag is null for Url: " + web.Url);
            etag = Util.GetMilliSeconds(DateTime.Now).ToString(CultureInfo.InvariantCulture);
        }
        var index = GetPrefInstance();
        index.PutValue(etag, web.Url);
        index.Save();
    }

    public static string GetPrefPath() => KXEngineManager.GetKXPluginsDataFolderPath() + "/" + IndexFileName;

    /// <summary>The download index, opened on first use in a run; the expiry runs at that moment.</summary>
    public static KXPref GetPrefInstance()
    {
        if (lastUsedPrefInstance != null) return lastUsedPrefInstance;
        lastUsedPrefInstance = new KXPref(GetPrefPath());
        DeleteOldImages();
        return lastUsedPrefInstance;
    }

    public static void DeleteOldImages()
    {
        var index = GetPrefInstance();
        var folder = Path.Combine(App.PersistentDataPath, DownloadFolder);
        if (!Directory.Exists(folder)) return;
        var now = DateTime.Now;
        foreach (var file in Directory.GetFiles(folder))
        {
            if ((int)(now - File.GetLastAccessTime(file)).TotalDays <= ExpiryWholeDays) continue;
            if (Util.DeleteFile(file))
            {
                index.DeleteKeyWithoutSave(Path.GetFileName(file));
                index.Save();
            }
        }
        index.Save();
    }

    // Mounts without access times would age a picture out while it is still shown: note each use explicitly.
    static void MarkUsed(string path)
    {
        try { if (File.Exists(path)) File.SetLastAccessTime(path, DateTime.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.Log(e.Message); }
    }
}
