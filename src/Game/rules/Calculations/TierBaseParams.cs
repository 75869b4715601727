using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The rating bands of one tier, by rarity.</summary>
public class TierBaseParams
{
    public CharacterStatData.TierType tierType;
    public List<RairityBaseParams> rarityParams = [];
}
