using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// The daily-reward calendar's records, under the data file's and the save's JSON names: sets of days, each day an
/// ordered list of reward slots, each slot paying its first reward.
/// </summary>
public static class KX_DailyRewards
{
    public enum RewardStatus { LOCKED = 0, UNLOCKED = 1, CLAIMED = 2, NONE = 3 }

    public class KX_RewardData
    {
        public KX_DailyRewardConfig Configuration = new();
        public List<KX_RewardSetDataCollection> DailyRewardSetDataCollection = [];

        /// <summary>
        /// Why a delivered calendar cannot be used (no sets, an empty day, a first reward without a type), or null
        /// when it can.
        /// </summary>
        public string? Problem()
        {
            if (DailyRewardSetDataCollection is not { Count: > 0 }) return "no sets";
            foreach (var set in DailyRewardSetDataCollection)
            {
                if (set?.SetDataCollection is not { Count: > 0 }) return "set " + set?.SetKey + " has no days";
                foreach (var day in set.SetDataCollection)
                {
                    if (day?.RewardsList is not { Count: > 0 }) return "set " + set.SetKey + " has an empty day";
                    foreach (var slot in day.RewardsList)
                        if (slot?.Rewards is not { Count: > 0 } || string.IsNullOrEmpty(slot.Rewards[0]?.type))
                            return "set " + set.SetKey + " has a slot whose first reward has no type";
                }
            }
            return null;
        }
    }

    public class KX_DailyRewardConfig
    {
        public ulong DailyRewardUnlockInterval;
        public ulong SetResetDuration;
        public ulong DailyRewardUserReturnDuration;
        public int NumberOfRewardsToShow;
        public string CycleRestartSetKey = "set_0";
    }

    public class KX_RewardSetDataCollection
    {
        public string SetKey = "set_1";
        public string ResetKey = "set_1";
        public List<KX_RewardSetData> SetDataCollection = [];
    }

    public class KX_RewardSetData
    {
        public List<KX_RawRewardData> RewardsList = [];
    }

    public class KX_RawRewardData
    {
        public string key = "", name = "", type = "", value = "", data = "";
        public int index, quantity;
        public RewardStatus status;
        public List<KX_BaseRawRewardData> Rewards = [];
    }

    public class KX_BaseRawRewardData
    {
        public string key = "", data = "", type = "", value = "";
        public int quantity;
    }

    /// <summary>Defined with the calendar's data; the calendar itself does not read it.</summary>
    public class KX_DailyRewardData
    {
        public List<KX_RewardSetDataCollection> DailyRewardSetDataList = [];
    }

    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A delivered calendar, or null (logged) when it does not read or cannot be used.</summary>
    public static KX_RewardData? Read(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        KX_RewardData? data;
        try { data = JsonSerializer.Deserialize<KX_RewardData>(text, Json); }
        catch (JsonException e)
        {
            KX_DailyRewardManager.DebugString(what + " does not read: " + e.Message);
            return null;
        }
        if (data is null) return null;
        data.Configuration ??= new KX_DailyRewardConfig();
        if (data.Problem() is { } problem)
        {
            KX_DailyRewardManager.DebugString(what + " refused: " + problem);
            return null;
        }
        return data;
    }
}

/// <summary>The calendar's saved state, JSON text under "newDailyReward".</summary>
public class KX_RewardSaveData
{
    public bool? HasDRMInitialized;
    public ulong NextRewardUnlockTimestamp;
    public ulong UnlockTimestamp;
    public ulong UserReturnTimestamp;
    public ulong SetResetTimestamp;
    public bool m_HasUnlocked;
    public bool IsSetResetting;
    public KX_DailyRewards.KX_RewardSetDataCollection RewardSet = new();

    /// <summary>Keeps the current set, with its slots' statuses, as the saved one (by reference).</summary>
    public void SaveData(KX_DailyRewards.KX_RewardSetDataCollection? set)
    {
        if (set is not null) RewardSet = set;
    }

    public void SaveUnlockedReward() { }

    public void SaveClaimedReward() { }
}
