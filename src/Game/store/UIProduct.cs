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
}
