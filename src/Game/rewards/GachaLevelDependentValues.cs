using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>From a player level on, in the older gacha table: characters that open and amount ranges per reward key.</summary>
public class GachaLevelDependentValues
{
    public int Levelthreshold;
    public List<ePlayerCharacter> CharacterList = [];
    public RangeMinMax? coins, gems, common, rare, epic, legendary;

    /// <summary>A copy of the key's range; null for a key without one.</summary>
    public RangeMinMax? GetMinMax(string? key) => GachaCalculation.ByKey(key, coins, gems, common, rare, epic, legendary)?.GetCopy();
}
