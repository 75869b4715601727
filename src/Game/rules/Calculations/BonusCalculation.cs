/*
 * Stores the bonus strengths and finds one by kind for the texts in Bonuses and the refill times
 * in GameCalculation.
 */
namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The territory bonuses' strengths; the overlay's list replaces the built-in one whole.</summary>
public class BonusCalculation
{
    public static string AssetPath = "Configs/_BonusCalculation";

    public List<BonusContainer> _bonusContainers = [];

    public void Load()
    {
        var w = BalanceOverlay.GetObject<BonusCalculationWrapper>(AssetPath + ".txt");
        // An empty overlay list still replaces the built-in one, leaving no strengths.
        if (w?._bonusContainers != null) _bonusContainers = w._bonusContainers;
    }

    /// <summary>
    /// The first entry wins among duplicates.
    /// </summary>
    public BonusContainer? GetBonusContainer(eBonusType btype) =>
        (_bonusContainers ?? []).FirstOrDefault(b => b != null && b.type == btype);
}
