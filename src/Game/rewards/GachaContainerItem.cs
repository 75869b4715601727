namespace Qorvanguard.Game.Rewards;

/// <summary>One level entry of a container: the values it holds for and its item slots.</summary>
public class GachaContainerItem
{
    public RangeMinMax levelRange = new();
    public List<NewGachaItem> items = [];

    public void AddItem(NewGachaItem? item)
    {
        if (item != null) (items ??= []).Add(item);
    }

    public void RemoveItem(NewGachaItem? item)
    {
        if (item != null) items?.Remove(item);
    }
}
