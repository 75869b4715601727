namespace Qorvanguard.Game.Store;

/// <summary>The store's product categories; a reward's currency name is read as one of them.</summary>
public enum UIProductCategory
{
    NONE = 0,
    SALE = 1,
    CARD = 2,
    OFFER = 3,
    CHEST = 4,
    ENERGY = 5,
    HEALTH = 6,
    BUFF = 7,
    KEY = 8,
    GOLD = 9,
    GEM = 10,
    TRADE = 11,
}
