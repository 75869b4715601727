using System.Globalization;
using System.Text.Json.Serialization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Images;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Inbox;

/// <summary>
/// One inbox entry, from the inbox service or made on the device (local). The service reply, the cached reply and
/// the local-entries file all use the JSON keys below. Its flags live outside it, under the entry id followed by a
/// suffix, in the plug-in preferences; a server entry's flags are mirrored in the cloud store.
/// </summary>
public sealed class Reward
{
    public const string KEY_SUFFIX_IS_COLLECTED = "_isCollected";
    public const string KEY_SUFFIX_IS_VISITED = "_isVisited";
    public const string KEY_SUFFIX_IS_EXPIRED = "_isExpired";
    public const string KEY_SUFFIX_IS_NEW = "_isNew";
    public const string KEY_SUFFIX_IS_DELETED = "_isDeleted";
    const string Yes = "yes";
    const string No = "no";

    [JsonPropertyName("rwd_id")] public long rewardId;
    [JsonPropertyName("rwd_name")] public string? rewardName;
    [JsonPropertyName("rwd_data")] public string? rewardData;
    [JsonPropertyName("description")] public string? description;
    [JsonPropertyName("rwd_img_url")] public string? rwdUrl;
    [JsonPropertyName("rwd_img")] public string? rwdImgName;
    [JsonPropertyName("npc")] public string? npc_name;
    [JsonPropertyName("npc_icon_url")] public string? npc_icon_url;
    [JsonPropertyName("rwd_icon")] public string? npc_icon;
    [JsonPropertyName("create_ts")] public long createdTimeStamp = -1;
    [JsonPropertyName("expire_ts")] public long expiredTimeStamp = -1;
    [JsonPropertyName("priority")] public int priority;
    [JsonPropertyName("isLocal")] public bool isLocal;
    [JsonPropertyName("uniqueIdForDev")] public string? uniqueIdForDev;

    [JsonIgnore] public Texture? textureReward;
    [JsonIgnore] public Texture? textureNPCImage;

    // The derived properties are not written: the layer's case-insensitive JSON names would collide with the keyed
    // members ("Description" and "description"), and nothing reads them back.
    [JsonIgnore] public long RewardId => rewardId;
    [JsonIgnore] public int Priority => priority;
    [JsonIgnore] public long CreatedTimeStamp => createdTimeStamp;
    [JsonIgnore] public long ExpiredTimeStamp => expiredTimeStamp;
    [JsonIgnore] public bool IsLocal { get => isLocal; set => isLocal = value; }
    [JsonIgnore] public string NpcImgUrl { set => npc_icon_url = value; }

    [JsonIgnore]
    public string RewardName
    {
        get => rewardName = WithLineBreaks(rewardName);
        set => rewardName = value;
    }

    [JsonIgnore]
    public string Description
    {
        get => description = WithLineBreaks(description);
        set => description = value;
    }

    [JsonIgnore]
    public string RewardData
    {
        get => rewardData ?? "";
        set => rewardData = value;
    }

    static string WithLineBreaks(string? text) => (text ?? "").Replace("[br]", Environment.NewLine, StringComparison.Ordinal);

    string Id => rewardId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Milliseconds to the expiry on the inbox clock; negative once expired.</summary>
    [JsonIgnore] public long RemainingTime => expiredTimeStamp - Inbox.GetCurrentTimeMills();

    /// <summary>
    /// Expired strictly after "expire_ts". A local entry without an expiry never expires. Expiry is remembered
    /// and the entry's cached pictures are removed.
    /// </summary>
    [JsonIgnore]
    public bool IsExpired
    {
        get
        {
            if (isLocal && expiredTimeStamp < 0)
            {
                Debug.Log("InboxSystem.IsExpired->>RewardId:" + Id + ", reward is local and expire time < 0 so not expired");
                return false;
            }
            long remaining = RemainingTime;
            Debug.Log("InboxSystem.IsExpired->>RewardId:" + Id + ", RemainingTime(Hours): "
                      + ((remaining / 60000) / 60f).ToString(CultureInfo.InvariantCulture));
            if (remaining >= 0) return false;
            KXPlayerPref.SetBool(Id + KEY_SUFFIX_IS_EXPIRED, true);
            DeleteImages();
            return true;
        }
    }

    /// <summary>Shown: not expired, not collected, and for a server entry already started.</summary>
    [JsonIgnore]
    public bool IsActive
    {
        get
        {
            long now = Inbox.GetCurrentTimeMills();
            bool collected = IsRewardCollected();
            bool started = isLocal || createdTimeStamp < now;
            bool active = !IsExpired && !collected && started;
            if (Debug.DebugLogEnabled)
            {
                Debug.Log("InboxSystem.IsActive->>RewardId: " + Id + ", CreatedTime: " + createdTimeStamp.ToString(CultureInfo.InvariantCulture));
                Debug.Log("InboxSystem.IsActive->>RewardId: " + Id + ", CurrentTime: " + now.ToString(CultureInfo.InvariantCulture));
                Debug.Log("InboxSystem.IsActive->>RewardId: " + Id + ", IsCollected: " + collected + ", IsStarted: " + started + ", IsActive: " + active);
            }
            return active;
        }
    }

    public static bool IsRewardExpired(string rewardId)
    {
        bool value = KXPlayerPref.GetBool(rewardId + KEY_SUFFIX_IS_EXPIRED, false);
        Debug.Log("InboxSystem.IsRewardExpired->>RewardId: " + rewardId + ", IsExpired: " + (value ? "True" : "False"));
        return value;
    }

    // ---- Flags ----

    public bool IsRewardCollected() => ReadFlag(KEY_SUFFIX_IS_COLLECTED);
    public bool IsRewardVisited() => ReadFlag(KEY_SUFFIX_IS_VISITED);
    public bool IsDeleted() => ReadFlag(KEY_SUFFIX_IS_DELETED);
    public bool IsNewReward() => string.Equals(KXPlayerPref.GetString(Id + KEY_SUFFIX_IS_NEW, Yes), Yes, StringComparison.Ordinal);

    bool ReadFlag(string suffix)
    {
        var key = Id + suffix;
        if (string.Equals(KXPlayerPref.GetString(key, No), Yes, StringComparison.Ordinal)) return true;
        return !isLocal && string.Equals(PluginsCloudPref.GetStringFromCloud(key), Yes, StringComparison.Ordinal);
    }

    void WriteFlag(string suffix, bool value, bool log)
    {
        var key = Id + suffix;
        var text = value ? Yes : No;
        KXPlayerPref.SetString(key, text);
        if (log) Debug.Log("key: " + key + ", Setting value: " + text);
        if (!isLocal) PluginsCloudPref.SetStringInCloud(key, text);
    }

    internal void SetNewReward(bool value) => KXPlayerPref.SetString(Id + KEY_SUFFIX_IS_NEW, value ? Yes : No);

    public void SetIsRewardVisited(bool value)
    {
        WriteFlag(KEY_SUFFIX_IS_VISITED, value, true);
        SetNewReward(!value);
    }

    public void DeleteReward() => WriteFlag(KEY_SUFFIX_IS_DELETED, true, false);

    /// <summary>Collecting (or deleting a message) also marks the entry deleted and drops its pictures.</summary>
    public void SetIsRewardCollected(bool value)
    {
        SetIsRewardVisited(value);
        WriteFlag(KEY_SUFFIX_IS_COLLECTED, value, true);
        DeleteReward();
        DeleteImages();
    }

    // ---- Pictures ----

    public void DownloadImages(bool shouldAssignImages)
    {
        if (!string.IsNullOrEmpty(rwdUrl)) KXImageUtil.LoadFromUrl(rwdUrl, texture => Assign(rwdUrl, texture, shouldAssignImages));
        if (!string.IsNullOrEmpty(npc_icon_url)) KXImageUtil.LoadFromUrl(npc_icon_url, texture => Assign(npc_icon_url, texture, shouldAssignImages));
    }

    void Assign(string url, Texture? texture, bool shouldAssignImages)
    {
        if (texture == null || !shouldAssignImages) return;
        if (url == rwdUrl) textureReward = texture;
        else if (url == npc_icon_url) textureNPCImage = texture;
    }

    /// <summary>
    /// The picture, decoded from its local copy once and kept with the entry: the inbox asks on every opening, and a
    /// picture decoded each time stayed in memory, on the CPU and the GPU, until a full collection.
    /// </summary>
    public Texture? GetRewardImage(bool highQuality, bool shouldCompress)
    {
        if (string.IsNullOrEmpty(rwdUrl)) return null;
        return textureReward ??= KXImageUtil.LoadFromUrlIfExist(rwdUrl, highQuality, shouldCompress);
    }

    internal void DeleteImages()
    {
        if (!string.IsNullOrEmpty(rwdUrl)) KXImageUtil.DeleteImage(rwdUrl);
        if (!string.IsNullOrEmpty(npc_icon_url)) KXImageUtil.DeleteImage(npc_icon_url);
    }

    public void DestroyTextures()
    {
        Util.DestroyTexture(textureReward);
        Util.DestroyTexture(textureNPCImage);
        textureReward = textureNPCImage = null;
    }

    public string ToJsonString() => KXJsonHelper.Serialize(this) ?? "";

    public override string ToString() => ToJsonString();
}
