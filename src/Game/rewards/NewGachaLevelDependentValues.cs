using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>From a player level on: the characters that join the chest pool and added amount ranges.</summary>
public class NewGachaLevelDependentValues
{
    public int Levelthreshold;
    public List<ePlayerCharacter> CharacterList = [];
    public List<LevelDependentRange> RewardRanges = [];

    public void AddCharacter(ePlayerCharacter character) => (CharacterList ??= []).Add(character);

    public void RemovCharacter(ePlayerCharacter character) => CharacterList?.Remove(character);

    public void AddRewardRange(LevelDependentRange? range)
    {
        if (range != null) (RewardRanges ??= []).Add(range);
    }

    public void RemoveRewardRange(LevelDependentRange? range)
    {
        if (range != null) RewardRanges?.Remove(range);
    }

    /// <summary>A copy of the first range under the key; (0, 0) when there is none.</summary>
    public RangeMinMax GetMinMax(string key)
    {
        if (RewardRanges != null)
            foreach (var r in RewardRanges)
                if (r != null && r.reward == key) return (r.range ?? new RangeMinMax()).GetCopy();
        return new RangeMinMax();
    }
}
