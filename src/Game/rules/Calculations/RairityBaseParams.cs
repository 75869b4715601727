using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The combat rating of a bot character of one rarity at level 1, 2, 3 and so on.</summary>
public class RairityBaseParams
{
    public CharacterStatData.RarityType rarityType;
    public List<int> levelWiseRating = [];
}
