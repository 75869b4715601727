using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A territory of the menu world's map.</summary>
public interface ITutorialTerritory
{
    bool TutorialActive { set; }
    ITutorialTerritoryPopup? Popup { get; }
    bool ShowingTerritoryInfo { get; }
}
