namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The bonus overlay's form; a null list is one the text does not carry.</summary>
public class BonusCalculationWrapper
{
    public List<BonusContainer>? _bonusContainers;
}
