namespace Qorvanguard.Game.Rules.Variables;

/// <summary>The price of one health unit up to a player level.</summary>
public class HealthPriceLevel
{
    public int level = 1;
    public float unitPrice = 0.5f;
}
