using System.Text.Json;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Quests.KX_DailyRewards;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// The daily-reward calendar: one slot of the current day unlocks each interval after the last claim; a claim
/// restarts the interval; a claimed day moves to the next day, the last day to the next set, and after the last set
/// the calendar starts over at the configured set. Saved as JSON text in the progression record.
/// </summary>
public class KX_DailyRewardManager
{
    public KX_RewardData? m_RewardData;
    public KX_RewardSaveData m_SaveData = new();
    public readonly List<KX_RawRewardData> m_UnlockedRewards = [];
    public int m_CurrentDay, m_CurrentSet, m_currentUnlockedIndex, m_rewardsClaimedInCurrentList;
    public ulong m_currentSyncTime;
    readonly List<RewardData> tempRewards = [];

    public static event Action<KX_RawRewardData, int>? RewardUnlocked;
    public static event Action<KX_RawRewardData, int>? RewardClaimed;
    public static event Action? RewardsReset;
    public static event Action<int>? MoveToNextDay;

    /// <summary>The server clock in Unix seconds; tests script it.</summary>
    internal static Func<long> Now = () => GameManager.TimeInSeconds;

    // Without delivered data the calendar keeps a configuration of its own.
    readonly KX_DailyRewardConfig ownConfig = new();

    public KX_DailyRewardConfig Config => m_RewardData?.Configuration ?? ownConfig;
    public KX_RewardSaveData SaveData => m_SaveData;
    public int CurrentDay => m_CurrentDay;
    public int CurrentSet => m_CurrentSet;
    public KX_RewardData? Rewards => m_RewardData;
    public int CurrentReward => m_rewardsClaimedInCurrentList;
    public bool CurrentRewardUnlocked => m_SaveData.m_HasUnlocked;
    public int GetCurrentUnlockedReward => m_UnlockedRewards.Count;

    KX_RewardSetDataCollection? Set => m_RewardData?.DailyRewardSetDataCollection is { } sets && m_CurrentSet >= 0 && m_CurrentSet < sets.Count ? sets[m_CurrentSet] : null;

    /// <summary>The slots of the current day of the current set (empty without data).</summary>
    public List<KX_RawRewardData> RewardsList => Set?.SetDataCollection is { } days && m_CurrentDay >= 0 && m_CurrentDay < days.Count ? days[m_CurrentDay].RewardsList : [];

    /// <summary>Start of the current unlock interval, Unix seconds.</summary>
    public long UnlockTimestamp
    {
        get => (long)m_SaveData.UnlockTimestamp;
        set => m_SaveData.UnlockTimestamp = (ulong)Math.Max(0, value);
    }

    /// <summary>Seconds from one claim to the next unlock.</summary>
    public long UnlockIntervalSec
    {
        get => (long)Config.DailyRewardUnlockInterval;
        set => Config.DailyRewardUnlockInterval = (ulong)Math.Max(0, value);
    }

    /// <summary>Length of the countdown after a set was completed.</summary>
    public long SetResetDurationSec
    {
        get => (long)Config.SetResetDuration;
        set => Config.SetResetDuration = (ulong)Math.Max(0, value);
    }

    public static void DebugString(string log) => Debug.Log("<color='#E6FF00FF'>KX_DailyRewards: " + log + "</color>");

    public void Init(KX_RewardData? rewardData, long time)
    {
        m_RewardData = rewardData;
        m_SaveData = new KX_RewardSaveData();
        m_UnlockedRewards.Clear();
    }

    /// <summary>Restores the saved calendar; a text that does not read gives a fresh calendar (logged).</summary>
    public void LoadString(string? text)
    {
        KX_RewardSaveData? saved = null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            try { saved = JsonSerializer.Deserialize<KX_RewardSaveData>(text, Json); }
            catch (JsonException e) { DebugString("the saved calendar does not read, starting afresh: " + e.Message); }
        }
        if (saved is null)
        {
            m_SaveData = new KX_RewardSaveData { UnlockTimestamp = (ulong)Math.Max(0, Now()) };
            m_UnlockedRewards.Clear();
            m_CurrentSet = m_CurrentDay = m_currentUnlockedIndex = m_rewardsClaimedInCurrentList = 0;
            return;
        }
        saved.RewardSet ??= new KX_RewardSetDataCollection();
        saved.RewardSet.SetDataCollection ??= [];
        m_SaveData = saved;
        var sets = m_RewardData?.DailyRewardSetDataCollection ?? [];
        int found = sets.FindIndex(s => s.SetKey == saved.RewardSet.SetKey);
        m_CurrentSet = found >= 0 ? found : Math.Max(0, sets.Count - 1);
        m_currentUnlockedIndex = 0;
        var savedDays = saved.RewardSet.SetDataCollection;
        if (Set is { } current)
        {
            bool dayFound = false;
            for (int d = 0; d < current.SetDataCollection.Count; d++)
            {
                m_UnlockedRewards.Clear();
                if (savedDays.Count == 0) continue;
                var slots = current.SetDataCollection[d].RewardsList;
                var savedSlots = d < savedDays.Count ? savedDays[d]?.RewardsList : null;
                for (int i = 0; i < slots.Count; i++)
                    if (savedSlots is not null && i < savedSlots.Count && savedSlots[i] is { } s) slots[i].status = s.status;
                if (!dayFound && slots.Exists(s => s.status is RewardStatus.LOCKED or RewardStatus.UNLOCKED))
                {
                    m_CurrentDay = d;
                    dayFound = true;
                }
            }
        }
        m_rewardsClaimedInCurrentList = 0;
        foreach (var slot in RewardsList)
        {
            if (slot.status == RewardStatus.UNLOCKED)
            {
                if (!m_UnlockedRewards.Contains(slot)) m_UnlockedRewards.Add(slot);
                m_SaveData.m_HasUnlocked = true;
                m_currentUnlockedIndex++;
            }
            else if (slot.status == RewardStatus.CLAIMED) m_rewardsClaimedInCurrentList++;
            if (m_currentUnlockedIndex < m_rewardsClaimedInCurrentList) m_currentUnlockedIndex = m_rewardsClaimedInCurrentList;
        }
        // The saved copy, with its statuses, becomes the current set; a save holding no days (made before any data
        // was delivered) would leave the player without a calendar, so the delivered set stays then.
        if (savedDays.Count > 0 && m_RewardData is { } data && m_CurrentSet < data.DailyRewardSetDataCollection.Count)
            data.DailyRewardSetDataCollection[m_CurrentSet] = saved.RewardSet;
        RewardsReset?.Invoke();
    }

    public string SaveString() => JsonSerializer.Serialize(m_SaveData, Json);

    /// <summary>
    /// Writes and reads back a calendar record of one set, day and reward, and drops it. The serializer compiles its
    /// reading and writing code for each type at its first use: milliseconds that otherwise fall in the frame where
    /// the menu first starts and restores the saved calendar. For a worker; touches nothing shared.
    /// </summary>
    public static void PrepareReadWrite()
    {
        var record = new KX_RewardSaveData();
        record.RewardSet.SetDataCollection.Add(new KX_RewardSetData { RewardsList = [new KX_RawRewardData { Rewards = [new KX_BaseRawRewardData()] }] });
        _ = JsonSerializer.Deserialize<KX_RewardSaveData>(JsonSerializer.Serialize(record, Json), Json);
    }

    public void Save()
    {
        m_SaveData.SaveData(Set);
        var text = SaveString();
        if (!string.IsNullOrEmpty(text) && GameManager.ProgressionData is { } progression) progression.DailyRewardData = text;
    }

    public long GetTimeRemaining(long currentTime) => UnlockTimestamp + UnlockIntervalSec - currentTime;

    public long GetResetRemainingTime(long time) => (long)m_SaveData.SetResetTimestamp + SetResetDurationSec - time;

    /// <summary>Unlocks the next slot once the interval has passed and none waits.</summary>
    public void UpdateTime(long currentTime)
    {
        if (GetTimeRemaining(currentTime) <= 0 && !m_SaveData.m_HasUnlocked) UnlockReward(0);
    }

    public void UnlockNextReward() => UnlockReward(0);

    public void UnlockReward(float time)
    {
        var slots = RewardsList;
        if (m_currentUnlockedIndex < 0 || m_currentUnlockedIndex >= slots.Count) return;
        var slot = slots[m_currentUnlockedIndex];
        slot.status = RewardStatus.UNLOCKED;
        if (!m_UnlockedRewards.Contains(slot)) m_UnlockedRewards.Add(slot);
        RewardUnlocked?.Invoke(slot, m_currentUnlockedIndex);
        Save();
        m_currentUnlockedIndex++;
        if (!m_SaveData.IsSetResetting) Qorvanguard.Game.Ui.Campaign.Quests.PanelQuests.UpdateGiftBadge(1);
        m_SaveData.m_HasUnlocked = true;
        GameManager.SaveData?.Save(false, false);
    }

    /// <summary>
    /// Claims the unlocked slot at that position of the current day and restarts the interval. A slot that is not
    /// unlocked (still locked, or claimed already) is not claimed and restarts nothing, so no reward is skipped.
    /// </summary>
    public void ClaimReward(int index)
    {
        var slots = RewardsList;
        if (index < 0 || index >= slots.Count || slots[index].status != RewardStatus.UNLOCKED) return;
        m_SaveData.m_HasUnlocked = false;
        UnlockTimestamp = Now();
        var slot = slots[index];
        slot.status = RewardStatus.CLAIMED;
        RewardClaimed?.Invoke(slot, index);
        Save();
        m_rewardsClaimedInCurrentList++;
        if (m_rewardsClaimedInCurrentList >= slots.Count) SetNextDay();
    }

    void SetNextDay()
    {
        m_rewardsClaimedInCurrentList = 0;
        int days = Set?.SetDataCollection.Count ?? 0;
        if (m_CurrentDay >= days - 1)
        {
            SetNextSetData();
            return;
        }
        m_currentUnlockedIndex = 0;
        m_CurrentDay++;
        m_UnlockedRewards.Clear();
        MoveToNextDay?.Invoke(m_CurrentDay);
    }

    void SetNextSetData()
    {
        int sets = m_RewardData?.DailyRewardSetDataCollection.Count ?? 0;
        m_CurrentSet++;
        if (m_CurrentSet >= sets)
        {
            m_CurrentSet--;
            ResetAll();
            m_CurrentSet = GetResetSet(Config.CycleRestartSetKey);
        }
        else Reset();
        m_SaveData.IsSetResetting = true;
        m_SaveData.SetResetTimestamp = (ulong)Math.Max(0, Now());
        Save();
        GameManager.SaveData?.Save(true, false);
    }

    public void ResetAll()
    {
        m_SaveData.m_HasUnlocked = false;
        m_CurrentSet = GetResetSet("");
        Reset();
    }

    void Reset()
    {
        m_CurrentDay = m_currentUnlockedIndex = m_rewardsClaimedInCurrentList = 0;
        m_UnlockedRewards.Clear();
        foreach (var set in m_RewardData?.DailyRewardSetDataCollection ?? [])
            foreach (var day in set.SetDataCollection)
                foreach (var slot in day.RewardsList) slot.status = RewardStatus.LOCKED;
        Save();
        RewardsReset?.Invoke();
    }

    /// <summary>The position of the set with that key (an empty key: the current set's reset key); 0 when none has it.</summary>
    public int GetResetSet(string? key)
    {
        if (string.IsNullOrEmpty(key)) key = Set?.ResetKey ?? "";
        int i = m_RewardData?.DailyRewardSetDataCollection.FindIndex(s => s.SetKey == key) ?? -1;
        return i >= 0 ? i : 0;
    }

    /// <summary>Every slot's first reward of a set, in order, as reward records (reused list).</summary>
    public List<RewardData> GetRewards(KX_RewardData? rewardData, int setIndex)
    {
        tempRewards.Clear();
        if (rewardData is null || setIndex < 0 || setIndex >= rewardData.DailyRewardSetDataCollection.Count) return tempRewards;
        string origin = LocalizedText.Get("k_DR_HEADER");
        foreach (var day in rewardData.DailyRewardSetDataCollection[setIndex].SetDataCollection)
            foreach (var slot in day.RewardsList)
            {
                if (slot.Rewards.Count == 0) continue;
                var b = slot.Rewards[0];
                var type = RewardType(b.type);
                tempRewards.Add(new RewardData(origin, type, Subtype(type, b.value), b.quantity));
            }
        return tempRewards;
    }

    /// <summary>A slot reward's type by its exact member name; NONE for anything else (a number, blanks, a list of names).</summary>
    public static eRewardType RewardType(string? text) => EnumNames<eRewardType>.TryParse(text, out var t) ? t : eRewardType.NONE;

    /// <summary>A slot reward's subtype: the character, rarity or chest its value names exactly; -1 otherwise or when it names none.</summary>
    public static int Subtype(eRewardType type, string? value) => type switch
    {
        eRewardType.CHARACTER => (int)PlayerCharacterDataList.GetCharacterID(value),
        eRewardType.CHARACTER_RARITY => EnumNames<CharacterStatData.RarityType>.TryParse(value, out var r) ? (int)r : -1,
        eRewardType.CHEST => EnumNames<eChestType>.TryParse(value, out var ch) ? (int)ch : -1,
        _ => -1,
    };

    public void ClaimRewardAction() { }

    internal static void ResetEventsForTests()
    {
        RewardUnlocked = null;
        RewardClaimed = null;
        RewardsReset = null;
        MoveToNextDay = null;
        Now = () => GameManager.TimeInSeconds;
    }
}

/// <summary>Turns an unlocked slot into reward records and raises them again; unsubscribes when destroyed.</summary>
public sealed class DailyRewardsAdapter : Engine.GameBehaviour
{
    public static event Action<List<RewardData>, int>? RewardUnlocked;
#pragma warning disable CS0067 // part of the adapter's contract; nothing raises them
    public static event Action<List<RewardData>, int>? RewardClaimed;
    public static event Action? RewardsReset;
#pragma warning restore CS0067

    bool subscribed;

    protected override void Start()
    {
        KX_DailyRewardManager.RewardUnlocked += KXRewardUnlocked;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) KX_DailyRewardManager.RewardUnlocked -= KXRewardUnlocked;
        subscribed = false;
    }

    public static void KXRewardUnlocked(KX_RawRewardData slot, int index)
    {
        var list = new List<RewardData>(slot.Rewards.Count);
        foreach (var r in slot.Rewards) list.Add(new RewardData(r.data));
        RewardUnlocked?.Invoke(list, 0);
    }
}
