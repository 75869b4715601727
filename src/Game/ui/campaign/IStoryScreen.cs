using System.Collections;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// What the story screen's widgets ask of the screen itself: its selection, whether it takes input, its progress
/// mode and its mission entry. The story screen implements it; the widgets find it through the UI manager's STORY
/// panel or are given it by the screen.
/// </summary>
public interface IStoryScreen
{
    /// <summary>No transition, mission load or progress sequence is running.</summary>
    bool IsIdle { get; }
    int AdventureIndex { get; }
    int MissionIndex { get; }
    int ScenarioIndex { get; }
    /// <summary>The page of an adventure, or none.</summary>
    PanelMenuStoryAdventureObject? GetAdventureObject(int index);

    void OnEnterMission();
    void OnContinueMission();
    void OnQuitMission();

    /// <summary>Progress mode on: input blocked behind the screen's blocker.</summary>
    void OnStoryProgressBegin();
    /// <summary>Ends the progress mode; a routine that the caller runs to its end.</summary>
    IEnumerator OnStoryProgressComplete();
}
