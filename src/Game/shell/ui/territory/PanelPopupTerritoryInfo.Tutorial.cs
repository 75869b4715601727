using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The territory information popup as the territory tutorial guides it: its income content and that content's video button.</summary>
public partial class PanelPopupTerritoryInfo : ITutorialTerritoryPopup
{
    GameObject? ITutorialTerritoryPopup.IncomeContent => m_incomeGenerationContent?.m_rootGO ?? m_incomeGenerationContent?.GameObject;
    /// <summary>The content's video button, or in the tutorial's state the button that grants the buff without one.</summary>
    GameObject? ITutorialTerritoryPopup.WatchAdsButton => m_incomeGenerationContent is { } income
        ? income.m_useBuff is { ActiveSelf: true } use ? use : income.m_buttonWatchAds?.GameObject
        : null;
}
