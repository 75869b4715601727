namespace Qorvanguard.Game.Rewards;

/// <summary>The downloaded overlay of the gacha tables: the two lists it replaces whole.</summary>
public class NewGachaCalculationWrapper
{
    public List<NewGachaContainer>? _gachaContainers;
    public List<NewGachaLevelDependentValues>? _gachaLevelDependentValues;
}
