using System.Text;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Player.Save;

// The server copy under "gameData" and the sync stamp that decides, after each login, whether it replaces the
// local state.
public sealed partial class PlayerSaveData
{
    const string UploadTag = "gameData";

    // Server data is outside input: its encoded text is refused past this many characters.
    const int MaxEncodedChars = 16 * 1024 * 1024;

    static readonly string[] MapSections = [ChestKey, ProgressionKey, StatsKey, AchievementsKey, IncomeKey];
    static readonly string[] TextKeys = [LocalProfileKey, LocalWalletKey, LocalScoresKey, LocalInventoryKey, SyncProfileKey];

    /// <summary>True from a login until its saved data (or its absence) has been answered.</summary>
    public bool AwaitingDownload => _awaitingDownload;

    static int RefreshIntervalSec => BalanceData.Calculations?.GetSaveDataRefreshRate() ?? 40;

    // ---- upload ----

    /// <summary>The upload: throttled and skipped while one is in flight, unless forced.</summary>
    public void SaveToServer(bool bForced, bool bOverWriteAll)
    {
        if (!UIManager.InitializationComplete || !FacadeReady || _data is null) return;
        if (syncInfo is null || !syncInfo.Names(Facade!.userName) || _awaitingDownload) return;
        // At the quit, an upload still being encoded would never reach the facade: this one takes its place.
        if (!bForced && !(_quitting && _uploadsEncoding > 0))
        {
            if (syncInfo.prevTimeStampSec > 0 && Now - syncInfo.prevTimeStampSec < RefreshIntervalSec) return;
            // An upload still being encoded is in flight as much as one the facade is sending.
            if (Facade.IsSaveDataBusy || _uploadsEncoding > 0) return;
        }
        Send(bOverWriteAll, bForced);
    }

    // Uploads handed to the background writer to be encoded and not yet handed to the facade.
    int _uploadsEncoding;
    // Set by the quit's save.
    bool _quitting;

    /// <summary>The start-up upload of a local profile moving to a new account: forced, replacing the whole copy.</summary>
    public void SyncToServer()
    {
        if (!FacadeReady || UIManager.InitializationComplete || !GameManager.SyncLocalProfile || _data is null) return;
        if (syncInfo is null || !syncInfo.Names(Facade!.userName)) return;
        Send(true, true);
    }

    // The progress (level, experience) of the account's copy on the server as far as this run knows it: the copy
    // it downloaded, then each copy it uploaded. Both only ever grow, so a state with less is no newer state.
    string? _serverProgressOf;
    int _serverLevel;
    long _serverXp;
    bool _smallerUploadLogged;

    void KnowServerProgress(string user, int level, long xp)
    {
        if (_serverProgressOf != user) (_serverLevel, _serverXp) = (0, 0);
        _serverProgressOf = user;
        _serverLevel = Math.Max(_serverLevel, level);
        _serverXp = Math.Max(_serverXp, xp);
    }

    /// <summary>Whether the live state holds less progress than the account's copy on the server (it is then not uploaded).</summary>
    bool SmallerThanServer(string? user) =>
        user != null && user == _serverProgressOf && GameManager.PlayerData is { } p && (p.Level < _serverLevel || p.Xp < _serverXp);

    void Send(bool overWriteAll, bool forced)
    {
        if (SmallerThanServer(Facade!.userName))
        {
            if (!_smallerUploadLogged) EngineLog.Warning("Save: the profile holds less progress than the account's server copy (level " + _serverLevel + ", experience " + _serverXp + "): it is not uploaded");
            _smallerUploadLogged = true;
            return;
        }
        if (GameManager.PlayerData is { } live) KnowServerProgress(Facade.userName!, live.Level, live.Xp);
        // The throttle counts from this upload's time: the stamp itself only moves when the state changes.
        syncInfo!.prevTimeStampSec = Now;
        syncInfo.bIsCompressed = true;
        if (!_data!.ContainsKey(SERVER_SYNC_KEY))
        {
            syncInfo.timeStampSec = Now;
            _data[SERVER_SYNC_KEY] = syncInfo.Pack();
        }
        bool compressed = syncInfo.bIsCompressed;
        if (!SaveFileWriter.Behind || _quitting || !SaveInJsonFormat)
        {
            Hand(Facade!, SaveInJsonFormat ? EncodeTexts(UploadTexts(_data), bUseCompression) : GetString(_data, bUseCompression, false), compressed, overWriteAll, forced);
            return;
        }
        // The frame writes the sections' texts (the state as it is now); compressing and enciphering them, tens of
        // milliseconds for a grown profile, is the background writer's. The result is handed to the facade at the
        // start of a later frame, in the order the uploads were made, unless the run or the account has changed.
        var texts = UploadTexts(_data);
        var facade = Facade!;
        var user = facade.userName;
        var host = EngineHost.Current;
        _uploadsEncoding++;
        BackgroundWork.Queue("save upload", () =>
        {
            var text = EncodeTexts(texts, bUseCompression);
            EngineHost.Post(() =>
            {
                _uploadsEncoding--;
                // The quit's upload, made at once, took its place.
                if (_quitting || !ReferenceEquals(EngineHost.Current, host) || !ReferenceEquals(Facade, facade) || facade.userName != user) return;
                Hand(facade, text, compressed, overWriteAll, forced);
            });
        });
    }

    void Hand(ISavedDataFacade facade, string? text, bool compressed, bool overWriteAll, bool forced)
    {
        if (string.IsNullOrEmpty(text)) return;
        var map = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [SERVER_SAVE_KEY] = text,
            [SERVER_SAVE_COMPRESSED_KEY] = compressed ? "1" : "0",
            [COMPRESSED_JSON_SAVE_KEY] = SaveInJsonFormat ? "1" : "0",
        };
        facade.UpdatePlayerSavedData(map, overWriteAll, forced, UploadTag);
    }

    // ---- facade events ----

    void OnLoginSuccess(OnlineUser? player, string? tag)
    {
        if (player is null) return;
        // The stamp starts from the time the file holds for this user, not from now: a login alone is no progress.
        double time = _localStamp != null && _localStamp.Names(player.userName) ? _localStamp.timeStampSec : 0;
        syncInfo = new SyncInfo(player.userName, time);
        _awaitingDownload = true;

        if (GameManager.SyncLocalProfile && !string.IsNullOrEmpty(GameManager.SyncProfile)
            && player.userName == GameManager.SyncProfile && _data != null)
        {
            _data.TryAdd(SyncProfileKey, GameManager.SyncProfile);
            Facade?.SaveLogin(GameManager.SyncProfile, "", eLoginType.UserName);
            if (!_data.ContainsKey(SERVER_SYNC_KEY) && FacadeReady && syncInfo.Names(Facade!.userName))
            {
                syncInfo.timeStampSec = Now;
                _data[SERVER_SYNC_KEY] = syncInfo.Pack();
            }
        }
    }

    void OnUpdateUserNameSuccess(string? newName, string? tag)
    {
        if (string.IsNullOrEmpty(newName) || syncInfo is null) return;
        syncInfo.userName = newName;
        if (_localStamp != null) _localStamp.userName = newName;
        Save(true, true);
    }

    /// <summary>The account has no saved data (or it could not be fetched).</summary>
    void OnGetUserSavedDataFailure(int code, string? message, string? tag)
    {
        bool noState = code == OnlineSaveEvents.StorageNoStateCode || message == OnlineSaveEvents.StorageNoStateMessage;
        // Any other failure leaves the server copy unknown: uploads stay held back for this login.
        if (!noState) return;
        _awaitingDownload = false;
        if (FacadeReady && IsDataBelongsTo(Facade!.userName)) SyncToServer();
        if (FacadeReady) Decided(Facade!.userName!, LocalIsOwn(Facade.userName));
    }

    bool LocalIsOwn(string? user) => _localStamp != null && _localStamp.Names(user);

    static void Decided(string user, bool localKept) => OnlineSaveEvents.RaiseServerCopyDecided(user, localKept);

    /// <summary>The download after a login: the server copy replaces the local state only when its stamp is later.</summary>
    void OnGetUserSavedDataSuccess(OnlineUser? user, Dictionary<string, string?>? data, string? version, string? tag)
    {
        if (!FacadeReady || user is null || user.userName != Facade!.userName || data is null) return;
        var loggedIn = Facade.userName!;
        bool compressed = data.TryGetValue(SERVER_SAVE_COMPRESSED_KEY, out var c) && c == "1";
        if (!data.TryGetValue(SERVER_SAVE_KEY, out var text) || text is null)
        {
            _awaitingDownload = false;
            if (IsDataBelongsTo(loggedIn)) SyncToServer();
            Decided(loggedIn, LocalIsOwn(loggedIn));
            return;
        }
        var server = GetDictionary(text, compressed, data.ContainsKey(COMPRESSED_JSON_SAVE_KEY));
        if (server is null || !server.TryGetValue(SERVER_SYNC_KEY, out var s) || s is not string stampText)
        {
            Debug.Log("the server copy does not decode or holds no stamp, the local state stays");
            _awaitingDownload = false;
            Decided(loggedIn, LocalIsOwn(loggedIn));
            return;
        }
        var serverStamp = new SyncInfo(stampText) { bIsCompressed = compressed };
        if (Progress(server) is { } progress) KnowServerProgress(loggedIn, progress.Level, progress.Xp);
        if (!serverStamp.Names(loggedIn))
        {
            // The copy sits in this account's storage (a renamed account, a copied save): it is this account's.
            Debug.Log("the server copy is stamped for " + serverStamp.userName + ", taken as " + loggedIn + "'s");
            serverStamp.userName = loggedIn;
        }

        var local = _localStamp;
        if (local != null)
        {
            if (!local.Names(loggedIn))
            {
                // The file is another account's: it is kept beside the new one before the server copy replaces it.
                try
                {
                    WaitForWrites();
                    if (SaveFileStore.CopyAside(SavePath, "account-" + SafeName(local.userName)) is { } aside)
                        Debug.Log("kept the save of " + local.userName + " as " + aside);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.Log("could not keep the other account's save: " + e.Message); }
            }
            else if (serverStamp.timeStampSec <= local.timeStampSec && FurtherAlong(server) is { } ahead)
            {
                // A later stamp on less progress is no newer state (a profile made fresh under this account's
                // stamp): the account's copy is taken, never overwritten by it.
                Debug.Log("the local save is stamped later but the server copy is further along (" + ahead + "): the server copy is taken");
                EngineLog.Warning("Save: the local save of " + loggedIn + " holds less progress than the account's server copy (" + ahead + "): the server copy is taken");
            }
            else if (serverStamp.timeStampSec <= local.timeStampSec)
            {
                // The local state is as new or newer: it stays and reaches the server with the next upload.
                syncInfo = new SyncInfo(loggedIn, local.timeStampSec) { bIsCompressed = compressed };
                _awaitingDownload = false;
                Save(false, false);
                Decided(loggedIn, true);
                return;
            }
        }

        // A fresh set of owners takes the copy, so nothing of the old state mixes into it.
        bool localHoldings = GameManager.IsLocalProfile || GameManager.SyncLocalProfile;
        SaveOwners.Rebuild(keepBackendHoldings: !localHoldings);
        _loadedData = null;
        UnpackSave(server);
        if ((GameManager.IsLocalProfile || GameManager.SyncLocalProfile) && GameManager.PlayerData is { } player)
            player.RebuildCharacters(player.Inventory.Values);
        syncInfo = serverStamp;
        _localStamp = serverStamp.Copy();
        _lastContent = null;
        _awaitingDownload = false;
        SaveLocal(null);
        _saveCount = 0;
        Decided(loggedIn, false);
    }

    /// <summary>The level and experience of a save dictionary's stats; null when it has none that read.</summary>
    static (int Level, long Xp)? Progress(Dictionary<string, object?> save)
    {
        if (!save.TryGetValue(StatsKey, out var section) || section is not IDictionary<string, object?> stats) return null;
        long Whole(string key) =>
            stats.TryGetValue(key, out var v) && double.TryParse(StatsSection.Text(v), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
                ? (long)Math.Clamp(Math.Truncate(d), 0, long.MaxValue) : 0;
        return ((int)Math.Min(Whole("level"), int.MaxValue), Whole("xp"));
    }

    /// <summary>
    /// What the server copy holds beyond the local save (a higher level or more experience, which only ever grow),
    /// or null when it holds no more. A copy whose stats do not read holds no more. The local side is the file's own
    /// stats where it has them: an account's level and experience reach the live profile from the backend only after
    /// this choice, and against the live profile's first-start values every older server copy looked further along
    /// and replaced the newer file (a kill before the last upload landed lost what only the file held).
    /// </summary>
    string? FurtherAlong(Dictionary<string, object?> server)
    {
        if (Progress(server) is not { } p) return null;
        (int Level, long Xp) local;
        if (_loadedData is { } file && Progress(file) is { } saved) local = saved;
        else if (GameManager.PlayerData is { } player) local = (player.Level, player.Xp);
        else return null;
        if (p.Level > local.Level) return "level " + p.Level + " against " + local.Level;
        if (p.Xp > local.Xp) return "experience " + p.Xp + " against " + local.Xp;
        return null;
    }

    static string SafeName(string name)
    {
        var sb = new StringBuilder();
        foreach (var ch in name) sb.Append(char.IsAsciiLetterOrDigit(ch) ? ch : '_');
        return sb.Length == 0 ? "unknown" : sb.ToString();
    }

    // ---- encoding ----

    /// <summary>
    /// The encoded save text. JSON form: each value in minimal JSON inside one general-JSON map, UTF-8, LZMA-alone,
    /// Base64, the layer cipher (without compression: the map text enciphered). Binary form: the Base64 of the
    /// [MS-NRBF] graph, LZF first when asked (flat maps of primitives only). Null for a null dictionary or a failure.
    /// </summary>
    public static string? GetString(Dictionary<string, object?>? data, bool bCompress, bool jsonFormat)
    {
        if (data is null) return null;
        try
        {
            if (jsonFormat) return EncodeTexts(SectionTexts(data), bCompress);
            var graph = NrbfDictionaryFormat.Write(data.ToList());
            return Convert.ToBase64String(bCompress ? Lzf.Compress(graph) : graph);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    /// <summary>Each value of the dictionary in minimal JSON, by key in the dictionary's order.</summary>
    static Dictionary<string, string> SectionTexts(Dictionary<string, object?> data)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in data) texts[key] = MiniJson.Serialize(value);
        return texts;
    }

    /// <summary>The sections' texts of the current dictionary, reusing those its pack wrote.</summary>
    Dictionary<string, string> UploadTexts(Dictionary<string, object?> data)
    {
        if (_packedTexts is not { } packed || !ReferenceEquals(packed.Of, data)) return SectionTexts(data);
        var texts = new Dictionary<string, string>(data.Count, StringComparer.Ordinal);
        foreach (var (key, value) in data) texts[key] = packed.Texts.TryGetValue(key, out var t) ? t : MiniJson.Serialize(value);
        return texts;
    }

    /// <summary>The JSON form's encoded text of the sections' texts; null on a failure (logged). Any thread.</summary>
    static string? EncodeTexts(Dictionary<string, string> texts, bool compress)
    {
        try
        {
            var json = JsonSerializer.Serialize(texts);
            if (!compress) return CryptoUtil.EncryptData(json);
            var packed = LzmaAlone.Compress(Encoding.UTF8.GetBytes(json));
            return CryptoUtil.EncryptData(Convert.ToBase64String(packed));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    /// <summary>The save dictionary of an encoded save text, or null when it does not decode (logged).</summary>
    public static Dictionary<string, object?>? GetDictionary(string? data, bool bUnCompress, bool bJsonFormat)
    {
        if (string.IsNullOrEmpty(data)) return null;
        if (data.Length > MaxEncodedChars)
        {
            Debug.Log("server copy of " + data.Length + " characters refused");
            return null;
        }
        try
        {
            return bJsonFormat ? DecodeJson(data, bUnCompress) : DecodeBinary(data, bUnCompress);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogException(e);
            return null;
        }
    }

    static Dictionary<string, object?>? DecodeJson(string data, bool compressed)
    {
        var plain = CryptoUtil.DecryptData(data);
        if (string.IsNullOrEmpty(plain)) return null;
        if (compressed) return UnPackServerData(ReadCompressedMap(plain));
        Dictionary<string, string?>? map;
        try
        {
            map = JsonSerializer.Deserialize<Dictionary<string, string?>>(plain);
        }
        catch (JsonException e)
        {
            Debug.LogException(e);
            map = ReadCompressedMap(plain);
        }
        return UnPackServerData(map);
    }

    static Dictionary<string, string?>? ReadCompressedMap(string base64)
    {
        var bytes = LzmaAlone.Decompress(Convert.FromBase64String(base64.Trim()));
        return JsonSerializer.Deserialize<Dictionary<string, string?>>(Encoding.UTF8.GetString(bytes));
    }

    static Dictionary<string, object?>? DecodeBinary(string data, bool compressed)
    {
        var bytes = Convert.FromBase64String(data.Trim());
        if (compressed) return LegacySaveReader.Read(Lzf.Decompress(bytes));
        try
        {
            return LegacySaveReader.Read(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or System.Runtime.Serialization.SerializationException
            or NotSupportedException or EndOfStreamException)
        {
            Debug.LogException(e);
            return LegacySaveReader.Read(Lzf.Decompress(bytes));
        }
    }

    /// <summary>
    /// The save dictionary from the server's map of texts, known keys only. A section that does not parse fails the
    /// whole copy (so a damaged copy never replaces a good local state); one that parses to another kind is null.
    /// </summary>
    public static Dictionary<string, object?>? UnPackServerData(Dictionary<string, string?>? texts)
    {
        if (texts is null) return null;
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var key in MapSections)
            if (texts.TryGetValue(key, out var t) && t != null) d[key] = MiniJson.Deserialize(t) as Dictionary<string, object?>;
        if (texts.TryGetValue(TeamsKey, out var teams) && teams != null && MiniJson.Deserialize(teams) is string teamsText) d[TeamsKey] = teamsText;
        if (texts.TryGetValue(SERVER_SYNC_KEY, out var sync) && sync != null) d[SERVER_SYNC_KEY] = MiniJson.Deserialize(sync);
        foreach (var key in TextKeys)
            if (texts.TryGetValue(key, out var t) && t != null && MiniJson.Deserialize(t) is string value) d[key] = value;
        return d;
    }
}
