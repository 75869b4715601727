using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>One scouting node of the scouting screen.</summary>
public interface ITutorialScoutingNode
{
    public const int Complete = 2;

    GameObject GameObject { get; }
    GameObject? WidgetContents { get; }
    /// <summary>What takes the node's tap (its button inside the contents); the hand points there.</summary>
    GameObject? TapTarget { get; }
    int NodeState { get; }
    ePlayerCharacter Character { get; }
    /// <summary>Shows the node complete with the character, at no cost and with its timer stopped.</summary>
    void EnableNode(ePlayerCharacter character);
}
