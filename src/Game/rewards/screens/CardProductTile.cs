using Qorvanguard.Game.Rules.Characters;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// A card product as its store tile shows it: the character and rarity it sells, its base price, the purchases so
/// far and the price step of each, whether it starts free, and its maxed and hidden states.
/// </summary>
public sealed record CardProductTile(string Name, ePlayerCharacter Character, RarityType Rarity, int BasePrice, int IncrementalCost, int Purchases)
{
    public bool PaidInGold { get; init; }
    public bool StartsFree { get; init; }
    public bool Hidden { get; init; }
    public bool CardMaxed { get; init; }
    public bool PurchaseMaxed { get; init; }
    public int Quantity { get; init; } = 1;

    /// <summary>The base price plus one step for every purchase before.</summary>
    public int Price => BasePrice + Purchases * IncrementalCost;
}
