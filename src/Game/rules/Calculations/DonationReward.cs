using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>What donating one card of a rarity to an alliance member earns.</summary>
public class DonationReward
{
    public CharacterStatData.RarityType Rarity;
    public long xpReward;
    public long goldReward;
}
