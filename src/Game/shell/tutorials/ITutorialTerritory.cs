using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A territory of the menu world's map.</summary>
public interface ITutorialTerritory
{
    GameObject GameObject { get; }
    bool TutorialActive { set; }
    ITutorialTerritoryPopup? Popup { get; }
    bool ShowingTerritoryInfo { get; }
}
