using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The story screen's territory panel: who rules the adventure's territory (the control bars), the two buff buttons
/// while the player controls it, the faction popup, a snapshot of the territory record, whether the territory has
/// progress for the map to play, and the mission nodes kept in step with the war's captures.
/// </summary>
public sealed partial class PanelMenuStory
{
    public const string FactionControlTemplate = "Prefabs/UI/Menu/PanelMenuStoryFactionControl";
    public const float FactionRefreshWait = 1f;
    public const string FactionCaptionKey = "k_TB_CURRENT_FACTION";

    /// <summary>The control bars; built from their template under the faction panel when the layout gives none.</summary>
    public FactionControlInformation? factionInformation;
    /// <summary>The selected territory has a change for the map to play (the progress sequence hands it over).</summary>
    public bool ShowTerritoryProgress;
    /// <summary>The panel's caption: "Faction:" and the faction ruling the territory.</summary>
    public UILabel? labelRulingFaction;

    static TerritoryData? SelectedTerritory => BalanceData.Adventures?.GetTerritory((eTerritories)_adventureIndex);

    void BindFactionControl()
    {
        if (factionInformation is not null || panelFactionControlInfo is null) return;
        if (Resources.Load<GameObject>(FactionControlTemplate) is not { } template) return;
        var go = Instantiate(template, panelFactionControlInfo.Transform);
        factionInformation = go.GetComponentInChildren<FactionControlInformation>(true);
    }

    void ShowHireButtons(TerritoryData t)
    {
        bool held = t.IsPlayerControlling;
        hireCogButton?.SetActive(held);
        hireProtectionButton?.SetActive(held);
    }

    public void LoadFactionInfo()
    {
        BindFactionControl();
        if (SelectedTerritory is not { } t) return;
        ShowHireButtons(t);
        ShowTerritoryProgress = t.HasProgressToShow;
        ShowRulingFaction(t);
        // The same territory keeps its earlier snapshot (copied again); another takes the live record's.
        loadedTerritoryData = loadedTerritoryData is { } snap && (int)snap.m_Territory == _adventureIndex ? snap.DeepCopy() : t.DeepCopy();
    }

    /// <summary>Stops a running refresh and starts a new one.</summary>
    void RestartTerritoryRefresh()
    {
        StopRoutine(nameof(RefreshFactionInfo));
        // The buttons and the progress flag are current at once, also while the screen is hidden; the table waits.
        if (SelectedTerritory is { } t)
        {
            ShowHireButtons(t);
            ShowTerritoryProgress = t.HasProgressToShow;
        }
        if (GameObject.ActiveInHierarchy) StartRoutine(nameof(RefreshFactionInfo));
    }

    IEnumerator RefreshFactionInfo()
    {
        if (SelectedTerritory is not { } t) yield break;
        ShowHireButtons(t);
        ShowTerritoryProgress = t.HasProgressToShow;
        yield return WaitSeconds.For(FactionRefreshWait);
        BindFactionControl();
        factionInformation?.Refresh(t.m_TerritoryRulers);
        ShowRulingFaction(t);
        loadedTerritoryData = t.DeepCopy();
    }

    void ShowRulingFaction(TerritoryData t)
    {
        if (labelRulingFaction is not null) labelRulingFaction.Text = RulingFactionCaption(t);
    }

    /// <summary>
    /// The localised caption and the name of the faction that rules the territory: the strongest rival while one
    /// holds a share, the player's faction once it holds the territory alone; the bare caption without a ruler.
    /// </summary>
    public static string RulingFactionCaption(TerritoryData t)
    {
        string caption = LocalizedText.Get(FactionCaptionKey);
        var ruler = t.GetRuler(eNodes.Max);
        if (ruler == eFactionNames.None) return caption;
        var faction = BalanceData.Factions?.GetFaction(ruler);
        string name = faction is { Name.Length: > 0 } ? faction.Name : EnumNames<eFactionNames>.Name(ruler);
        return caption + " " + name;
    }

    public void HireProtectionClicked() => BuffManager.Instance.ShowPopup(Buff.Type.Territory_Protection, (eTerritories)_adventureIndex);

    public void HireCogClicked() => BuffManager.Instance.ShowPopup(Buff.Type.Income_Boost, (eTerritories)_adventureIndex);

    public void OnFactionInfoClicked()
    {
        if (!Idle) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (BalanceData.Adventures?.GetAdventure(_adventureIndex) is not { } adventure) return;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupFactionInfo>(PanelPopupFactionInfo.Template, null);
        popup.Refresh(adventure, BalanceData.Adventures.GetAdventureName(_adventureIndex));
    }

    /// <summary>A node taken in the war: the attacker's shield on its node, and the node open again or complete.</summary>
    void AttackSuccessful(AttackData attack, TerritoryData territory)
    {
        int a = (int)attack.Territory, n = (int)attack.NodeCaptured;
        var node = MissionObject(a, n);
        if (node is not null && a < adventureObjects.Count) node.UpdateNodeColor(adventureObjects[a].GetNodeColor(n), attack.Attacker);
        var mission = Story?.GetAdventureProgressData(a)?.GetDifficultyProgressionData((int)eDifficulty.EASY)?.GetMissionProgressionData(n);
        if (mission is not null)
        {
            mission.ChangedStatus = false;
            node?.ToggleStatus(attack.Attacker != eFactionNames.Player ? eStatus.UNLOCKED : eStatus.COMPLETED);
        }
        if (GameObject.ActiveInHierarchy) RestartTerritoryRefresh();
    }
}
