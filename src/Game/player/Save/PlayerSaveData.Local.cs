using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Player.Save;

// The local file "Save": the enciphered minimal-JSON text of the save dictionary, written atomically with the
// previous file kept as "Save.bak". A file that does not read, or fails its check, is set aside, never
// overwritten, and the backup tried.
public sealed partial class PlayerSaveData
{
    const string EmptyFile = "file empty";

    public static string SavePath => Path.Combine(App.PersistentDataPath, SAVE_LOCATION);

    /// <summary>Why the last read of the file failed (a wrong key, a damaged or missing file); null after a good read.</summary>
    public string? LastLoadFailure { get; private set; }

    int writeCount;

    /// <summary>Completed writes of the file by this hub (a write behind counts once it is on disk).</summary>
    public int WriteCount => Volatile.Read(ref writeCount);

    /// <summary>Where the last unreadable file was moved to; null when none was.</summary>
    public string? LastSetAsidePath { get; private set; }

    /// <summary>
    /// Packs and writes the file; a given map replaces the packed dictionary and is written instead (the pack runs
    /// either way). The frame makes the text; a write behind enciphers and writes it off the frame thread. False when
    /// the write failed: the old file then stands and the next request tries again.
    /// </summary>
    public bool SaveLocal(Dictionary<string, object?>? saveData)
    {
        try
        {
            var packed = PackSave(out var packedText);
            var written = saveData ?? packed;
            _data = written;
            var text = saveData is null && packedText is not null ? packedText : MiniJson.Serialize(written);
            SaveFileWriter.Write(SavePath, text, countWrite ??= () => Interlocked.Increment(ref writeCount));
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>Reads the file, else its backup, and hands the dictionary to the owners.</summary>
    public void LoadLocal()
    {
        var path = SavePath;
        WaitForWrites();
        if (TryRead(path, out var data, out var problem))
        {
            LastLoadFailure = null;
            Apply(data);
            return;
        }
        EngineLog.Warning(problem == EmptyFile ? "Failed to load, file empty" : "Load Failed: " + problem);
        LastLoadFailure = problem;
        SetAside(path);

        var backup = path + SaveFileStore.BackupSuffix;
        if (!File.Exists(backup) && !Directory.Exists(backup)) return;
        if (TryRead(backup, out data, out var backupProblem))
        {
            Debug.Log("Loaded the previous save " + backup);
            Apply(data);
            return;
        }
        EngineLog.Warning("Load Failed: backup " + backupProblem);
        SetAside(backup);
    }

    Action? countWrite;

    /// <summary>Waits for the save writes handed to the background writer; false when one still runs past the bound.</summary>
    public static bool WaitForWrites() => SaveFileWriter.Flush(WriteBound);

    // A write takes milliseconds; the bound only keeps a stuck disk from holding the game for good.
    static readonly TimeSpan WriteBound = TimeSpan.FromSeconds(10);

    void SetAside(string path)
    {
        try
        {
            if (SaveFileStore.SetAside(path, "unreadable") is { } aside)
            {
                LastSetAsidePath = aside;
                Debug.Log("Kept the unreadable save as " + aside);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("Could not set the unreadable save aside: " + e.Message);
        }
    }

    static bool TryRead(string path, out Dictionary<string, object?> data, out string problem)
    {
        data = null!;
        try
        {
            var text = FileEncryption.Decryption(File.ReadAllBytes(path));
            if (string.IsNullOrEmpty(text))
            {
                problem = EmptyFile;
                return false;
            }
            // A damaged file that still deciphers and parses would load in part: only a whole one is trusted.
            var verdict = SaveFileCheck.Check(text);
            if (verdict == SaveFileCheck.Verdict.Damaged)
            {
                problem = "the file fails its check: it is damaged";
                return false;
            }
            if (MiniJson.DeserializeObject(text) is not { } map)
            {
                problem = "the file holds no JSON object";
                return false;
            }
            if (verdict == SaveFileCheck.Verdict.Unsealed) Debug.Log("Read " + path + " written before saves were checked; the next save adds its check");
            SaveFileCheck.Strip(map);
            data = map;
            problem = "";
            return true;
        }
        catch (FileNotFoundException)
        {
            problem = "no save file at " + path;
            return false;
        }
        catch (System.Security.Cryptography.CryptographicException e)
        {
            // A wrong key or a damaged file: the padding check fails.
            problem = "the file does not decipher under the configured key (" + e.Message + ")";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            problem = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    void Apply(Dictionary<string, object?> data)
    {
        _loadedData = new Dictionary<string, object?>(data, StringComparer.Ordinal);
        _localStamp = data.TryGetValue(SERVER_SYNC_KEY, out var s) && s is string text && new SyncInfo(text) is { userName.Length: > 0 } stamp
            ? stamp : null;
        LoadFileWallet(data);
        UnpackSave(data);
    }

    /// <summary>
    /// An account's wallet is the backend's, but the file holds the amounts this device last had: they stand until
    /// the login weighs the file against the server copy, and stay when the file is the newer (gains made while
    /// the backend was out of reach). A local profile's own wallet text, read after this, wins over them.
    /// </summary>
    static void LoadFileWallet(Dictionary<string, object?> data)
    {
        if (GameManager.PlayerData is not { } player || !data.TryGetValue(StatsKey, out var section) || section is not IDictionary<string, object?> stats) return;
        if (!stats.TryGetValue("gold", out var g) || !stats.TryGetValue("gems", out var m)) return;
        if (!long.TryParse(StatsSection.Text(g), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var gold)
            || !long.TryParse(StatsSection.Text(m), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var gems)
            || gold < 0 || gems < 0) return;
        player.Wallet.Init(gold, gems);
    }
}
