using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The territory information popup as the territory tutorial guides it: its income content and that content's video button.</summary>
public partial class PanelPopupTerritoryInfo : ITutorialTerritoryPopup
{
    GameObject? ITutorialTerritoryPopup.IncomeContent => m_incomeGenerationContent?.m_rootGO ?? m_incomeGenerationContent?.GameObject;
    GameObject? ITutorialTerritoryPopup.WatchAdsButton => m_incomeGenerationContent?.m_buttonWatchAds?.GameObject;
}
