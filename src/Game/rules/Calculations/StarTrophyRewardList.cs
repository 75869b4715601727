/*
 * Keeps the chest spawner's numbers and lists as plain fields that a balance overlay can replace.
 * Load fetches the overlay's wrapper and hands it to Apply, which changes nothing when the wrapper
 * is null.
 */
namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The chest spawner's thresholds; the chest spawner loads and overlays it.</summary>
public class StarTrophyRewardList
{
    public static string AssetPath = "Configs/_StarTrophyRewardList";

    public int chestSpawnInverval;
    public int pityTimerThreshold;
    public int superGachaIntervalThreshold;
    public float superGachaDicingProbability;
    public List<RequirementRecord> starThresholds = [];
    public List<RequirementRecord> trophyThresholds = [];
    public List<eChestType> rewardOrderList = [];

    public void Load() => Apply(BalanceOverlay.GetObject<StarTrophyRewardListWrapper>(AssetPath + ".txt"));

    internal void Apply(StarTrophyRewardListWrapper? w)
    {
        if (w is null) return;
        // The four numbers are copied untested, so one left at 0 in the wrapper becomes 0 here.
        chestSpawnInverval = w.chestSpawnInverval;
        pityTimerThreshold = w.pityTimerThreshold;
        superGachaIntervalThreshold = w.superGachaIntervalThreshold;
        superGachaDicingProbability = w.superGachaDicingProbability;
        // A null list keeps the current one, while an empty list replaces it.
        starThresholds = w.starThresholds ?? starThresholds;
        trophyThresholds = w.trophyThresholds ?? trophyThresholds;
        rewardOrderList = w.rewardOrderList ?? rewardOrderList;
    }
}
