using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.LiveEvents.Records;

/// <summary>Leagues written as the configuration JSON the backend sends, for building event records.</summary>
internal static class EventLeagues
{
    public static Dictionary<string, object?> Map(string json) => (Dictionary<string, object?>)NBJson.Deserialize(json)!;

    /// <summary>A league with one custom configuration, the given reward configurations and boards ("description" = tag).</summary>
    public static KX_League League(string custom, string[]? rewards = null, params (string id, string tag)[] boards)
    {
        var l = new KX_League { id = "L1", name = "Siege", description = "Hold the gate" };
        if (custom.Length > 0) l.customConfigs = [KX_CustomConfig.Create(Map(custom))!];
        if (rewards != null) l.rewardConfigs = [.. rewards.Select(r => KX_RewardConfig.Create(Map(r))).OfType<KX_RewardConfig>()];
        if (boards.Length > 0)
            l.leaderboardConfigs = [.. boards.Select(b => KX_LeaderboardConfig.Create(new Dictionary<string, object?> { ["lb_id"] = b.id, ["lb_description"] = b.tag })!)];
        return l;
    }

    public static EventData Record(string custom, string[]? rewards = null, params (string id, string tag)[] boards) => new(League(custom, rewards, boards));

    /// <summary>A reward list entry: "cond" and one chest.</summary>
    public static string Entry(string cond, string chest = "GOLD_EVENT_CHEST") => "{\"cond\":\"" + cond + "\",\"rwd\":{\"chest\":\"" + chest + "\",\"qty\":1}}";

    /// <summary>The milestone ladder 100, 300, 600 on the progress board "P".</summary>
    public static EventData Ladder() => Record("""{"mode":"EVENT","progress_lb_tag":"progress"}""",
        ["{\"progressRewards\":[" + Entry("score;>=;100") + "," + Entry("score;>=;300") + "," + Entry("score;>=;600") + "]}"], ("P", "progress"));
}
