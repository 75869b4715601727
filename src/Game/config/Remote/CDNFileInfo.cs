/*
 * Turns one server record into a locally held file. Parsing sets the packing flags and, unless the
 * record is read for information only, compares md5 texts to decide whether a download is due. The
 * download routine fetches the body, deciphers and then inflates it, writes the plain bytes under
 * the CDN folder and records the outcome in the flags and the stored md5. That md5 lives in the
 * player preferences, apart from the file itself. After a required file succeeds and the required
 * set is complete, the routine starts the other files and raises the completion event.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using JsonObject = System.Collections.Generic.Dictionary<string, object?>;

namespace Qorvanguard.Game.Config.Remote;

/// <summary>
/// One remotely delivered data file: where it comes from, how it is packed, and whether the copy held matches
/// the server's md5 (an opaque version text).
/// </summary>
public sealed class CDNFileInfo
{
    public const string FolderName = "CDN_Files";
    /// <summary>A download or an inflated file above this size is refused.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;
    /// <summary>A download that takes longer is abandoned.</summary>
    public const float DownloadTimeoutSeconds = 60f;

    /// <summary>
    /// Serves as both the relative path under the folder and the stem of the preference key, so
    /// changing it detaches the record from its copy and its stored md5.
    /// </summary>
    public string name = "";
    public string cdnUrl = "";
    public bool isCompressed;
    public bool isEncrypted;
    public string md5 = "";
    /// <summary>
    /// Tells whether a packed body arrives as raw bytes or as base64 text; a body neither encrypted
    /// nor compressed is stored as received whatever this says.
    /// </summary>
    public bool isContentInBytes;
    public bool shouldDownloadFile;
    public bool isRequiredOnLaunch;
    /// <summary>
    /// Also true when the md5 matches the default build data, so it does not prove that a copy
    /// exists on disk.
    /// </summary>
    public bool isFileDownloaded;
    /// <summary>
    /// Also set for an unchanged md5 whose copy is missing; a finished download leaves it set.
    /// </summary>
    public bool isFileChangedOnServer;

    bool isDownloadInProgress;
    /// <summary>
    /// Set only by StartDownload and never cleared; running DownloadFile_Bytes directly leaves it
    /// as it is.
    /// </summary>
    bool downloadAttempted;

    /// <summary>Reads the record and runs the md5 check.</summary>
    public CDNFileInfo(JsonObject fileInfo) : this(fileInfo, false) { }

    /// <summary>Reads the record; with forInfoPurposeOnly no md5 check and no side effects.</summary>
    public CDNFileInfo(JsonObject fileInfo, bool forInfoPurposeOnly)
    {
        name = Util.GetStringFromJson(fileInfo, "name", "") ?? "";
        cdnUrl = Util.GetStringFromJson(fileInfo, "cdnUrl", "") ?? "";
        md5 = Util.GetStringFromJson(fileInfo, "md5", "") ?? "";
        isEncrypted = FlagIs(fileInfo, "isEncrypted", "yes");
        isRequiredOnLaunch = FlagIs(fileInfo, "isRequiredOnLaunch", "1");
        isCompressed = FlagIs(fileInfo, "isCompressed", "yes");
        isContentInBytes = Util.GetBoolFromJson(fileInfo, "isContentInBytes", false);
        // Comes last because the check needs name and md5; it can write the preference and delete
        // the old copy.
        if (!forInfoPurposeOnly) UpdateFileInfo();
    }

    public bool IsDownloadInProgress => isDownloadInProgress;
    /// <summary>A record is downloaded at most once within the schema that parsed it.</summary>
    internal bool IsDownloadAttempted => downloadAttempted;

    /// <summary>
    /// Compares the trimmed, lower-cased text, so " YES " passes for "yes", while "true" or an
    /// absent key gives false. The expected text must itself be lower case.
    /// </summary>
    static bool FlagIs(JsonObject json, string key, string expected) =>
        json.TryGetValue(key, out var v) && string.Equals(Util.TextOf(v)?.Trim().ToLowerInvariant(), expected, StringComparison.Ordinal);

    /// <summary>The md5 check: a changed md5 is stored at once and the copy dropped; else held or due.</summary>
    public void UpdateFileInfo()
    {
        // Both texts default to empty, so a record without an md5 and with nothing stored counts
        // as unchanged, and the tests below decide.
        if (!string.Equals(md5, GetLocalMD5(), StringComparison.Ordinal))
        {
            // Once the new md5 is stored, the next check finds the texts equal and goes by whether
            // the file exists. The old copy must therefore be deleted as well, or it would pass as
            // the new version.
            UpdateLocalMD5(md5);
            MarkDue(changed: true);
            DeleteCDNFile();
            GameBalancingPlugin.Log("UpdateFileInfo->>Md5 changed, Will download file: {0}", name);
        }
        else if (GameVariableAPI.IsMD5SameAsDefaultBuildData(this) || IsFileExist())
        {
            shouldDownloadFile = false;
            isFileDownloaded = true;
            isFileChangedOnServer = false;
        }
        else
        {
            MarkDue(changed: true);
            GameBalancingPlugin.Log("UpdateFileInfo->>File is not present, Will download file: {0}", name);
        }
    }

    void MarkDue(bool changed)
    {
        shouldDownloadFile = true;
        isFileDownloaded = false;
        isFileChangedOnServer = changed;
    }

    /// <summary>
    /// The key for "a.txt" is "a.txt_local_md5".
    /// </summary>
    public string GetLocalMD5() => KXPlayerPref.GetString(name + "_local_md5", "") ?? "";

    public void UpdateLocalMD5(string value) => KXPlayerPref.PutValue(name + "_local_md5", value);

    /// <summary>
    /// The downloaded copy's path under "CDN_Files"; none when the name is not a relative path that stays inside
    /// that folder (the name comes from the server and the path is written and deleted).
    /// </summary>
    public string? GenerateLocalPath()
    {
        var root = Path.GetFullPath(Path.Combine(KXEngineManager.GetKXPluginsDataFolderPath(), FolderName));
        // Path.Combine would drop root for a rooted name, and a null character would make
        // GetFullPath throw, so both end here.
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Contains('\0', StringComparison.Ordinal)) return null;
        var full = Path.GetFullPath(Path.Combine(root, name.Replace('\\', '/')));
        // The closing separator keeps out siblings such as "../CDN_Files2/a", which share the bare
        // folder text. Dots are already folded: "a/../b.txt" becomes b.txt inside the folder and
        // is accepted. The length test refuses "a/../", which resolves to the folder itself.
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) && full.Length > prefix.Length ? full : null;
    }

    public bool IsFileExist() => GenerateLocalPath() is { } path && Util.IsFileExist(path);

    public void DeleteCDNFile()
    {
        if (GenerateLocalPath() is not { } path || !File.Exists(path)) return;
        Util.DeleteFile(path);
        GameBalancingPlugin.Log("DeleteCDNFile->>FileDeleted: {0}", name);
    }

    internal void StartDownload()
    {
        // Both marks are set before the start because an iterator's body does not run until it is
        // first stepped. If no routine starts, the in-progress mark is taken back, but the attempt
        // still counts.
        downloadAttempted = true;
        isDownloadInProgress = true;
        if (KXEngineManager.StartRoutine(DownloadFile_Bytes()) == null) isDownloadInProgress = false;
    }

    /// <summary>Downloads, deciphers and inflates as the record says, and stores the plain bytes.</summary>
    public IEnumerator DownloadFile_Bytes()
    {
        isDownloadInProgress = true;
        // The mark is cleared on success, on an exception and on early disposal. AfterDownload
        // runs only when Download ends without an exception, which includes the failures it
        // handles itself.
        try
        {
            foreach (var step in Download()) yield return step;
        }
        finally { isDownloadInProgress = false; }
        AfterDownload();
    }

    /// <summary>
    /// Ends in one of three ways: StoreResult(true) after a write; StoreResult(false) for a refused
    /// path or URL, a failed request or a failed write; or a decoding failure, which skips
    /// StoreResult and leaves flags and stored md5 alone.
    /// </summary>
    IEnumerable<object?> Download()
    {
        double started = Time.RealtimeSinceStartupAsDouble;
        var path = GenerateLocalPath();
        GameBalancingPlugin.Log("DownloadFile_Bytes->>Downloading file: Url:{0}, Path: {1}", cdnUrl, path ?? "");
        if (path == null || !IsHttpUrl(cdnUrl))
        {
            GameBalancingPlugin.Log("DownloadFile_Bytes->>Error: {0}, fileName: {1}", path == null ? "file name leaves the CDN_Files folder" : "cdnUrl is not http(s)", name);
            StoreResult(false);
            yield break;
        }
        using var request = Engine.WebRequest.Get(cdnUrl);
        request.Timeout = DownloadTimeoutSeconds;
        // C# forbids yield return inside a try with a catch, so this wait stays outside the
        // guarded decoding below.
        yield return request.Send();
        bool ok = request.Error == null;
        GameBalancingPlugin.Log("DownloadFile_Bytes->>Is File Download from server: {0}, fileName: {1}", ok ? "True" : "False", name);
        if (!ok)
        {
            GameBalancingPlugin.Log("DownloadFile_Bytes->>Error: {0}, fileName: {1}", request.Error, name);
            StoreResult(false);
            yield break;
        }
        var body = request.Data;
        GameBalancingPlugin.Log("DownloadFile_Bytes->>File: {0} Download Successfully, filesize: {1}", name, body.Length);
        byte[]? data;
        try
        {
            // The limit is inclusive: exactly 33,554,432 bytes pass. A null or empty decoding
            // result is also turned into an exception, so an empty file is never written.
            if (body.Length > MaxFileBytes) throw new InvalidDataException("download larger than " + MaxFileBytes + " bytes");
            data = Decode(body, started);
            if (data == null || data.Length == 0) throw new InvalidDataException("no data after decoding");
        }
        catch (Exception e)
        {
            // The md5 keeps the server's value: the next start finds no copy and downloads again.
            GameBalancingPlugin.Log("DownloadFile_Bytes->>Exception: " + e.Message);
            yield break;
        }
        bool stored = Util.WriteFile(path, data, "KX_Util->>WriteFile_Bytes->>");
        GameBalancingPlugin.Log("DownloadFile_Bytes->>Total time Elasped(Sec)={0}, name={1}", Seconds(started), name);
        StoreResult(stored);
    }

    byte[]? Decode(byte[] body, double started)
    {
        // Deciphering comes before inflating. The decipher step has already undone any base64, so
        // its result goes straight to Inflate, whose exception reaches Download's catch; the
        // unencrypted branch reports failure as null instead.
        if (isEncrypted)
        {
            var plain = DecryptFileData_Byte(body);
            if (plain == null) return null;
            GameBalancingPlugin.Log("DownloadFile_Bytes->>decrypting file, Name={0}, Size={1}, ElaspedTime(Sec)={2}", name, plain.Length, Seconds(started));
            if (!isCompressed) return plain;
            var inflated = DataFileCodec.Inflate(plain, MaxFileBytes);
            GameBalancingPlugin.Log("DownloadFile_Bytes->>Decompress File, Name={0}, Size={1}, ElaspedTime(Sec)={2}", name, inflated.Length, Seconds(started));
            return inflated;
        }
        if (isCompressed)
        {
            var inflated = DecompressFileData_Byte(body);
            if (inflated != null)
                GameBalancingPlugin.Log("DownloadFile_Bytes->>Decompress File, Name={0}, Size={1}, ElaspedTime(Sec)={2}", name, inflated.Length, Seconds(started));
            return inflated;
        }
        return body;
    }

    void StoreResult(bool stored)
    {
        // Runs while the in-progress mark is still set, so a handler of the completion event sees
        // this download as running.
        if (stored)
        {
            isFileDownloaded = true;
            shouldDownloadFile = false;
            GameBalancingPlugin.Log("DownloadFile_Bytes->>File Downloaded Successfully, fileName: {0}", name);
            GameBalancingPlugin.RaiseFileDownloadComplete(name);
        }
        else
        {
            GameBalancingPlugin.Log("DownloadFile_Bytes->>MD5 reset to 0, because file was not downloaded successfully, fileName: {0}", name);
            // Any server md5 other than "0" now differs from the stored one, so the next check
            // marks the file due again.
            UpdateLocalMD5("0");
            isFileDownloaded = false;
        }
    }

    // Runs after the in-progress mark is cleared, so the required-files test sees this record as finished.
    void AfterDownload()
    {
        // A failed or non-required file starts nothing here. The other downloads are started
        // before the event is raised, so its handlers run after that call.
        if (!isFileDownloaded || !isRequiredOnLaunch || !GameBalancingPlugin.IsAllRequiredFilesDownloadComplete()) return;
        GameVariableAPI.DownloadNonRequiredFiles();
        if (!GameBalancingPlugin.RaiseAllRequiredFilesDownloadComplete())
            GameBalancingPlugin.Log("DownloadFile_Bytes->>OnAllRequiredFilesDownloadComplete is null, so not calling");
    }

    /// <summary>The body deciphered: raw bytes when isContentInBytes, else base64 text; one retry as base64 text.</summary>
    public byte[]? DecryptFileData_Byte(byte[]? body)
    {
        if (body == null)
        {
            GameBalancingPlugin.Log("DecryptFileData_Byte->>Request or download handler is null");
            return null;
        }
        // A null from DecryptBytes is made an exception so that it takes the same retry path. The
        // retry reads the body differently only when isContentInBytes is true.
        try { return CryptoUtil.DecryptBytes(isContentInBytes ? body : FromBase64(body)) ?? throw new InvalidDataException("decipher failed"); }
        catch (Exception e)
        {
            GameBalancingPlugin.Log("DecryptFileData_Byte->>Exception, Unable to decrypt file data trying with string now, isContentInBytes: {0}, Message:{1}", isContentInBytes, e.Message);
            try { return CryptoUtil.DecryptBytes(FromBase64(body)) ?? throw new InvalidDataException("decipher failed"); }
            catch (Exception e2)
            {
                GameBalancingPlugin.Log("DecryptFileData_Byte->>Exception, Unable to decrypt file data with string format too, Message:{0}", e2.Message);
                return null;
            }
        }
    }

    /// <summary>The body inflated: raw bytes when isContentInBytes, else base64 text; one retry as base64 text.</summary>
    public byte[]? DecompressFileData_Byte(byte[]? body)
    {
        if (body == null)
        {
            GameBalancingPlugin.Log("DecompressFileData_Byte->>Request or download handler is null");
            return null;
        }
        // Used for bodies that are compressed but not encrypted. Failure of both attempts gives
        // null, which Download turns into its decoding error.
        try { return DataFileCodec.Inflate(isContentInBytes ? body : FromBase64(body), MaxFileBytes); }
        catch (Exception e)
        {
            GameBalancingPlugin.Log("DecompressFileData_Byte->>Exception, Unable to decompress file data trying with string now, isContentInBytes: {0}, Message:{1}", isContentInBytes, e.Message);
            try { return DataFileCodec.Inflate(FromBase64(body), MaxFileBytes); }
            catch (Exception e2)
            {
                GameBalancingPlugin.Log("DecompressFileData_Byte->>Exception, Unable to decompress file data with string format too, Message:{0}", e2.Message);
                return null;
            }
        }
    }

    /// <summary>
    /// Malformed base64 throws a FormatException, which both callers catch and log.
    /// </summary>
    static byte[] FromBase64(byte[] body) => Convert.FromBase64String(Encoding.UTF8.GetString(body).Trim());

    /// <summary>
    /// Relative, empty and other-scheme URLs give false, so Download refuses them before any
    /// request is made.
    /// </summary>
    static bool IsHttpUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// The invariant culture keeps the decimal point the same in logs from every device language.
    /// </summary>
    static string Seconds(double started) => (Time.RealtimeSinceStartupAsDouble - started).ToString(CultureInfo.InvariantCulture);

    /// <summary>The debug description of the parse log.</summary>
    internal string Describe() =>
        "File Name:" + name + ", CDN Url:" + cdnUrl + ", Server MD5:" + md5 + ", Local MD5:" + GetLocalMD5()
        + ", Should Download: " + B(shouldDownloadFile) + "\n, IsRequiredOnLaunch: " + B(isRequiredOnLaunch)
        + "\n, IsCompressed: " + B(isCompressed) + "\n, IsContentInBytes: " + B(isContentInBytes) + "\n";

    /// <summary>
    /// Built from the fields alone; unlike Describe, it does not read the stored md5.
    /// </summary>
    public override string ToString() =>
        "name: " + name + ", cdnUrl: " + cdnUrl + ", md5: " + md5 + ", shouldDownloadFile: " + B(shouldDownloadFile)
        + ", isEncrypted: " + B(isEncrypted) + ", isCompressed: " + B(isCompressed) + ", isRequiredOnLaunch: " + B(isRequiredOnLaunch)
        + ", isFileDownloaded: " + B(isFileDownloaded) + ", isFileChangedOnServer: " + B(isFileChangedOnServer);

    static string B(bool v) => v ? "True" : "False";
}
