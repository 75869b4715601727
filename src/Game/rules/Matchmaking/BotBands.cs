using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Matchmaking;

/// <summary>Levels from the bots' rating bands.</summary>
public static class BotBands
{
    /// <summary>
    /// The level whose rating is nearest (ties to the lower): 1 at or below the first entry and without data, the
    /// band's top level at or above its last entry, so the strongest defenders get the highest level.
    /// </summary>
    public static int GetLevel(BotSquadData? bands, CharacterStatData.TierType tier, CharacterStatData.RarityType rarity, int rating)
    {
        var l = bands?.GetBand(tier, rarity);
        if (l is null || l.Count == 0) return 1;
        int n = l.Count;
        if (l[0] >= rating) return 1;
        if (rating >= l[n - 1]) return n;
        for (int i = 0; i + 1 < n; i++)
        {
            int j = i + 1;
            if (l[i] <= rating && rating < l[j])
                return Math.Abs(rating - l[j]) < Math.Abs(rating - l[i]) ? j + 1 : i + 1;
        }
        // Only reached for a band that is not ascending.
        return 1;
    }
}
