/*
 * Counts owned buffs per id and reports each gain or use to analytics. BuffManager adds one after
 * a successful purchase and removes one on activation; Reset clears the counts without reporting.
 */
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rewards;
using static Qorvanguard.Game.Liveops.Analytics.KXA;

namespace Qorvanguard.Game.World;

/// <summary>The buffs the player owns and has not activated: buff id to count.</summary>
public class BuffInventory
{
    public Dictionary<string, int> m_AvailableBuffs = new(StringComparer.Ordinal);

    public Dictionary<string, int> AvailableBuffs => m_AvailableBuffs;

    public void Add(string BuffID, int quantity)
    {
        int count = GetBuffCount(BuffID) + quantity;
        m_AvailableBuffs[BuffID] = count;
        OnScreen(eScreenNames.Watch_Ads);
        OnTransaction(eTransactionType.Source, RewardName(BuffID), quantity, count, -1, null, null, null, null);
    }

    public void Remove(string BuffID)
    {
        // An id not held returns before the analytics calls, so no sink is reported for it.
        if (!m_AvailableBuffs.TryGetValue(BuffID, out int count)) return;
        count--;
        OnScreen(eScreenNames.Watch_Ads);
        OnTransaction(eTransactionType.Sink, RewardName(BuffID), 1, count, -1, null, null, null, null);
        // Using the last one drops the key: a count of 1 becomes 0, is reported as 0, then the
        // entry goes.
        if (count < 1) m_AvailableBuffs.Remove(BuffID);
        else m_AvailableBuffs[BuffID] = count;
    }

    static eReward RewardName(string id) => GetReward(Enum.GetName(BuffManager.GetBuffRewardType(id)));

    public int GetBuffCount(string? BuffID) => BuffID != null && m_AvailableBuffs.TryGetValue(BuffID, out int n) ? n : 0;

    public void Reset() => m_AvailableBuffs.Clear();
}
