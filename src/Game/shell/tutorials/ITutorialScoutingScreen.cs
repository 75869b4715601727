using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The scouting and territory screen as the tutorials drive it.</summary>
public interface ITutorialScoutingScreen
{
    public const int SubstateScoutQuest = 1, StateScouting = 1, StateSquad = 2;

    bool TutorialActive { set; }
    int Substate { get; }
    int ScoutingState { get; }
    /// <summary>An expedition is being started or its reward claimed.</summary>
    bool StateProgress { get; }
    ITutorialScoutingNode? GetScoutingObject(int index);
    void PrepareTerritoryForTutorial(int territory);
    /// <summary>The flag sprite of a territory on the map.</summary>
    GameObject? GetFlag(int index);
    /// <summary>The map's input blocker, which a territory taken whole leaves up until its lesson is learnt.</summary>
    GameObject? Blocker => null;
}
