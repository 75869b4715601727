namespace Qorvanguard.Game.Rewards;

/// <summary>The eight scouting nodes of the map; the names are save keys.</summary>
public enum eScoutNode
{
    Node1 = 0,
    Node2 = 1,
    Node3 = 2,
    Node4 = 3,
    Node5 = 4,
    Node6 = 5,
    Node7 = 6,
    Node8 = 7,
    Max = 8,
}
