namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The star and trophy overlay's form: the numbers are always taken, a null list is one the text lacks.</summary>
public class StarTrophyRewardListWrapper
{
    public int chestSpawnInverval;
    public int pityTimerThreshold;
    public int superGachaIntervalThreshold;
    public float superGachaDicingProbability;
    public List<RequirementRecord>? starThresholds;
    public List<RequirementRecord>? trophyThresholds;
    public List<eChestType>? rewardOrderList;
}
