namespace Qorvanguard.Game.Rules.Variables;

/// <summary>The player's energy cap and energy unit price up to a player level.</summary>
public class EnergyLevel
{
    public int energy = 4;
    public int level = 5;
    public float unitPrice = 1.0f;
}
