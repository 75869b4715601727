using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>A territory of the map as the territory tutorial guides it: its flag's tap and the information popup that tap opens.</summary>
public sealed partial class Territory : ITutorialTerritory
{
    /// <summary>The information popup on screen for this territory, once its tap has opened it.</summary>
    ITutorialTerritoryPopup? ITutorialTerritory.Popup =>
        showingTerritoryInfo && PopupManager.Current is PanelPopupTerritoryInfo popup && popup.m_territoryID == m_ID ? popup : null;

    bool ITutorialTerritory.ShowingTerritoryInfo => showingTerritoryInfo;
}
