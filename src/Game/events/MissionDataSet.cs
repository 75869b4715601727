/*
 * Turns one entry of an event's mission list into a source of mission seeds with an optional entry
 * condition. The constructor does all the reading, and keys that are absent keep the values set
 * before them. MissionDataCollection then checks the ranking flags to decide whether a rank or a
 * score goes into IsEligible, and asks the chosen set for its seed through GetMissionSeedData.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Events;

/// <summary>
/// One mission set of an event: its mission seed text, a level range and tier per rarity for the pit run's draw,
/// the fights it may lose, its group and an optional condition on the player's standing.
/// </summary>
public sealed class MissionDataSet
{
    /// <summary>
    /// The position here is the index into both rarity lists, so the order of the keys and of the
    /// list entries must stay the same.
    /// </summary>
    static readonly string[] RarityKeys = ["COMMON", "RARE", "EPIC", "LEGENDARY"];

    public List<RangeMinMax>? RarityLevelList;
    public List<TierType>? RarityTierList;
    public string? missionData;
    public int fightLossMax = 1;
    public string group = "";
    public string field = "";
    public RwdCondition.eOperator operation = RwdCondition.eOperator.none;
    /// <summary>
    /// The -1 values survive only when the constructor gets no data; otherwise they become 0 before
    /// the condition is read.
    /// </summary>
    public double limit = -1, limit_min = -1, limit_max = -1;

    public MissionDataSet(Dictionary<string, object?>? data)
    {
        if (data == null || data.Count == 0) return;
        RarityLevelList = [new(0, 0), new(0, 0), new(0, 0), new(0, 0)];
        RarityTierList = [TierType.NONE, TierType.NONE, TierType.NONE, TierType.NONE];
        if (EventConfig.Has(data, "charLevel", out var cl) && cl is Dictionary<string, object?> levels)
            for (int i = 0; i < RarityKeys.Length; i++)
                if (EventConfig.Has(levels, RarityKeys[i], out var v) && EventConfig.Text(v)?.Trim() is { } text) ReadLevels(i, text);
        // Only a text holding a whole number is taken; any other value under the key gives 0
        // instead of the default 1.
        if (EventConfig.Has(data, "fightLossMax", out var f)) fightLossMax = f is string s && EventConfig.TryWhole(s, out var n) ? n : 0;
        if (EventConfig.Has(data, "missionData", out var m)) missionData = m as string;
        limit = limit_min = limit_max = 0;
        if (EventConfig.Has(data, "cond", out var c) && EventConfig.Text(c)?.Trim() is { Length: >= 2 } cond)
        {
            var parts = cond.Split(';');
            if (parts.Length >= 3)
            {
                // With a third part of "10", limit becomes 10; under the range operator "100|500"
                // gives limit_min 100 and limit_max 500. Fewer than three parts set no condition
                // at all.
                field = parts[0].Trim();
                operation = RwdCondition.ParseOperator(parts[1]);
                var value = parts[2].Trim();
                if (operation == RwdCondition.eOperator.range)
                {
                    var b = value.Split('|');
                    if (b.Length >= 2)
                    {
                        EventConfig.TrySingle(b[0], out limit_min);
                        EventConfig.TrySingle(b[1], out limit_max);
                    }
                }
                else EventConfig.TrySingle(value, out limit);
            }
        }
        if (EventConfig.Has(data, "group", out var g)) group = EventConfig.Text(g) ?? "";
    }

    // "5-10;TIER_2": levels 5 to 10 at tier 2; "30": level 30 exactly. A rarity whose text does not read keeps 0..0.
    void ReadLevels(int rarity, string text)
    {
        var parts = text.Split(';');
        TierType tier = RarityTierList![rarity];
        if (parts.Length >= 2 && !EnumNames<TierType>.TryParseIgnoreCase(parts[1].Trim(), out tier)) return;
        var ends = parts[0].Split('-');
        if (!EventConfig.TryWhole(ends[0], out var min)) return;
        int max = min;
        if (ends.Length >= 2 && !EventConfig.TryWhole(ends[1], out max)) return;
        // Both writes wait until everything has parsed, so a text that fails halfway changes
        // neither the tier nor the levels.
        RarityTierList[rarity] = tier;
        RarityLevelList![rarity] = new RangeMinMax(min, max);
    }

    public double Limit => limit;
    public double LimitMin => limit_min;
    public double LimitMax => limit_max;
    public string Group => group;
    public bool IsTopRanking => this.field == "top";
    public bool IsScoreRanking => this.field == "score";
    public bool IsPercentRanking => this.field == "per";
    /// <summary>
    /// A single set for which this is false switches the whole MissionDataCollection to random
    /// selection.
    /// </summary>
    public bool IsConditionBased => this.field.Length > 0 && operation != RwdCondition.eOperator.none;

    /// <summary>
    /// Ranks and scores share this test; the caller must pick the number that matches field.
    /// </summary>
    public bool IsEligible(double score) => RwdCondition.Compare(operation, score, limit, limit_min, limit_max);

    /// <summary>The set's own seed, else the default one, else a fresh seed of one scenario: never empty.</summary>
    public MissionSeedData GetMissionSeedData(string? defaultSeedData)
    {
        if (TryLoad(missionData, out var own)) return own;
        if (TryLoad(defaultSeedData, out var fallback)) return fallback;
        return MissionSeedData.Generate(1);
    }

    /// <summary>A seed text that loads with at least one scenario.</summary>
    public static bool TryLoad(string? text, out MissionSeedData seed)
    {
        seed = new MissionSeedData(0);
        if (string.IsNullOrEmpty(text)) return false;
        // A text that breaks in one of these two ways counts as no seed, which lets
        // GetMissionSeedData go on to its next source; other exceptions reach the caller. Use the
        // seed only when the result is true.
        try { seed.Load(text); }
        catch (Exception e) when (e is FormatException or OverflowException) { return false; }
        return seed.Scenarios is { Count: > 0 };
    }
}
