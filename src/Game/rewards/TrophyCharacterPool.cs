using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>Characters that join a pool from a trophy count on.</summary>
public class TrophyCharacterPool
{
    public long trophyThreshold;
    public List<ePlayerCharacter> characterList = [];
}
