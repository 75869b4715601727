using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.World;

/// <summary>A small info widget of the territory map: its buttons open the territory's story page or its buff choices.</summary>
public sealed class TerritoryInfo : GameBehaviour
{
    public UILabel? Lable;
    public eTerritories Territory = eTerritories.None;

    public void TerritoryClicked()
    {
        Debug.Log("Selected Territory " + EnumNames<eTerritories>.Name(Territory));
        PanelMenuNavigation.m_SelectedTerritory = Territory;
        PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STORY, PanelMenuNavigation.NavigationSubState.STORY_CAMPAIGN);
    }

    public void TerritoryProtectionClicked() => BuffManager.Instance.ShowPopup(Buff.Type.Territory_Protection, Territory);

    public void IncomeBoosterClicked() => BuffManager.Instance.ShowPopup(Buff.Type.Income_Boost, Territory);
}
