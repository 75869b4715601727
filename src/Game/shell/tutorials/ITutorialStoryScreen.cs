using Qorvanguard.Engine;
using Qorvanguard.Game.Ui.Campaign;

namespace Qorvanguard.Game.Shell;

/// <summary>The story screen as the menu tutorials drive it.</summary>
public interface ITutorialStoryScreen
{
    GameObject GameObject { get; }
    bool StateTutorial { set; }
    bool StateTransition { get; }
    /// <summary>The selected difficulty (0 = EASY); the message "OnSelectDifficulty" steps it.</summary>
    int Difficulty { get; }
    int AdventureIndex { get; set; }
    eStoryState State { get; }
    /// <summary>The squad is confirmed and the fight is being entered.</summary>
    bool StateEnergy { get; }
    GameObject? GetMissionObject(int adventure, int mission);
    /// <summary>Shows or hides the mission's selection marker.</summary>
    void SetMissionSelected(int adventure, int mission, bool on);
    GameObject? GetScenarioObject(int index);
    void RefreshStarChest();
}
