namespace Qorvanguard.Game.Rewards;

/// <summary>The downloaded overlay of the older gacha table.</summary>
public class GachaCalculationWrapper
{
    public List<GachaContainer>? _gachaContainers;
    public List<int>? _rangePercentages;
    public List<GachaLevelDependentValues>? _gachaLevelDependentValues;
    public List<TrophyCharacterPool>? _trophyCharacterPoolValues;
    public OwnedUnOwned? _ownedUnOwned;
}
