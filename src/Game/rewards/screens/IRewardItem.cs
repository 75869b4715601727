using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>A reward item that shows each kind of reward in its own form.</summary>
public interface IRewardItem
{
    void EnableReward(ePlayerCharacter character, int amount);
    void EnableReward(eChestType chest, int amount);
    void EnableReward(eCurrency currency, int amount);
    void EnableReward(RarityType rarity, int amount);
    void EnableReward(eRewardType type, int amount);

    /// <summary>
    /// Hands a reward to the item's form for its kind: characters, chests and rarity cards by their subtype, the two
    /// currencies as such, every other type as itself.
    /// </summary>
    static void Show(IRewardItem item, RewardData reward)
    {
        switch (reward.Type)
        {
            case eRewardType.CHARACTER: item.EnableReward((ePlayerCharacter)reward.Subtype, reward.Count); break;
            case eRewardType.CHEST: item.EnableReward((eChestType)reward.Subtype, reward.Count); break;
            case eRewardType.CURRENCY_SOFT: item.EnableReward(eCurrency.Gold, reward.Count); break;
            case eRewardType.CURRENCY_HARD: item.EnableReward(eCurrency.Gems, reward.Count); break;
            case eRewardType.CHARACTER_RARITY: item.EnableReward((RarityType)reward.Subtype, reward.Count); break;
            default: item.EnableReward(reward.Type, reward.Count); break;
        }
    }
}
