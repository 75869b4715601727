using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>Default characters per rarity, for rarity grants when the player owns none of that rarity.</summary>
public class DefaultCharacterList
{
    public List<ePlayerCharacter> commonCards = [];
    public List<ePlayerCharacter> rareCards = [];
    public List<ePlayerCharacter> epicCards = [];
    public List<ePlayerCharacter> legendaryCards = [];

    public List<ePlayerCharacter> GetCharacters(CharacterStatData.RarityType rarity) => rarity switch
    {
        CharacterStatData.RarityType.RARE => rareCards,
        CharacterStatData.RarityType.EPIC => epicCards,
        CharacterStatData.RarityType.LEGENDARY => legendaryCards,
        _ => commonCards,
    };
}
