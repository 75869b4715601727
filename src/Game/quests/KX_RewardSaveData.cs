namespace Qorvanguard.Game.Quests;

/// <summary>The calendar's save record: whether the set is resetting and since when, the last unlock and the due reward.</summary>
public class KX_RewardSaveData
{
    public bool IsSetResetting;
    public ulong SetResetTimestamp;
    public ulong UnlockTimestamp;
    public bool m_HasUnlocked;
}
