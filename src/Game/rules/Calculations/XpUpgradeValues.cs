using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The experience a character upgrade gives, by character level, for one rarity.</summary>
public class XpUpgradeValues
{
    public string name = "";
    public CharacterStatData.RarityType Rarity;
    public List<XpValues> XpDistribuitonLevelwise = [];
}
