/*
 * Holds the reward calendar as plain nested data without behaviour: a configuration owns set
 * collections, these hold sets, and each set lists its rewards.
 */
namespace Qorvanguard.Game.Quests;

/// <summary>The daily-reward calendar's delivered data: sets of days, each day a list of rewards.</summary>
public static class KX_DailyRewards
{
    public enum RewardStatus { LOCKED = 0, UNLOCKED = 1, CLAIMED = 2, NONE = 3 }

    /// <summary>
    /// Distinct from the KX_RewardData directly in the namespace, so outside this class it needs
    /// the KX_DailyRewards prefix.
    /// </summary>
    public class KX_RewardData
    {
        public string Configuration = "";
        public List<KX_RewardSetDataCollection> DailyRewardSetDataCollection = [];
    }

    public class KX_RewardSetDataCollection
    {
        public string SetKey = "";
        public string ResetKey = "";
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
        /// <summary>
        /// Starts as LOCKED, the enum's zero value, until something sets it.
        /// </summary>
        public RewardStatus status;
        public List<KX_BaseRawRewardData> Rewards = [];
    }

    public class KX_BaseRawRewardData
    {
        public string key = "", data = "", type = "", value = "";
        public int quantity;
    }
}
