namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>The story screen's states.</summary>
public enum eStoryState
{
    NONE = -1,
    ADVENTURE = 1,
    SCENARIO = 2,
    SQUAD = 3,
}
