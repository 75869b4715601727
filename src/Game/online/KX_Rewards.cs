using System.Text.Json;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Online;

/// <summary>A reward candidate: the player's final entry on one board of a completed league. It owns none of them.</summary>
public sealed class KX_LeagueRewardData
{
    public string userName = "";
    public KX_League? league;
    public KX_GameScore? you;
    public bool bIsRewarded;
    public KX_LeaderboardConfig? lbConfig;

    public KX_LeagueRewardData() { }

    public KX_LeagueRewardData(KX_League l, KX_GameScore y)
    {
        userName = y.userName;
        league = l;
        you = y;
        if (l.leaderboardConfigs == null) return;
        foreach (var c in l.leaderboardConfigs)
        {
            if (c.id != y.id) continue;
            lbConfig = c;
            if (c.you == null || c.you.delta != y.delta || c.you.rank != y.rank || c.you.score != y.score || c.totalEntries == -1)
            {
                c.you = y;
                c.totalEntries = y.totalEntries;
                c.totalScore = y.totalScore;
                break;
            }
        }
    }

    public void Clear()
    {
        userName = "";
        you = null;
        bIsRewarded = false;
    }
}

/// <summary>The facade's own record names where the game has records of the same name.</summary>
public static class KX_Async
{
    /// <summary>A reward's payload and expiry on the server clock.</summary>
    public sealed class KX_RewardData
    {
        public const string TypeName = "KX_Async.KX_RewardData";
        public string type = TypeName;
        public long expireOn;
        public object? customData = "";

        public static KX_RewardData? Create(string? json)
        {
            if (string.IsNullOrEmpty(json) || RecordJson.Object(json) is not { } o) return null;
            var d = new KX_RewardData();
            if (RecordJson.TryNumber(o, "expireOn", out var e)) d.expireOn = (long)e;
            // A payload of another kind than text is kept as the JSON value it is, so writing it again keeps its kind.
            if (o.TryGetValue("customData", out var c)) d.customData = c.ValueKind switch
            {
                JsonValueKind.String => c.GetString(),
                JsonValueKind.Null => null,
                _ => c,
            };
            return d;
        }

        public string ToJson() => RecordJson.Write(w =>
        {
            w.WriteString("type", type);
            w.WriteNumber("expireOn", expireOn);
            w.WritePropertyName("customData");
            switch (customData)
            {
                case null: w.WriteNullValue(); break;
                case string text: w.WriteStringValue(text); break;
                case JsonElement value: value.WriteTo(w); break;
                default: w.WriteRawValue(Qorvanguard.Game.Player.Save.MiniJson.Serialize(customData)); break;
            }
        });

        public Dictionary<string, JsonElement>? ToDictionary() => RecordJson.Object(ToJson());
    }
}

public sealed class KX_Reward
{
    public const string TypeName = "KX_Async.KX_Reward";
    public string type = TypeName, id = "", userName = "", gameType = "", name = "";
    public double points;
    public KX_Async.KX_RewardData? rewardData;
    public bool bExpired, bClaimed;

    public bool IsValid => points > 0 && !bClaimed;

    public bool IsExpired(long currentTime)
    {
        if (rewardData == null) return bExpired;
        return bExpired = rewardData.expireOn < currentTime;
    }

    public static KX_Reward? Create(string? json)
    {
        if (string.IsNullOrEmpty(json) || RecordJson.Object(json) is not { } o) return null;
        var r = new KX_Reward
        {
            id = RecordJson.Text(o, "id") ?? "", userName = RecordJson.Text(o, "userName") ?? "",
            gameType = RecordJson.Text(o, "gameType") ?? "", name = RecordJson.Text(o, "name") ?? "",
        };
        if (RecordJson.TryNumber(o, "points", out var p)) r.points = p;
        if (RecordJson.TryBool(o, "bExpired", out var e)) r.bExpired = e;
        if (RecordJson.TryBool(o, "bClaimed", out var c)) r.bClaimed = c;
        if (o.TryGetValue("rewardData", out var d) && d.ValueKind == JsonValueKind.Object) r.rewardData = KX_Async.KX_RewardData.Create(d.GetRawText());
        return r;
    }

    public string ToJson()
    {
        rewardData ??= new KX_Async.KX_RewardData();
        return RecordJson.Write(w =>
        {
            w.WriteString("type", type); w.WriteString("id", id); w.WriteString("userName", userName);
            w.WriteString("gameType", gameType); w.WriteString("name", name); w.WriteNumber("points", points);
            w.WritePropertyName("rewardData"); w.WriteRawValue(rewardData.ToJson());
            w.WriteBoolean("bExpired", bExpired); w.WriteBoolean("bClaimed", bClaimed);
        });
    }

    public Dictionary<string, JsonElement>? ToDictionary() => RecordJson.Object(ToJson());
}

/// <summary>The player's rewards; a reward is claimed once, expired or not.</summary>
public sealed class KX_Rewards
{
    public const string TypeName = "KX_Async.KX_Rewards";
    public string type = TypeName, id = "", userName = "";
    public long updatedOn;
    public int count;
    public List<KX_Reward>? rewardList;

    public void AddReward(KX_Reward? rwd)
    {
        if (rwd == null) return;
        (rewardList ??= []).Add(rwd);
        count = rewardList.Count;
    }

    public KX_Reward? GetReward(int index) => rewardList == null || index < 0 || index >= rewardList.Count ? null : rewardList[index];

    public bool IsExpired(int index, long currentTime) => GetReward(index)?.IsExpired(currentTime) ?? false;

    public void CheckForExpiry(long currentTime)
    {
        if (rewardList != null) foreach (var r in rewardList) r.IsExpired(currentTime);
    }

    /// <summary>The reward's payload the first time it is claimed; empty text otherwise.</summary>
    public object? CollectReward(int index)
    {
        if (GetReward(index) is not { } r) return "";
        if (r.rewardData != null) r.IsExpired(TimeInSeconds);
        if (r.bClaimed || r.points <= 0) return "";
        r.bClaimed = true;
        return r.rewardData;
    }

    public void Clear()
    {
        rewardList?.Clear();
        rewardList = null;
        count = 0;
    }

    public string ToJson()
    {
        count = rewardList?.Count ?? 0;
        return RecordJson.Write(w =>
        {
            w.WriteString("type", type); w.WriteString("id", id); w.WriteString("userName", userName);
            w.WriteNumber("updatedOn", updatedOn); w.WriteNumber("count", count);
            w.WriteStartArray("rewardList");
            if (rewardList != null) foreach (var r in rewardList) w.WriteRawValue(r.ToJson());
            w.WriteEndArray();
        });
    }
}
