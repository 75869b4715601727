using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>A rarity's level cap and the cards, coins and special-move levels of its upgrade steps.</summary>
public class UpgradeValues
{
    public CharacterStatData.RarityType Rarity;
    public int MaxLevel;
    public List<int> CardCount = [];
    public List<int> UpgradeCost = [];
    public List<int> SPData = [];
}
