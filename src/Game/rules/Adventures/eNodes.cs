namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>The mission nodes of a territory; in ruler queries Max stands for the whole territory.</summary>
public enum eNodes
{
    Node_1 = 0,
    Node_2 = 1,
    Node_3 = 2,
    Node_4 = 3,
    Node_5 = 4,
    Node_6 = 5,
    Node_7 = 6,
    Node_8 = 7,
    Node_9 = 8,
    Node_10 = 9,
    Max = 10,
}
