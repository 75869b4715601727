using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>One possible reward of a slot of the older gacha table: a type, a rarity for characters and a weight.</summary>
public class GachaChoice
{
    public eRewardType rewardType;
    public CharacterStatData.RarityType rarity;
    public int probablitiy;
}
