using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>One character filter of a gacha choice: a rarity, weapon, faction, tier or a list of characters.</summary>
public class RewardSubType
{
    public eRewardSubType rewardSubType;
    public bool Owned = true;
    public bool Include = true;
    /// <summary>The filter value as the member name of the matching character enumeration.</summary>
    public string subType = "";
    public List<ePlayerCharacter> characters = [];

    /// <summary>Appends the character; a character may appear twice.</summary>
    public void AddCharacter(ePlayerCharacter character) => (characters ??= []).Add(character);

    public void RemovCharacter(ePlayerCharacter character) => characters?.Remove(character);
}
