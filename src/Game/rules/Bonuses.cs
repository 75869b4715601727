namespace Qorvanguard.Game.Rules;

/// <summary>Which territory bonuses the player holds right now; the territory war sets the flags.</summary>
public class Bonuses
{
    public bool bIsHealBonus { get; set; }
    public bool bIsScoutBonus { get; set; }
    public bool bIsEnergyGenerationBonus { get; set; }
}
