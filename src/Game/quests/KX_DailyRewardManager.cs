using System.Globalization;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// The daily-reward calendar's manager: its delivered data and its save record (the unlock time). The record's
/// text lives in the progression record; <see cref="Save"/> writes it back there.
/// </summary>
public class KX_DailyRewardManager
{
    public KX_RewardData? Data { get; private set; }
    public int StartDay { get; private set; }

    /// <summary>When the calendar last unlocked, in seconds since 1970: the save record's stamp, which the countdowns read.</summary>
    public long UnlockTimestamp
    {
        get => (long)m_SaveData.UnlockTimestamp;
        set => m_SaveData.UnlockTimestamp = (ulong)Math.Max(0, value);
    }

    /// <summary>The calendar's sets as the home strip and the calendar screen read them.</summary>
    public KX_DailyRewards.KX_RewardData? m_RewardData;
    public KX_RewardSaveData m_SaveData = new();
    public int m_CurrentSet;
    public int m_rewardsClaimedInCurrentList;
    /// <summary>Seconds a finished set waits before the next one opens.</summary>
    public long SetResetDurationSec = 86400;
    /// <summary>Seconds from one daily unlock to the next.</summary>
    public long UnlockIntervalSec = 86400;

    /// <summary>The due reward is unlocked and not yet claimed.</summary>
    public bool CurrentRewardUnlocked => m_SaveData.m_HasUnlocked;

    public long GetResetRemainingTime(long now) => m_SaveData.IsSetResetting ? (long)m_SaveData.SetResetTimestamp + SetResetDurationSec - now : 0;

    public long GetTimeRemaining(long now) => UnlockTimestamp + UnlockIntervalSec - now;

    public void Init(KX_RewardData? data, int startDay)
    {
        Data = data;
        StartDay = startDay;
    }

    /// <summary>Restores the record from its text; a text that does not read leaves the record as it was.</summary>
    public void LoadString(string? text)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stamp)) UnlockTimestamp = stamp;
    }

    public string SaveString() => UnlockTimestamp.ToString(CultureInfo.InvariantCulture);

    public void Save()
    {
        if (Shell.GameManager.ProgressionData is { } progression) progression.DailyRewardData = SaveString();
    }
}
