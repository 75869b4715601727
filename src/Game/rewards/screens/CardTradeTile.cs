using Qorvanguard.Game.Rules.Characters;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>A trade offer as its tile shows it: a fixed character, or none with the rarity of a random one; its price in gold, gems or cards.</summary>
public sealed record CardTradeTile(ePlayerCharacter Character, RarityType RandomRarity, int Amount, int CardCount)
{
    public bool PaidInGold { get; init; }
    public bool PaidInGems { get; init; }
}
