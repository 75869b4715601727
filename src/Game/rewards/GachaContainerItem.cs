namespace Qorvanguard.Game.Rewards;

/// <summary>A level of a gacha container: the range it covers and the items it gives.</summary>
public class GachaContainerItem
{
    public RangeMinMax levelRange = new();
    public List<NewGachaItem> items = [];
}
