using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events;

/// <summary>
/// An event reward: its valid conditions (all must hold for what is known of the player's standing) and its
/// chests. The first condition's field, operator and limits are copied for the screens' ladders.
/// </summary>
public sealed class RwdData
{
    // Chests are stamped with these until they are paid, when the player's real standing is known.
    const int PlaceholderLevel = 1;
    const long PlaceholderTrophies = 200;

    public List<RwdCondition>? conditions;
    public string? coop_id;
    public string field = "";
    public RwdCondition.eOperator operation = RwdCondition.eOperator.none;
    public double limit, limit_min, limit_max;
    public bool bRewarded;
    public string Tag = "";
    public List<Rwd> rewards = [];
    public CooperativeTarget? targetRef;

    public RwdData() { }

    public RwdData(EventData? eventData, eGameMode mode, Dictionary<string, object?>? data)
    {
        if (data == null || data.Count == 0) return;
        if (EventConfig.Has(data, "cond", out var c) && EventConfig.Text(c)?.Trim() is { Length: > 1 } cond)
        {
            conditions = [];
            string? coop = EventConfig.Has(data, "coop_id", out var co) ? EventConfig.Text(co)?.Trim() : null;
            foreach (var part in cond.Split('!'))
            {
                var condition = new RwdCondition(part);
                if (!condition.IsValid) continue;
                if (coop != null)
                {
                    condition.CoopID = coop;
                    coop_id = coop;
                }
                if (condition.coop_id.Length > 0 && eventData?.coopTargets is { } targets)
                {
                    condition.targetRef = targets.GetTarget(condition.coop_id);
                    if (condition.targetRef != null) targetRef = condition.targetRef;
                }
                conditions.Add(condition);
                if (field.Length == 0)
                {
                    field = condition.field;
                    operation = condition.operation;
                    limit = condition.limit;
                    limit_min = condition.limit_min;
                    limit_max = condition.limit_max;
                }
            }
        }

        string groupKey = GroupKey(eventData);
        if (data.TryGetValue("rwds", out var list) && list is List<object?> { Count: > 0 } chests)
            foreach (var element in chests)
                if (element is Dictionary<string, object?> o) AddChest(mode, o, groupKey);
        if (data.TryGetValue("rwd", out var one) && one != null) AddChest(mode, one as Dictionary<string, object?>, groupKey);
    }

    static string GroupKey(EventData? e)
    {
        if (e == null || string.IsNullOrEmpty(e.missionGroups) || string.IsNullOrEmpty(e.selectedGroup)) return "";
        int comma = e.selectedGroup.IndexOf(',');
        return comma < 0 ? e.selectedGroup : e.selectedGroup[..comma];
    }

    void AddChest(eGameMode mode, Dictionary<string, object?>? o, string groupKey)
    {
        if (ParseChest(mode, PlaceholderLevel, PlaceholderTrophies, o, out var qty, out var groups) is not { } chest) return;
        var entry = new Rwd(chest, qty, groups);
        rewards.Add(entry);
        if (groupKey.Length > 0 && groups.Length > 0) ApplyGroupForcing(entry, groupKey);
    }

    /// <summary>Gives the chest the fixed contents its table names for the group, when it names the group.</summary>
    public static void ApplyGroupForcing(Rwd entry, string groupKey)
    {
        foreach (var item in entry.extra.Split(';'))
        {
            var pieces = item.Split(',');
            if (pieces[0] != groupKey) continue;
            entry.SetForceData(pieces.Length > 1 ? pieces[1] : "");
            return;
        }
    }

    public RwdCondition.eOperator Operation => operation;
    public double Limit => limit;
    public double LimitMin => limit_min;
    public double LimitMax => limit_max;
    public string? CoopID => coop_id;
    public bool IsTopRanking => this.field == "top";
    public bool IsScoreRanking => this.field == "score";
    public bool IsPercentRanking => this.field == "per";
    public bool IsCoopRanking => !string.IsNullOrEmpty(coop_id);
    public int RewardCount => rewards.Count;
    public List<Rwd> Rewards => rewards;

    /// <summary>Reads one chest object; the quantity and group table come back even when no chest type is named.</summary>
    public static ChestData? ParseChest(eGameMode mode, int playerLevel, long playerTrophies, Dictionary<string, object?>? o, out int qty, out string groups)
    {
        qty = -1;
        groups = "";
        if (o == null || o.Count == 0) return null;
        string? name = EventConfig.Has(o, "chest", out var c) ? EventConfig.Text(c)?.Trim() : null;
        if (EventConfig.Has(o, "qty", out var q) && EventConfig.TryInteger(q, out var n)) qty = n;
        List<RewardData>? items = null;
        if (EventConfig.Has(o, "items", out var it) && EventConfig.Text(it)?.Trim() is { Length: > 1 } itemText)
        {
            items = [];
            foreach (var piece in itemText.Split('!'))
                if (piece.Trim() is { Length: > 0 } p) items.Add(new RewardData(p));
        }
        string forced = EventConfig.Has(o, "forced", out var f) ? EventConfig.Text(f)?.Trim() ?? "" : "";
        if (EventConfig.Has(o, "forced_groups", out var g)) groups = EventConfig.Text(g)?.Trim() ?? "";
        if (!EnumNames<eChestType>.TryParse(name, out var type) || type == eChestType.NONE) return null;
        return items != null
            ? new ChestData(type, mode, playerLevel, playerTrophies, items)
            : new ChestData(type, mode, playerLevel, playerTrophies, forced);
    }

    /// <summary>
    /// Whether a player of this rank, score and board size earns the record; -1 for rank or score means unknown,
    /// and a condition on an unknown value is skipped. A record with every condition skipped is not earned.
    /// </summary>
    public bool IsEligible(double rank, double score, double totalEntries)
    {
        if (conditions == null || conditions.Count == 0) return false;
        double percent = Percentage(score, totalEntries);
        bool tested = false;
        foreach (var c in conditions)
        {
            double value;
            if (c.IsTopRanking) { if (rank == -1) continue; value = rank; }
            else if (c.IsScoreRanking) { if (score == -1) continue; value = score; }
            else { if (score == -1) continue; value = percent; }
            if (!c.IsEligible(value)) return false;
            tested = true;
        }
        return tested;
    }

    /// <summary>The score as a percentage of the board, in single precision and rounded up (3 of 10 gives 31).</summary>
    public static double Percentage(double score, double totalEntries)
    {
        if (totalEntries < 1 || score < 1) return 0;
        float share = (float)(score / totalEntries);
        float scaled = share * 100f;
        return MathF.Ceiling(scaled);
    }

    /// <summary>Appends the fixed contents of every chest, as many times as its quantity, at the player's standing.</summary>
    public void GetForcedRewards(int playerLevel, long trophies, List<RewardData> into)
    {
        foreach (var entry in rewards)
            for (int i = 0; i < entry.qty; i++)
            {
                entry.chest.SetPlayerStanding(playerLevel, trophies);
                entry.chest.GetForcedRewards(into);
            }
    }

    public void Clear()
    {
        rewards.Clear();
        Tag = "";
        field = "";
        coop_id = "";
        limit = 0;
        operation = RwdCondition.eOperator.none;
        bRewarded = false;
    }
}
