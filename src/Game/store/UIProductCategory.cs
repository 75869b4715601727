namespace Qorvanguard.Game.Store;

/// <summary>Store product categories; only the values the kits read are named.</summary>
public enum UIProductCategory
{
    NONE = 0,
    ENERGY = 5,
    HEALTH = 6,
    GOLD = 9,
    GEM = 10,
}
