namespace Qorvanguard.Game.Rules;

/// <summary>The game has one difficulty; the balance records still carry columns for more.</summary>
public enum eDifficulty
{
    EASY = 0,
    MAX = 1,
}
