namespace Qorvanguard.Game.Player.Items;

/// <summary>Kits held of one store product: kind, product name, count and the effect of one kit.</summary>
public class ItemPack
{
    public ItemPacks.eItemType type;
    public string id = "";
    public int count;
    public float qty;
}
