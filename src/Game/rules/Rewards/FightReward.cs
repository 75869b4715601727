namespace Qorvanguard.Game.Rules.Rewards;

/// <summary>The reward of a won fight at a level.</summary>
public class FightReward
{
    public int Level;
    public int Gold;
    public int Xp;
}
