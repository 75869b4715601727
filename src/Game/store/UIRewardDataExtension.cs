using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Store;

/// <summary>Whole lists of bundle rewards to and from reward records, in order.</summary>
public static class UIRewardDataExtension
{
    public static List<RewardData> ToRewards(this IEnumerable<UIRewardData> rewards) => rewards.Select(r => (RewardData)r).ToList();

    /// <summary>Stops quietly at the first record that does not convert and keeps what it has.</summary>
    public static List<UIRewardData> ToUIRewards(this IEnumerable<RewardData> rewards)
    {
        var list = new List<UIRewardData>();
        try
        {
            foreach (var r in rewards) list.Add(r);
        }
        catch (Exception e) when (e is NullReferenceException or InvalidCastException) { }
        return list;
    }
}
