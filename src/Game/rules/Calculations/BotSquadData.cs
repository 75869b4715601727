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

    /// <summary>The level whose rating is nearest (ties to the lower); 1 at or below the first entry, past the last, or without data.</summary>
    public int GetLevel(CharacterStatData.TierType tier, CharacterStatData.RarityType rarity, int rating)
    {
        var l = GetBand(tier, rarity);
        if (l is null || l.Count == 0) return 1;
        int n = l.Count, i = 0, j = 1;
        while (true)
        {
            if (l[0] >= rating) return i + 1;
            if (n == 1) return i + 1;
            if (l[i] <= rating && rating < l[j])
                return Math.Abs(rating - l[j]) < Math.Abs(rating - l[i]) ? j + 1 : i + 1;
            i++;
            j = Math.Min(j + 1, n - 1);
            if (i >= n) return 1;
        }
    }
}
