using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Store;

/// <summary>One card offer of the current refresh: the character a CARD product sells and what was bought of it.</summary>
[Serializable]
public class CardProduct
{
    public ePlayerCharacter character;
    public string productName = "";
    public int purchaseCount;
    public int maxPrice;
    public bool hidden;
}
