using System.Text;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Utilities;
using JsonObject = System.Collections.Generic.Dictionary<string, object?>;

namespace Qorvanguard.Game.Config.Remote;

/// <summary>One parsed game-variables reply: the variables, the data-file records and the news cards.</summary>
public sealed class JsonSchema
{
    public static string? folderLocalCDNFilesPath;
    public static string folderDefaultCDNFilesPath = "TovrinGamesData/game_variable_api_files/cdn_files/";

    public readonly string newsFeedLocalJsonDataPath;
    public readonly string newsFeedLocalDataFolder;
    public string status = "";
    public float gameVariableVersion;
    public int cohortId;
    public JsonObject? gameVariables;
    public string enabled = "";
    public List<CDNFileInfo>? files = [];
    public List<CDNFileInfo> requiredFiles = [];
    public List<CDNFileInfo> nonRequiredFiles = [];
    public List<NewsFeed>? newsFeedList = [];

    static JsonSchema() => SetDefaultCDNFilesPath();

    public JsonSchema()
    {
        SetDefaultCDNFilesPath();
        var folder = KXEngineManager.GetKXPluginsDataFolderPath();
        newsFeedLocalJsonDataPath = folder + "/updated_news_feed_data.txt";
        newsFeedLocalDataFolder = folder + "//News_Feeds_Images/";
        try { Directory.CreateDirectory(newsFeedLocalDataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameBalancingPlugin.Log("JsonSchema->>Exception: {0}", e.Message); }
    }

    public static void SetDefaultCDNFilesPath()
    {
        folderLocalCDNFilesPath = DeviceInfoManager.GetPlatform() switch
        {
            Plateform.None or Plateform.Android => "TovrinGamesData/game_variable_api_files/cdn_files_android/",
            Plateform.IOS => "TovrinGamesData/game_variable_api_files/cdn_files_ios/",
            Plateform.Amazon => "TovrinGamesData/game_variable_api_files/cdn_files_amazon/",
            _ => null,
        };
        folderDefaultCDNFilesPath = "TovrinGamesData/game_variable_api_files/cdn_files/";
    }

    public string? GetVariableValue(string variableName) => getVariableValue(variableName, null);

    /// <summary>The variable as text: JSON text unchanged, numbers invariant, booleans "True"/"False", objects as JSON.</summary>
    public string? getVariableValue(string variableName, string? defaultValue)
    {
        if (gameVariables == null || variableName == null || !gameVariables.TryGetValue(variableName, out var value)) return defaultValue;
        return value is JsonObject or List<object?> ? KXJsonHelper.Serialize(value) : Util.TextOf(value);
    }

    // ---- Data files ----

    public int GetFileIndex(string fileName) => files?.FindIndex(f => string.Equals(f.name, fileName, StringComparison.Ordinal)) ?? -1;

    /// <summary>The downloaded copy of a listed file as text; read whenever it exists and never deciphered.</summary>
    public string? GetFileData(string fileName)
    {
        int index = GetFileIndex(fileName);
        if (index < 0) return null;
        GameBalancingPlugin.Log("GetFileData->>Find File at {0}, Location in array, Will read data, fileName: {1}", index, fileName);
        var path = files![index].GenerateLocalPath();
        return path == null ? null : Util.ReadFile(path, "GameBalancing->>");
    }

    public byte[]? GetFileData_Bytes(string fileName, bool isLocalFileEncrypted)
    {
        int index = GetFileIndex(fileName);
        byte[]? data = null;
        if (index >= 0)
        {
            GameBalancingPlugin.Log("GetFileData_Bytes->>Find File at {0}, Location in array, Will read data, fileName: {1}", index, fileName);
            var path = files![index].GenerateLocalPath();
            if (path != null) data = Util.ReadFile_Bytes(path, "GameBalancing->>GetFileData_Bytes->>");
        }
        data ??= GetLocalFileData_Byte(fileName, isLocalFileEncrypted);
        if (data == null) GameBalancingPlugin.Log("GetFileData_Bytes->>Didn't Find File: {0}", fileName);
        return data;
    }

    /// <summary>The built-in copy as text: platform folder, else the common folder; deciphered when asked.</summary>
    public static string? GetLocalFileData(string fileName, bool isLocalFileEncrypted)
    {
        var text = ReadResourceText((folderLocalCDNFilesPath ?? "") + fileName);
        if (string.IsNullOrEmpty(text))
        {
            GameBalancingPlugin.Log("GameBalancing->>GetLocalFileData->>Didn't Find File in Plateform Specific Folder, Now reading platform independent folder, fileName: {0}", fileName);
            text = ReadResourceText(folderDefaultCDNFilesPath + fileName);
        }
        if (string.IsNullOrEmpty(text))
        {
            GameBalancingPlugin.Log("GameBalancing->>GetLocalFileData->>Didn't Find File in any location: {0}", fileName);
            return null;
        }
        return isLocalFileEncrypted ? CryptoUtil.DecryptData(text, LayerCipherSettings.Key, LayerCipherSettings.IV, System.Security.Cryptography.PaddingMode.PKCS7) : text;
    }

    /// <summary>The built-in copy's bytes as stored (never deciphered).</summary>
    public static byte[]? GetLocalFileData_Byte(string fileName, bool isLocalFileEncrypted)
    {
        _ = isLocalFileEncrypted;
        var data = ReadResourceBytes((folderLocalCDNFilesPath ?? "") + fileName);
        if (data == null)
        {
            GameBalancingPlugin.Log("GameBalancing->>GetLocalFileData_Byte->>Didn't Find File in Plateform Specific Folder, Now reading platform independent folder, fileName: {0}", fileName);
            data = ReadResourceBytes(folderDefaultCDNFilesPath + fileName);
        }
        if (data == null) GameBalancingPlugin.Log("GameBalancing->>GetLocalFileData_Byte->>Didn't Find File in any location: {0}", fileName);
        return data;
    }

    // Names come from the server: a name that would leave the resource folder finds nothing.
    static string? ReadResourceText(string path) => Util.ReadFileFromResourceFolder(path);

    static byte[]? ReadResourceBytes(string path) => Util.ReadFileFromResourceFolder_Bytes(path);

    /// <summary>Required files first (when some are missing), else the rest.</summary>
    public void DownloadFiles()
    {
        if (files == null) return;
        if (requiredFiles.Count == 0 || GameBalancingPlugin.IsAllRequiredFilesDownloadComplete()) StartFilesDownload(nonRequiredFiles);
        else StartFilesDownload(requiredFiles);
    }

    /// <summary>Starts every due download of the list at once, side by side.</summary>
    public void StartFilesDownload(List<CDNFileInfo> list)
    {
        foreach (var record in list)
            if (record.shouldDownloadFile && !record.IsDownloadAttempted) record.StartDownload();
    }

    // ---- News cards ----

    public void UpdateLocalNewsFeedData(bool shouldDownloadNewsFeedImages)
    {
        if (newsFeedList == null)
        {
            GameBalancingPlugin.Log("UpdateLocalNewsFeedData->>Latest News Feed List is Empty");
            return;
        }
        var former = GetLocalUpdatedNewsFeedList();
        if (former != null)
        {
            GameBalancingPlugin.Log("UpdateLocalNewsFeedData->>Start Checking For News Feed updates");
            foreach (var card in newsFeedList)
            {
                var twin = former.FirstOrDefault(f => f.id == card.id);
                if (twin == null || (twin.version == card.version && twin.language == card.language)) continue;
                GameBalancingPlugin.Log("UpdateLocalNewsFeedData->>{0}, Updating new Images for News Feed:{1}, Language:{2}", card, card, card.language);
                DeleteNewsFeedData(card.id);
                card.DeleteStoredIsNewFlagValue();
                card.Reset_CanShowFlag();
            }
        }
        else GameBalancingPlugin.Log("UpdateLocalNewsFeedData->>Local News Feed List is Empty");
        DeleteGarbageNewsFeedData(newsFeedList);
        UpdateLocalNewsFeedJson(newsFeedList);
        if (shouldDownloadNewsFeedImages) DownloadNewsFeedImages(false);
    }

    public List<NewsFeed>? GetLocalUpdatedNewsFeedList()
    {
        var text = Util.ReadFile(newsFeedLocalJsonDataPath, "GameBalancing->>");
        if (string.IsNullOrEmpty(text)) return null;
        var list = new List<NewsFeed>();
        if (KXJsonHelper.Deserialize<object>(text) is List<object?> array)
            foreach (var element in array)
                if (element is JsonObject o) list.Add(new NewsFeed(o));
        return list;
    }

    public void DeleteNewsFeedData(int id)
    {
        var folder = newsFeedLocalDataFolder + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Directory.Exists(folder)) return;
        GameBalancingPlugin.Log("DeleteNewsFeedData->>Deleting data for News Feed: {0}", id);
        Util.DeleteDirectory(folder, true);
    }

    /// <summary>
    /// A folder goes only when the single character after its last "/" reads as a negative card id that no card of the
    /// list has; card folders are named by their id, so the folders of known cards are always kept.
    /// </summary>
    public void DeleteGarbageNewsFeedData(List<NewsFeed> list)
    {
        if (!Directory.Exists(newsFeedLocalDataFolder)) return;
        foreach (var folder in Directory.GetDirectories(newsFeedLocalDataFolder))
        {
            var path = folder.Replace('\\', '/');
            int slash = path.LastIndexOf('/');
            var idText = slash >= 0 && slash + 1 < path.Length ? path.Substring(slash + 1, 1) : "";
            if (!int.TryParse(idText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id)
                || id >= 0 || list.Any(c => c.id == id)) continue;
            GameBalancingPlugin.Log("DeleteGarbageNewsFeedData->>Deleting data for {0}", folder);
            Util.DeleteDirectory(folder, true);
        }
    }

    public void UpdateLocalNewsFeedJson(List<NewsFeed> list)
    {
        GameBalancingPlugin.Log("UpdateLocalNewsFeedJson->>Updating Local News Feed Json");
        var array = list.Select(c => (object?)c.serverNewsFeedData).ToList();
        Util.WriteFile(newsFeedLocalJsonDataPath, KXJsonHelper.Serialize(array) ?? "[]", false, "GameBalancing->>");
    }

    public void DownloadNewsFeedImages(bool shouldLoadInMemory)
    {
        if (newsFeedList == null) return;
        foreach (var card in newsFeedList) card.DownloadImages(shouldLoadInMemory);
    }

    public void DestroyNewsFeedListImages()
    {
        if (newsFeedList is not { Count: > 0 }) return;
        foreach (var card in newsFeedList) card.DestroyImages();
        GameBalancingPlugin.Log("DestroyNewsFeedListImages->>Successfully Deleted News Feed Images");
    }
}
