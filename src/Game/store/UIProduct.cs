namespace Qorvanguard.Game.Store;

/// <summary>A store product, as far as the kit holdings read it.</summary>
public class UIProduct
{
    public enum eType { NONE = 0, HEAL = 1, REVIVE = 2, ENERGY = 3, GETMORE = 4 }

    public string name = "";
    public UIProductCategory category;
    public eType type;
    public int order;
    public float quantity;
    public int maxlimit;
    public string icon = "";
    /// <summary>The rewarded-advertisement placement of a free product; empty otherwise.</summary>
    public string adplacement = "";
    /// <summary>The catalogue item with the prices "Price1" (gold) and "Price2" (gems), when the catalogue has one.</summary>
    public Config.Pricing.Item? item;
}
