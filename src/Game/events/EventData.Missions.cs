using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Events;

public sealed partial class EventData
{
    // The rarities a pit run falls back to when its set allows none, with the level each stays below.
    static readonly (RarityType rarity, int levelBound)[] FallbackDraw =
        [(RarityType.COMMON, 5), (RarityType.RARE, 4), (RarityType.EPIC, 2), (RarityType.LEGENDARY, 1)];

    static int UniformIndex(int n) => Rand.Range(0, n * 100) / 100;

    /// <summary>The seed of the event's next fight: chosen for the score on every call on a ladder with mission sets, else cached.</summary>
    public MissionSeedData GetMissionSeedData()
    {
        if (IsProgressBased && missionDataCollection is { Count: > 0 })
        {
            missionSeedData = GetMissionSeedData(score, -1);
            return missionSeedData;
        }
        if (!string.IsNullOrEmpty(missionData) && missionSeedData.Scenarios is not { Count: > 0 })
            MissionDataSet.TryLoad(missionData, out missionSeedData);
        if (missionSeedData.Scenarios is not { Count: > 0 }) missionSeedData = MissionSeedData.Generate(1);
        return missionSeedData;
    }

    /// <summary>A seed for a standing; the cached seed is left alone.</summary>
    public MissionSeedData GetMissionSeedData(double score, int rank)
    {
        if (missionDataCollection is { Count: > 0 } sets)
            return sets.IsRandomSelection ? sets.GetRandomMissionSeedData(null) : sets.GetEligibleMissionSeedData(score, rank, selectedGroup, null);
        return MissionDataSet.TryLoad(missionData, out var seed) ? seed : MissionSeedData.Generate(1);
    }

    /// <summary>
    /// Draws a pit run of distinct characters from a random mission set's rarities, levels and tiers (or, when the
    /// set allows none, from one fallback rarity). The draw ends once the roster has no unused candidate left.
    /// </summary>
    public PitRunProgression? GetRandomMissionData(int charLimit)
    {
        if (missionDataCollection is not { IsValid: true } sets) return null;
        var set = sets.missionDataSetList![UniformIndex(sets.Count)];
        missionDataSet = set;
        var levels = set.RarityLevelList ?? throw new FormatException("a mission set without level ranges");
        var tiers = set.RarityTierList ?? throw new FormatException("a mission set without tiers");
        if (levels.Count < 4 || tiers.Count < 4) throw new FormatException("a mission set needs four level ranges and tiers");
        var roster = GameManager.PersistentData.PlayerStats;
        var allowed = new List<(RarityType rarity, Rewards.RangeMinMax range, TierType tier)>();
        for (int i = 0; i < 4; i++)
            if (levels[i].Min != 0 && levels[i].Max != 0) allowed.Add(((RarityType)(i + 1), levels[i], tiers[i]));
        PitRunProgression run;
        if (allowed.Count > 0)
        {
            run = new PitRunProgression(this, set.GetMissionSeedData(null), set.fightLossMax);
            var pools = allowed.Select(a => roster?.GetCharacters(a.rarity, a.tier, true) ?? []).ToList();
            while (run.characterDataList!.Count < charLimit && pools.Any(p => p.Exists(c => !run.HasCharacter(c.CharID))))
            {
                int pick = UniformIndex(allowed.Count);
                var pool = pools[pick];
                if (pool.Count == 0) continue;
                var candidate = pool[UniformIndex(pool.Count)];
                if (run.HasCharacter(candidate.CharID)) continue;
                var range = allowed[pick].range;
                int level = range.Min;
                if (range.Min < range.Max)
                {
                    int drawn = Rand.Range(range.Min * 100, range.Max * 100) / 100;
                    if (drawn >= range.Min) level = Math.Min(drawn, range.Max);
                }
                run.characterDataList!.Add(new CharacterData(candidate.CharID, level, -1));
            }
        }
        else if (generalRewards is { Count: > 0 })
        {
            run = new PitRunProgression(this, MissionSeedData.Generate(generalRewards.Count), 1);
            var (rarity, bound) = FallbackDraw[UniformIndex(FallbackDraw.Length)];
            var pool = roster?.GetCharacters(rarity) ?? [];
            while (run.characterDataList!.Count < charLimit && pool.Exists(c => !run.HasCharacter(c.CharID)))
            {
                var candidate = pool[UniformIndex(pool.Count)];
                if (run.HasCharacter(candidate.CharID)) continue;
                int drawn = Rand.Range(1, bound * 100);
                run.characterDataList!.Add(new CharacterData(candidate.CharID, drawn > 99 ? drawn / 100 : 1, -1));
            }
        }
        else return null;
        if (run.IsValid) run.Save(false);
        return run;
    }
}
