using System.Collections;
using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using JsonObject = System.Collections.Generic.Dictionary<string, object?>;

namespace Qorvanguard.Game.Liveops;

/// <summary>
/// One news card of the game-variables reply, with its three images kept in a folder of its own under the
/// plug-in data folder. The raw entry is kept so the card list file can be written back as received.
/// </summary>
public sealed class NewsFeed
{
    const string DefaultLanguage = "en";
    const int MaxLanguageLength = 16;

    internal int id;
    internal int position;
    internal float version;
    internal string name = "";
    internal string urlThumbnail = "";
    internal string urlBanner = "";
    internal string urlPreview = "";
    internal string callOfAction = "";
    internal string language = "en";
    internal bool isNewsFeedNew;
    internal bool isExternalUrl;
    internal bool canShow;
    internal Texture? textureBanner;
    internal Texture? textureThumbnail;
    internal Texture? texturePreview;
    internal string newsFeedLocalDataFolder = "";
    internal JsonObject? serverNewsFeedData;

    public NewsFeed() { }

    /// <summary>Reads a card entry; never fails for missing members.</summary>
    public NewsFeed(JsonObject entry)
    {
        serverNewsFeedData = entry;
        id = Whole(entry, "feedId");
        position = Whole(entry, "position");
        version = (float)Number(entry, "feedVersion");
        name = Text(entry, "feedName");
        urlThumbnail = Text(entry, "urlThumbnail");
        urlBanner = Text(entry, "urlBanner");
        urlPreview = Text(entry, "urlPreview");
        callOfAction = Text(entry, "callOfAction");
        language = SafeLanguage(Text(entry, "language"));
        isNewsFeedNew = IsYes(entry, "isNew");
        isExternalUrl = IsYes(entry, "isExternalURL");
        canShow = GetCanShowFlagValue();
        newsFeedLocalDataFolder = KXEngineManager.GetKXPluginsDataFolderPath() + "//News_Feeds_Images/"
            + id.ToString(CultureInfo.InvariantCulture) + "/" + language + "/";
        Util.CreateDirectory(newsFeedLocalDataFolder);
    }

    public int Id => id;
    public int Position => position;
    public float Version => version;
    public string Name => name;
    public string UrlThumbnail => urlThumbnail;
    public string UrlBanner => urlBanner;
    public string UrlPreview => urlPreview;
    public string Language => language;
    public bool CanShow => canShow;
    public string CallOfAction => callOfAction;
    public bool IsNewsFeedNew => isNewsFeedNew;
    public bool IsExternalUrl => isExternalUrl;
    public Texture? TextureBanner => textureBanner;
    public Texture? TextureThumbnail => textureThumbnail;
    public Texture? TexturePreview => texturePreview;

    /// <summary>
    /// The card language names a folder, so a server text that is not a plain language tag (letters, digits, '-'
    /// and '_', at most 16) falls back to "en" like a missing one.
    /// </summary>
    internal static string SafeLanguage(string? language)
    {
        if (string.IsNullOrEmpty(language) || language.Length > MaxLanguageLength) return DefaultLanguage;
        foreach (char c in language)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return DefaultLanguage;
        return language;
    }

    // A missing member gives -1, a text that is not a number 0.
    static double Number(JsonObject entry, string key)
    {
        var text = Util.GetStringFromJson(entry, key, "-1") ?? "-1";
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    // The id and the slot are whole numbers: "7.5", "1e3" or one past the 32-bit range is no number (0), not a
    // rounded or wrapped one.
    static int Whole(JsonObject entry, string key)
    {
        var text = Util.GetStringFromJson(entry, key, "-1") ?? "-1";
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    static string Text(JsonObject entry, string key) => Util.GetStringFromJson(entry, key, "") ?? "";

    static bool IsYes(JsonObject entry, string key) =>
        entry.TryGetValue(key, out var v) && string.Equals(Util.TextOf(v)?.Trim().ToLowerInvariant(), "yes", StringComparison.Ordinal);

    public bool GetCanShowFlagValue() => !KXPlayerPref.HasKey(name + "_canShow");

    public void DeleteStoredIsNewFlagValue()
    {
        KXPlayerPref.DeleteKey(name + "_isNew");
        KXPlayerPref.Save();
    }

    public void Reset_CanShowFlag()
    {
        if (KXPlayerPref.HasKey(name + "_canShow"))
        {
            KXPlayerPref.DeleteKey(name + "_canShow");
            KXPlayerPref.Save();
        }
        canShow = true;
    }

    /// <summary>The stored file name: name + the URL's last dot-part when it is jpg, jpeg or png, else ".jpg".</summary>
    public static string getFileName(string fileName, string? url)
    {
        var parts = (url ?? "").Split('.');
        var ext = parts[^1];
        return ext is "jpg" or "jpeg" or "png" ? fileName + "." + ext : fileName + ".jpg";
    }

    public bool IsBannerImageDownloaded() => File.Exists(newsFeedLocalDataFolder + getFileName("banner", urlBanner));
    public bool IsThumbnailImageDownloaded() => File.Exists(newsFeedLocalDataFolder + getFileName("thumbnail", urlThumbnail));
    public bool IsPreviewImageDownloaded() => File.Exists(newsFeedLocalDataFolder + getFileName("preview", urlPreview));

    public void DownloadImages(bool shouldLoadInMemory)
    {
        Debug.Log("Downloading Images for News Feed ID: " + id);
        KXEngineManager.StartRoutine(DownloadImage(urlBanner, "banner", shouldLoadInMemory));
        KXEngineManager.StartRoutine(DownloadImage(urlThumbnail, "thumbnail", shouldLoadInMemory));
        KXEngineManager.StartRoutine(DownloadImage(urlPreview, "preview", shouldLoadInMemory));
    }

    /// <summary>Downloads the image into the card folder when missing, else loads the stored file when asked.</summary>
    public IEnumerator DownloadImage(string url, string fileName, bool shouldLoadInMemory)
    {
        fileName = getFileName(fileName, url);
        var path = newsFeedLocalDataFolder + fileName;
        Texture? loaded = null;
        bool loadedOk = false;
        if (!File.Exists(path))
        {
            Debug.Log("Trying to Download images from server for News Feed: " + name);
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                using var request = Engine.WebRequest.Get(url);
                request.Timeout = 30;
                yield return request.Send();
                if (request.Error == null && request.Data.Length > 0)
                {
                    // Stored as received: the bytes already are the PNG or JPEG the name announces. The write and
                    // the decode run on a worker, beside the start-up's frames.
                    var data = request.Data;
                    var saved = WorkerOp<Texture?>.Run(() =>
                    {
                        Util.WriteFile(path, data, "NewsFeed->>");
                        return shouldLoadInMemory ? Texture.FromBytes(data, fileName) : null;
                    });
                    if (!saved.IsDone) yield return saved;
                    Debug.Log("Saved " + fileName + " for " + id);
                    loaded = saved.Result;
                    loadedOk = loaded != null;
                }
            }
        }
        else if (shouldLoadInMemory)
        {
            Debug.Log("Reading images from Local Storage For News Feed: " + name);
            var read = WorkerOp<Texture?>.Run(() => Texture.FromBytes(Util.ReadFile_Bytes(path, "NewsFeed->>"), fileName));
            if (!read.IsDone) yield return read;
            loaded = read.Result;
            loadedOk = loaded != null;
        }
        if (shouldLoadInMemory && loadedOk)
        {
            if (url == urlThumbnail) textureThumbnail = loaded;
            else if (url == urlBanner) textureBanner = loaded;
            else if (url == urlPreview) texturePreview = loaded;
        }
        else Debug.Log("Error in Reading Images for News Feed: " + name + ", Filename:" + fileName + ", ShouldLoadInMemory: " + (shouldLoadInMemory ? "True" : "False"));
    }

    internal void DestroyImages()
    {
        Util.DestroyTexture(textureBanner);
        Util.DestroyTexture(texturePreview);
        Util.DestroyTexture(textureThumbnail);
        textureBanner = texturePreview = textureThumbnail = null;
    }

    public override string ToString()
    {
        static string B(bool v) => v ? "True" : "False";
        return new StringBuilder("News Feed: ")
            .Append("\nId: ").Append(id)
            .Append("\nVersion: ").Append(version.ToString(CultureInfo.InvariantCulture))
            .Append("\nName: ").Append(name)
            .Append("\nPosition: ").Append(position)
            .Append("\nUrlThumbnail: ").Append(urlThumbnail)
            .Append("\nUrlBanner: ").Append(urlBanner)
            .Append("\nUrlPreview: ").Append(urlPreview)
            .Append("\nisExternalUrl: ").Append(B(isExternalUrl))
            .Append("\nCallOfAction: ").Append(callOfAction)
            .Append("\nisNew: ").Append(B(isNewsFeedNew))
            .Append("\nCanShow: ").Append(B(canShow))
            .Append("\nLanguage: ").Append(language)
            .ToString();
    }
}
