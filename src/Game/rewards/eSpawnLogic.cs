namespace Qorvanguard.Game.Rewards;

/// <summary>What fills a progress chest: stars or trophies.</summary>
public enum eSpawnLogic
{
    STAR = 0,
    TROPHY = 1,
}
