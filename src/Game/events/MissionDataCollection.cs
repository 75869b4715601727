using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Missions;

namespace Qorvanguard.Game.Events;

/// <summary>
/// An event's mission sets, chosen by the player's standing when every set carries a condition, else at random.
/// </summary>
public sealed class MissionDataCollection
{
    public List<MissionDataSet>? missionDataSetList;
    public bool bRandomSelection;

    public MissionDataCollection(List<object?>? data) => Parse(data);

    public int Count => missionDataSetList?.Count ?? 0;
    public bool IsValid => Count > 0;
    public bool IsRandomSelection => bRandomSelection;

    public void Parse(List<object?>? data)
    {
        missionDataSetList ??= [];
        missionDataSetList.Clear();
        if (data == null) return;
        foreach (var element in data)
        {
            if (element is not Dictionary<string, object?> o) continue;
            var set = new MissionDataSet(o);
            missionDataSetList.Add(set);
            if (!set.IsConditionBased) bRandomSelection = true;
        }
    }

    static MissionSeedData Fallback(string? defaultSeedData) =>
        MissionDataSet.TryLoad(defaultSeedData, out var seed) ? seed : MissionSeedData.Generate(1);

    public MissionSeedData GetRandomMissionSeedData(string? defaultSeedData)
    {
        if (Count == 0) return Fallback(defaultSeedData);
        int a = Rand.Range(0, Count * 100);
        return missionDataSetList![Math.Min(Count - 1, a / 100)].GetMissionSeedData(defaultSeedData);
    }

    /// <summary>
    /// The seed for the player's standing among the sets of his group (all sets when none matches): the first
    /// "top" set his rank passes, else the first "score" set his score passes, else the last candidate.
    /// </summary>
    public MissionSeedData GetEligibleMissionSeedData(double score, int rank, string? group, string? defaultSeedData)
    {
        if (bRandomSelection) return GetRandomMissionSeedData(null);
        if (Count == 0) return Fallback(defaultSeedData);
        var candidates = missionDataSetList!;
        if (!string.IsNullOrEmpty(group))
        {
            int comma = group.IndexOf(',');
            var key = (comma < 0 ? group : group[..comma]).ToLowerInvariant();
            var matching = candidates.FindAll(s => s.group.ToLowerInvariant() == key);
            if (matching.Count > 0) candidates = matching;
        }
        if (rank != -1)
            foreach (var s in candidates)
                if (s.IsTopRanking && s.IsEligible(rank)) return s.GetMissionSeedData(defaultSeedData);
        foreach (var s in candidates)
            if (s.IsScoreRanking && s.IsEligible(score)) return s.GetMissionSeedData(defaultSeedData);
        return candidates[^1].GetMissionSeedData(defaultSeedData);
    }
}
