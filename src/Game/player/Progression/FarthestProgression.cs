/*
 * Works out how far the story has got by narrowing down from adventure to mission to scenario.
 * Each step searches only inside the entry the step before it picked, so the order in Refresh
 * matters. A missing story or an empty list yields index 0 at that level and below.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>The farthest point the campaign has reached; derived, not saved.</summary>
public class FarthestProgression
{
    public int AdventureIndex;
    public eDifficulty Difficulty;
    public int MissionIndex;
    public int ScenarioIndex;

    public void Clear()
    {
        AdventureIndex = 0;
        Difficulty = eDifficulty.EASY;
        MissionIndex = 0;
        ScenarioIndex = 0;
    }

    /// <summary>Recomputes from the profile's campaign record.</summary>
    public void Refresh() => Refresh(GameManager.ProgressionData?.StoryModeData);

    internal void Refresh(StoryModeProgressionData? story)
    {
        var adventures = story?.LstAdventureProgressData ?? [];
        AdventureIndex = LastIndex(adventures, a => a.GetDifficultySummary((int)eDifficulty.EASY)?.Status is eStatus.UNLOCKED or eStatus.ACTIVE or eStatus.COMPLETED);
        var missions = AdventureIndex < adventures.Count ? adventures[AdventureIndex].GetDifficultyProgressionData(0)?.MissionList : null;
        // COMPLETED does not match here, unlike for adventures: missions that are COMPLETED,
        // ACTIVE, LOCKED give 1.
        MissionIndex = LastIndex(missions ?? [], m => m.Status is eStatus.UNLOCKED or eStatus.ACTIVE);
        var scenarios = missions != null && MissionIndex < missions.Count ? missions[MissionIndex].ScenarioLst : null;
        ScenarioIndex = LastIndex(scenarios ?? [], s => s.Status == eStatus.ACTIVE);
    }

    static int LastIndex<T>(List<T> list, Predicate<T> match)
    {
        // FindLastIndex returns -1 without a match, which becomes 0. An empty list also gives 0,
        // so Refresh checks the index against Count before using it.
        int i = list.FindLastIndex(match);
        return i < 0 ? 0 : i;
    }
}
