using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>A reward subtype; a character list (<see cref="CHAR_LIST"/>) names the characters it may give.</summary>
public class RewardSubType
{
    public const int CHAR_LIST = 4;

    public int rewardSubType;
    public List<ePlayerCharacter> characters = [];
}
