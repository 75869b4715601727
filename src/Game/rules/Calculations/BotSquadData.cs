using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The rating bands of computer-made versus opponents.</summary>
public class BotSquadData
{
    public List<TierBaseParams> tierParams = [];

    public List<int>? GetBand(CharacterStatData.TierType tier, CharacterStatData.RarityType rarity) =>
        (tierParams ?? []).FirstOrDefault(t => t != null && t.tierType == tier)
            ?.rarityParams?.FirstOrDefault(r => r != null && r.rarityType == rarity)?.levelWiseRating;

    public int GetMinPowerRating(CharacterStatData.TierType tier, CharacterStatData.RarityType rarity) =>
        GetBand(tier, rarity) is { Count: > 0 } band ? band[0] : 0;

    public int GetMaxPowerRating(CharacterStatData.TierType tier, CharacterStatData.RarityType rarity) =>
        GetBand(tier, rarity) is { Count: > 0 } band ? band[^1] : 0;

    /// <summary>The level whose rating is nearest (ties to the lower); 1 at or below the first entry, the top level at or past the last.</summary>
    public int GetLevel(CharacterStatData.TierType tier, CharacterStatData.RarityType rarity, int rating) =>
        Matchmaking.BotBands.GetLevel(this, tier, rarity, rating);
}
