namespace Qorvanguard.Game.Rewards;

/// <summary>The kinds of map node.</summary>
public enum eNodeType
{
    Scouting = 0, Quest = 1, Mission = 2, Event = 3, Max = 4,
}
