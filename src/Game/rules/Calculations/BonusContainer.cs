namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The strength of one territory bonus.</summary>
public class BonusContainer
{
    public eBonusType type;
    public float percentage;
    public float mutiplier;
    public int count;
}
