/*
 * Merges rewards received from a service with rewards made on the device into the one list callers
 * get. The static entry points forward to a single instance, created on first use. A server
 * refresh reads the cached reply, posts its version, reads the answer, usually on a worker, and
 * finishes in OnServerAnswer, which sets the clock, picks the server list, updates the cache,
 * refreshes the local list from its file and calls back. Local pushes change the local list and
 * its file directly. The clock must be set before the local refresh, which starts it from device
 * or caller time if it is still unset.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Network;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;
using Timer = Qorvanguard.Game.Platform.Internet.Timer;

namespace Qorvanguard.Game.Liveops.Inbox;

/// <summary>
/// The device's inbox: the service's entries with an enciphered copy of the last good reply (used when the
/// service answers without entries; an answer that does not come or cannot be read leaves the list as it was),
/// and the entries the game made on the device in an enciphered file of their own. Decides what is shown and in which order. Main thread only.
/// </summary>
public sealed class Inbox
{
    public const string FOLDER_NAME = "/InboxSystem/";
    public const string SERVER_RESPONSE_FILE = "ServerInboxResponse.kx";
    public const string LOCAL_INBOX_FILE = "LocalDeveloperRelatedData.kx";
    const int TimeoutSeconds = 20;
    const string LogPrefix = "InboxSystem.RefreshServerInbox->>";

    static Inbox? instance;

    public static Inbox Instance => instance ??= new Inbox();

    /// <summary>The inbox clock: the service's time once a reply has set it.</summary>
    public readonly Timer serverTime = new();
    /// <summary>
    /// Null until a refresh fills it or GetFinalInboxRewardList replaces the null with an empty
    /// list, so readers here guard against null.
    /// </summary>
    internal List<Reward>? serverRewardsList;
    internal List<Reward>? localRewardList;
    /// <summary>
    /// Kept from the latest refresh request because DownloadImages needs it only when the answer
    /// arrives, after the entry point has returned.
    /// </summary>
    internal bool shouldAssignImages;
    /// <summary>
    /// The highest id GenerateRewardId has given in this run; it still counts after the entry
    /// itself has left the list.
    /// </summary>
    long lastLocalId;

    /// <summary>
    /// Hooks image release into the plug-in layer, so creating the instance has a side effect that
    /// ResetForTests has to undo.
    /// </summary>
    Inbox() => PluginsManager.RewardListImagesReleaser = DestroyRewardListImages;

    internal static void ResetForTests()
    {
        instance = null;
        PluginsManager.RewardListImagesReleaser = null;
    }

    static string Folder => PluginsManager.GetKXPluginsDataFolderPath() + FOLDER_NAME;
    internal static string filePathServerResponse => Folder + SERVER_RESPONSE_FILE;
    internal static string filePathLocalInbox => Folder + LOCAL_INBOX_FILE;

    // ---- Entry points ----

    public static void RefreshServerInboxData(Action<List<Reward>?, bool>? callback, bool shouldAssignImages, string? language, long currentTimeMillis)
    {
        DeviceInfoManager.language = language;
        Instance.shouldAssignImages = shouldAssignImages;
        Instance.RefreshServerInbox(callback, currentTimeMillis);
    }

    public static List<Reward>? GetAllRewardList() => Instance.GetFinalInboxRewardList();

    public static void GetRewardList(Action<List<Reward>?>? callback) => callback?.Invoke(GetAllRewardList());

    public static int GetNewRewardCount() => Instance.GetNewCount();

    public static bool PushLocalRewardToInbox(Reward? reward, long currentTimeMills) => Instance.PushLocalReward(reward, currentTimeMills);

    public static void DestroyRewardListImages()
    {
        foreach (var reward in Instance.serverRewardsList ?? []) reward.DestroyTextures();
        foreach (var reward in Instance.localRewardList ?? []) reward.DestroyTextures();
        Debug.Log("InbosSystem.DestroyRewardListImages->>Successfully Deleted Reward Images from Reward List");
    }

    /// <summary>
    /// Reads the instance field rather than the property, so asking for the time does not create
    /// the inbox. Without an instance, or while its clock shows 0 or less, the device's UTC time is
    /// used.
    /// </summary>
    public static long GetCurrentTimeMills()
    {
        var clock = instance?.serverTime;
        if (clock != null && clock.CurrentMilliSeconds > 0) return clock.CurrentMilliSeconds;
        return DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }

    // ---- Server refresh ----

    void RefreshServerInbox(Action<List<Reward>?, bool>? callback, long currentTimeMillis)
    {
        var watch = Stopwatch.StartNew();
        Debug.Log(LogPrefix + "Start");
        // Read before the request because its version goes into the request, and kept until the
        // answer, where it serves for comparison and as the fallback list. With no usable cache an
        // empty record takes its place, so later code needs no null check.
        var cached = GetLastServerResponseSavedInLocalStorage() ?? new ServerResponseData();
        Debug.Log(LogPrefix + "Cached reply read in (ms): " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        var request = new ServerRequestData(cached.rewardVersion);
        string url = "";
        // A failure to get the address is logged and the post still goes out with an empty one,
        // leaving NetworkUtil to deal with it.
        try { url = ProjectManager.Instance.inboxSystemUrl ?? ""; }
        catch (Exception e) { Debug.LogException(e); }
        NetworkUtil.WebRequest_Post(url, request.ToJsonString(), TimeoutSeconds, (body, _) =>
        {
            // When no routine can be started, the reply is read and applied right here on the
            // calling thread, so the answer is still handled.
            if (KXEngineManager.StartRoutine(AnswerWhenRead(body, cached, callback, currentTimeMillis, watch)) is null)
                OnServerAnswer(ReadReply(body), cached, callback, currentTimeMillis, watch);
        }, LogPrefix, "application/json");
    }

    // The reply is deciphered and read on a worker (9-25 ms of a start-up frame); the lists are changed, saved and
    // handed on on the frame thread, in the answer's turn.
    IEnumerator AnswerWhenRead(string? body, ServerResponseData cached, Action<List<Reward>?, bool>? callback, long currentTimeMillis, Stopwatch watch)
    {
        var read = WorkerOp<ServerResponseData?>.Run(() => ReadReply(body));
        if (!read.IsDone) yield return read;
        // A failed read is only logged; control still reaches OnServerAnswer, so the caller gets
        // its callback.
        if (read.Error is { } e) Debug.LogException(e);
        OnServerAnswer(read.Result, cached, callback, currentTimeMillis, watch);
    }

    void OnServerAnswer(ServerResponseData? reply, ServerResponseData cached, Action<List<Reward>?, bool>? callback, long currentTimeMillis, Stopwatch watch)
    {
        if (reply != null)
        {
            // The service's time wins when it is above 0, otherwise the caller's time is used: a
            // reply with serverTime 0 and a caller value of 5000 offers 5000 to the clock.
            long time = reply.serverTime > 0 ? reply.serverTime : currentTimeMillis;
            if (serverTime.ShouldUpdate(time)) serverTime.StartStopwatch(time);
            bool versionChanged = false;
            if (reply.IsSuccess)
            {
                reply.FilterOnlyActiveRewards(currentTimeMillis);
                reply.SortRewadList();
                serverRewardsList = reply.rewardsList;
                // Must be compared with the version cached before the request, since the save
                // below replaces the stored reply. The comparison is exact, so a difference in
                // case alone counts as a change.
                versionChanged = !string.Equals(reply.rewardVersion, cached.rewardVersion, StringComparison.Ordinal);
                if (versionChanged) Debug.Log(LogPrefix + "Saving server response as reward version changed");
            }
            // Only a good reply replaces the cache: a refused one would wipe the entries kept for later runs.
            if (reply.IsSuccess && (versionChanged || serverRewardsList is { Count: > 0 })) SaveServerInboxData(reply);
            // This also covers a refused reply. If an earlier refresh left 3 entries in memory,
            // they stay; if the list is null or empty, the cached entries are used, filtered again
            // because some may have run out since they were saved.
            if (serverRewardsList is not { Count: > 0 })
            {
                // The service answered without entries: the last good reply stands in.
                cached.FilterOnlyActiveRewards(currentTimeMillis);
                cached.SortRewadList();
                serverRewardsList = cached.rewardsList;
            }
        }
        // No readable answer leaves the list as it was: entries the service could not confirm are not offered.
        DownloadImages(serverRewardsList);
        // Runs before the merge below so that expired and deleted local entries are already gone.
        // Its return value is ignored because the same list is built again in the next step.
        RefreshLocalInbox(currentTimeMillis);
        var final = GetFinalInboxRewardList();
        Debug.Log(LogPrefix + "Time taken (ms): " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        // The callback runs whether or not the reply was readable, and its flag is true in both
        // cases. The list is null when neither source holds an entry.
        callback?.Invoke(final, true);
    }

    /// <summary>
    /// Runs on a worker or on the calling thread, so it must not touch the instance's lists; being
    /// static keeps it to its argument. An empty body, a failed decipherment and a failed parse
    /// each give null, which OnServerAnswer treats as no answer.
    /// </summary>
    static ServerResponseData? ReadReply(string? body)
    {
        if (string.IsNullOrEmpty(body))
        {
            Debug.Log(LogPrefix + "server response is null or empty");
            return null;
        }
        var json = CryptoUtil.DecryptData(body);
        if (string.IsNullOrEmpty(json))
        {
            Debug.Log(LogPrefix + "Unable to decrypt server response, Data: " + body);
            return null;
        }
        Debug.SaveServerResponse("Inbox_ServerResponse", json);
        var reply = KXJsonHelper.Deserialize<ServerResponseData>(json);
        if (reply == null) Debug.Log(LogPrefix + "Unable to parse srever data: " + json);
        return reply;
    }

    static ServerResponseData? GetLastServerResponseSavedInLocalStorage()
    {
        var path = filePathServerResponse;
        // A reply handed to the background writer reads as it will be written, on disk yet or not.
        if (StoreWriteBehind.Pending(path) is null && !File.Exists(path)) return null;
        var read = KXJsonHelper.Deserialize<ServerResponseData>(CryptoUtil.DecryptDataFromFile(path, "InboxSystem.GetLastServerResponseSavedInLocalStorage->>"));
        if (read == null) FileAside.Unreadable(path, "InboxSystem.GetLastServerResponseSavedInLocalStorage->>");
        return read;
    }

    static void SaveServerInboxData(ServerResponseData reply)
    {
        var json = KXJsonHelper.Serialize(reply);
        if (string.IsNullOrEmpty(json)) return;
        // Behind the frame: the answer's frame waited up to 50 ms for the disk at start-up.
        bool written = CryptoUtil.EncryptData(json) is { } cipher && Util.WriteFileBehind(filePathServerResponse, cipher, "InboxSystem.SaveServerInboxData->>");
        Debug.Log("InboxSystem.SaveServerInboxData->>Sved to file, result: " + (written ? "True" : "False"));
    }

    /// <summary>Removes the entry's own cloud mirrors: keys of its id followed by "_", so entry 12 spares 112 and 120.</summary>
    internal static void RemoveRewardDataFromServerPref(Reward reward)
    {
        var prefix = reward.rewardId.ToString(CultureInfo.InvariantCulture) + "_";
        Debug.Log("InboxSystem.RemoveRewardDataFromServerPref->> deleting data for id: " + reward.rewardId.ToString(CultureInfo.InvariantCulture));
        var store = PluginsCloudPref.instance;
        if (store?.cloudDataDict is not { } values) return;
        // The matching keys are copied into a list first, so the loop does not remove from the
        // collection it is walking through.
        foreach (var key in values.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList()) values.Remove(key);
        store.Save();
    }

    void DownloadImages(List<Reward>? list)
    {
        if (list == null) return;
        foreach (var reward in list) reward.DownloadImages(shouldAssignImages);
    }

    // ---- Local entries ----

    internal List<Reward>? RefreshLocalInbox(long currentTimeMilis)
    {
        var watch = Stopwatch.StartNew();
        // Starts the clock only if no reply has done so. A time below 1 counts as not given: 0
        // falls back to GetCurrentTimeMills, while 5000 is used as it is.
        if (!serverTime.IsInitialized) serverTime.StartStopwatch(currentTimeMilis < 1 ? GetCurrentTimeMills() : currentTimeMilis);
        var stored = ReadLocalInboxDataFromFile();
        Debug.Log("InboxSystem.RefreshLocalInbox->>File read in (ms): " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        // A missing, unreadable or empty file leaves the list in memory as it was. Otherwise the
        // file's entries replace that list, which is why every successful push is followed by a
        // save.
        if (stored is { Count: > 0 })
        {
            var kept = new List<Reward>(stored.Count);
            foreach (var reward in stored)
            {
                if (reward == null) continue;
                // The entry is dropped here, so its images are deleted with it.
                if (reward.IsExpired || reward.IsDeleted()) reward.DeleteImages();
                else kept.Add(reward);
            }
            localRewardList = kept;
            SaveLocalInboxData();
        }
        Debug.Log("InboxSystem.RefreshLocalInbox->>Time taken (ms): " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        return GetFinalInboxRewardList();
    }

    static List<Reward>? ReadLocalInboxDataFromFile()
    {
        var path = filePathLocalInbox;
        // Checking the disk is enough here, unlike for the server reply, because
        // SaveLocalInboxData writes directly and not through the background writer.
        if (!File.Exists(path)) return null;
        var json = CryptoUtil.DecryptDataFromFile(path, "InboxSystem.ReadLocalInboxDataFromFile->>");
        var read = string.IsNullOrEmpty(json) ? null : KXJsonHelper.Deserialize<List<Reward>>(json);
        if (read == null) FileAside.Unreadable(path, "InboxSystem.ReadLocalInboxDataFromFile->>");
        return read;
    }

    void SaveLocalInboxData()
    {
        // An empty list is not written, so the file keeps its former entries and the next refresh
        // filters them again.
        if (localRewardList is not { Count: > 0 })
        {
            Debug.Log("InboxSystem.SaveLocalInboxData->>Unbale to save, local reward list is null or empty");
            return;
        }
        var json = KXJsonHelper.Serialize(localRewardList);
        if (string.IsNullOrEmpty(json))
        {
            Debug.Log("InboxSystem.SaveLocalInboxData->>Unbale to save, error in json serialization");
            return;
        }
        var cipher = CryptoUtil.EncryptData(json);
        if (string.IsNullOrEmpty(cipher))
        {
            Debug.Log("InboxSystem.SaveLocalInboxData->>Unbale to Encrypt, data: " + json);
            return;
        }
        Debug.SaveServerResponse("Inbox_LocalData", json);
        bool written = Util.WriteFile(filePathLocalInbox, cipher, false, "InboxSystem.SaveLocalInboxData->>");
        Debug.Log("InboxSystem.SaveLocalInboxData->>Save to file, result: " + (written ? "True" : "False"));
    }

    internal bool PushLocalReward(Reward? newReward, long currentTimeInMillis)
    {
        _ = currentTimeInMillis;
        if (newReward == null)
        {
            Debug.Log("InboxSystem.PushLocalRewardData->>Reward is null, so unabl to push");
            return false;
        }
        localRewardList ??= [];
        // Compares the id the reward arrives with, before a new one is given. Pushing the same
        // object twice is therefore refused while its entry is listed, since the first push left
        // the listed id on it.
        if (localRewardList.Any(r => r.rewardId == newReward.rewardId))
        {
            Debug.Log("InboxSystem.PushLocalRewardData->>reward already exist");
            return false;
        }
        newReward.isLocal = true;
        newReward.rewardId = GenerateRewardId();
        // Checked after the flag and id are set, so a reward refused here has already been
        // changed, though it is not listed or saved.
        if (newReward.IsExpired)
        {
            Debug.Log("InboxSystem.PushLocalRewardData->>reward already expired, reward: " + newReward.ToJsonString());
            return false;
        }
        localRewardList.Add(newReward);
        SaveLocalInboxData();
        Debug.Log("InboxSystem.PushLocalRewardData->>Reward Push Success, reward: " + newReward.ToJsonString());
        // True means the entry is in the list; whether the file was written is only logged.
        return true;
    }

    /// <summary>
    /// The local wall clock in milliseconds, moved past every id already given, so two entries pushed in the same
    /// millisecond never share their flags.
    /// </summary>
    long GenerateRewardId()
    {
        long id = Util.GetMilliSeconds(DateTime.Now);
        long floor = lastLocalId;
        // The stored ids cover entries from earlier runs, which lastLocalId does not know.
        foreach (var reward in localRewardList ?? []) floor = Math.Max(floor, reward.rewardId);
        // With the clock at 1000 and a highest id of 1000 the result is 1001, and a second push in
        // that millisecond gets 1002. If the clock is set back to 400, the next id is 1003, so ids
        // keep rising.
        if (id <= floor) id = floor + 1;
        lastLocalId = id;
        return id;
    }

    // ---- Lists ----

    internal List<Reward>? GetFinalInboxRewardList()
    {
        serverRewardsList ??= [];
        localRewardList ??= [];
        // Null means that neither list holds an entry; entries that are all inactive give an empty
        // list instead.
        if (serverRewardsList.Count == 0 && localRewardList.Count == 0) return null;
        // A new list each time, so callers may reorder it without disturbing the inbox, but the
        // Reward objects in it are the inbox's own. Server entries come first, then local ones,
        // each in its list's order.
        var final = new List<Reward>(serverRewardsList.Count + localRewardList.Count);
        foreach (var reward in serverRewardsList) if (reward.IsActive) final.Add(reward);
        foreach (var reward in localRewardList) if (reward.IsActive) final.Add(reward);
        return final;
    }

    /// <summary>
    /// Counts straight from the two lists, without the IsActive test used for the final list, and
    /// treats a list not yet loaded as empty.
    /// </summary>
    internal int GetNewCount()
    {
        int count = 0;
        foreach (var reward in serverRewardsList ?? []) if (reward.IsNewReward()) count++;
        foreach (var reward in localRewardList ?? []) if (reward.IsNewReward()) count++;
        return count;
    }
}
