using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>The older gacha table of one chest type: slots, character-pack contents and level-0 and cap amounts per key.</summary>
public class GachaContainer
{
    public string name = "";
    public List<GachaItem> items = [];
    public int newCharacterLimit = 1;
    public bool isCharPack;
    public List<ePlayerCharacter> characters = [];
    public int probablity;
    public RangeMinMax? chestCoins, chestGems, chestCommon, chestRare, chestEpic, chestLegendary;
    public RangeMinMax? chestCoinsMaxLevel, chestGemsMaxLevel, chestCommonMaxLevel, chestRareMaxLevel, chestEpicMaxLevel, chestLegendaryMaxLevel;

    public RangeMinMax? GetMinMax(string? key) => GachaCalculation.ByKey(key, chestCoins, chestGems, chestCommon, chestRare, chestEpic, chestLegendary)?.GetCopy();

    public RangeMinMax? GetMinMaxLevel(string? key) =>
        GachaCalculation.ByKey(key, chestCoinsMaxLevel, chestGemsMaxLevel, chestCommonMaxLevel, chestRareMaxLevel, chestEpicMaxLevel, chestLegendaryMaxLevel)?.GetCopy();

    /// <summary>
    /// The level-0 amount plus the cap amount scaled by level / cap (at most 1). A cap of 0 or less scales in full;
    /// a missing range counts as (0, 0).
    /// </summary>
    public RangeMinMax GetCalcMinMaxAmount(string? key, int level)
    {
        var low = GetMinMax(key) ?? new RangeMinMax();
        var cap = GetMinMaxLevel(key) ?? new RangeMinMax();
        float f = NewGachaCalculation.LevelFraction(level);
        return new RangeMinMax(low.Min + (int)(f * cap.Min), low.Max + (int)(f * cap.Max));
    }

    public List<ePlayerCharacter>? GetRarityCharacters(CharacterStatData.RarityType rarity)
    {
        if (characters is not { Count: > 0 }) return null;
        return characters.Where(c => BalanceData.PlayerStats?.GetCharacterData(c)?.Rarity == rarity).ToList();
    }
}
