using System.Text.Json.Serialization;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Liveops.Inbox;

/// <summary>The inbox reply, also kept as the cached reply: status, sort key, version, service time and entries.</summary>
public sealed class ServerResponseData
{
    [JsonPropertyName("status")] public string? status;
    [JsonPropertyName("sortBy")] public string? sortByKey;
    [JsonPropertyName("rewardVersion")] public string? rewardVersion;
    [JsonPropertyName("serverTime")] public long serverTime;
    [JsonPropertyName("rewardResponseList")] public List<Reward>? rewardsList;

    [JsonIgnore] public bool IsSuccess => string.Equals(status?.ToLowerInvariant(), "ok", StringComparison.Ordinal);
    [JsonIgnore] public string? RewardVersion => rewardVersion;
    [JsonIgnore] public long ServerTime => serverTime;

    /// <summary>Drops the expired and deleted entries, with their cloud mirrors and pictures.</summary>
    public void FilterOnlyActiveRewards(long currentTimeMillis)
    {
        // Expiry is judged on the inbox clock; the time argument is kept for the callers' sake.
        _ = currentTimeMillis;
        if (rewardsList is not { Count: > 0 }) return;
        var kept = new List<Reward>(rewardsList.Count);
        foreach (var reward in rewardsList)
        {
            if (reward == null) continue;
            if (reward.IsExpired || reward.IsDeleted())
            {
                Inbox.RemoveRewardDataFromServerPref(reward);
                reward.DeleteImages();
            }
            else kept.Add(reward);
        }
        rewardsList = kept;
    }

    /// <summary>A stable sort by the key the service names (any case); another key keeps the service's order.</summary>
    public void SortRewadList()
    {
        if (rewardsList is not { Count: > 0 } || string.IsNullOrEmpty(sortByKey)) return;
        Func<Reward, long>? key = sortByKey.ToLowerInvariant() switch
        {
            "create_ts" => r => r.createdTimeStamp,
            "expire_ts" => r => r.expiredTimeStamp,
            "priority" => r => r.priority,
            _ => null,
        };
        if (key != null) rewardsList = rewardsList.OrderBy(key).ToList();
    }

    public List<Reward>? GetServerRewards(long currentTimeMillis)
    {
        FilterOnlyActiveRewards(currentTimeMillis);
        SortRewadList();
        return rewardsList;
    }

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}
