/*
 * Runs a two-tab territory screen whose rows are created once and refilled from then on. Tab
 * presses on the shared navigation strip pass through OnStripPressed and this class's static event
 * to ChangeState, which swaps the panels and runs the matching load method. Loads read the
 * player's level and let the row objects present their own territory or reward. Event handlers are
 * attached in InitializePanel and detached in DestroyPanel, so the rows can be refreshed between
 * those two calls whether or not the screen is open.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using static Qorvanguard.Game.Shell.PanelTooltip;

namespace Qorvanguard.Game.Ui.Campaign.Territory;

/// <summary>
/// The territory info screen of the campaign: INFO lists the eight territories with control, income and buff
/// buttons; REWARD shows the player's lord level out of 8 and what each level grants. Attacks the player takes
/// part in refresh both tabs, also while the screen is hidden.
/// </summary>
public sealed class PanelMenuTerritoryInfo : PanelBase
{
    public enum eTerritoryInfoState { NONE = -1, INFO = 0, REWARD = 1 }

    public const string TemplateInfo = "Prefabs/UI/Menu/PanelMenuTerritoryInfo";
    public const string TemplateRow = "Prefabs/UI/Menu/PanelMenuTerritoryInfoObject", TemplateBorough = "Prefabs/UI/Menu/PanelMenuBoroughContainerObject";
    /// <summary>
    /// Both lists get ten rows, more than either needs: territories use rows 0 to 7 and lord levels
    /// rows 0 to 8, as level 0 has a row too. The load methods switch the spare rows off.
    /// </summary>
    public const int Rows = 10, Territories = 8, LordLevels = 9;

    public static event Action? OnTerritoryInfoBackEvent;
    public static event Action<eTerritoryInfoState>? OnTerritoryInfoSubNavigationEvent;
    public static void RaiseBack() => OnTerritoryInfoBackEvent?.Invoke();
    public static void RaiseSubNavigation(eTerritoryInfoState s) => OnTerritoryInfoSubNavigationEvent?.Invoke(s);

    public PanelMenuSubNavigation? subNavigation;
    public GameObject? panelInfo, panelReward;
    public UIWidget? WidgetTerritory, WidgetIncomeRate, WidgetHealthBoost, WidgetProtection, WidgetIncome, WidgetAvailability;
    public UIGrid? grid, gridBorough;
    public UIScrollView? scroll, scrollBorough;
    public UILabel? labelTerritoryCapture;
    public float ToolTipDuration = 3f;
    /// <summary>The caption of the marked tab: light on the strip's red mark, the others keep the strip's colour.</summary>
    public Color tabCaptionMarked = new(255, 244, 222);

    /// <summary>
    /// Stays NONE until the first opening picks a tab, and ChangeState refuses to set it back.
    /// </summary>
    eTerritoryInfoState _state = eTerritoryInfoState.NONE;
    public readonly List<PanelMenuTerritoryInfoObject> listObjects = [];
    public readonly List<PanelMenuBoroughContainerObject> listBoroughObjects = [];

    public eTerritoryInfoState State { get => _state; set => ChangeState(value); }
    /// <summary>How many times each tab has been filled (INFO, REWARD).</summary>
    public (int Info, int Reward) Loads { get; private set; }

    public static IReadOnlyList<string> GetSubNavigation() => [LocalizedText.Get("k_territory_info"), LocalizedText.Get("k_territory_rewards")];
    /// <summary>
    /// The index is the tab's place in GetSubNavigation, so the order of captions, these cases and
    /// the enum values must agree. Any other index gives NONE, which ChangeState ignores.
    /// </summary>
    public static eTerritoryInfoState GetSubNavigationState(int index) => index switch { 0 => eTerritoryInfoState.INFO, 1 => eTerritoryInfoState.REWARD, _ => eTerritoryInfoState.NONE };
    public static int GetSubNavigationState(eTerritoryInfoState state) => (int)state;

    protected override void InitializePanel()
    {
        subNavigation?.InitializeSubNavigation(GetSubNavigation());
        subNavigation?.MarkCaptions(tabCaptionMarked);
        OnTerritoryInfoSubNavigationEvent += OnTerritoryInfoSubNavigation;
        OnTerritoryInfoBackEvent += OnTerritoryInfoBack;
        // The UI manager's back key arrives through the shell's event of the same name.
        MenuScreenBack.OnTerritoryInfoBackEvent += OnTerritoryInfoBack;
        WarAI.AttackSuccessfulEvent += OnAttackSuccessful;
        PanelMenuSubNavigation.OnSubNavigationEvent += OnStripPressed;
        Build(TemplateRow, grid, "Territory", "No PanelMenuTerritoryInfoObject!", go =>
        {
            // Rows are added in creation order, which lets a territory's number serve as its index
            // in the list.
            if (go.GetComponent<PanelMenuTerritoryInfoObject>() is { } row) listObjects.Add(row);
            go.SetActive(false);
        });
        Build(TemplateBorough, gridBorough, "Borough", "No PanelMenuBoroughContainerObject!", go =>
        {
            if (go.GetComponent<PanelMenuBoroughContainerObject>() is not { } row) return;
            row.InitReward(true);
            listBoroughObjects.Add(row);
        });
    }

    /// <summary>
    /// Creates the rows under the grid, named for example "Territory0" to "Territory9", and hands
    /// each to the callback. If the template or grid is missing it logs and returns; the list stays
    /// empty and the load loops have nothing to do.
    /// </summary>
    void Build(string template, UIGrid? parent, string name, string missing, Action<GameObject> made)
    {
        var t = Resources.Load<GameObject>(template);
        if (t is null || parent is null) { Platform.Diagnostics.Debug.Log(missing); return; }
        for (int i = 0; i < Rows; i++)
        {
            var go = Instantiate(t, parent.Transform);
            go.Name = name + i.ToString(CultureInfo.InvariantCulture);
            made(go);
        }
        parent.Reposition();
    }

    protected override void DestroyPanel()
    {
        // Mirrors the subscriptions one for one. The events are static, so one left attached would
        // go on calling a destroyed panel.
        OnTerritoryInfoSubNavigationEvent -= OnTerritoryInfoSubNavigation;
        OnTerritoryInfoBackEvent -= OnTerritoryInfoBack;
        MenuScreenBack.OnTerritoryInfoBackEvent -= OnTerritoryInfoBack;
        WarAI.AttackSuccessfulEvent -= OnAttackSuccessful;
        PanelMenuSubNavigation.OnSubNavigationEvent -= OnStripPressed;
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        UIManager.RaiseMenuSubstateChange(1, 0);
        UIManager.Instance?.ToggleNavigation(false, false);
        // Later openings keep the tab last shown and do not reload it here.
        if (_state == eTerritoryInfoState.NONE) ChangeState(eTerritoryInfoState.INFO);
    }

    /// <summary>
    /// Hides the tab being left, then shows and fills the new one. Choosing the current tab again
    /// hides and reshows it, which reloads its rows.
    /// </summary>
    public void ChangeState(eTerritoryInfoState newState)
    {
        if (newState == eTerritoryInfoState.NONE) return;
        (_state == eTerritoryInfoState.REWARD ? panelReward : panelInfo)?.SetActive(false);
        // Before the first tab is chosen neither is shown.
        if (_state == eTerritoryInfoState.NONE) panelReward?.SetActive(false);
        if (newState == eTerritoryInfoState.REWARD)
        {
            panelReward?.SetActive(true);
            LoadBoroughDetails();
        }
        else
        {
            panelInfo?.SetActive(true);
            LoadTerritoryInfo();
        }
        // Stored after the panels are swapped, because the lines above still need the old value to
        // know which panel to hide.
        _state = newState;
        subNavigation?.SetNavigationObject(GetSubNavigationState(newState));
    }

    public void LoadTerritoryInfo()
    {
        Loads = (Loads.Info + 1, Loads.Reward);
        // The row index is cast straight to the territory, so row 3 shows the territory whose enum
        // value is 3.
        for (int i = 0; i < listObjects.Count; i++)
            if (i < Territories) listObjects[i].Enable((eTerritories)i);
            else listObjects[i].DisableObj();
        grid?.Reposition();
    }

    public void LoadBoroughDetails()
    {
        Loads = (Loads.Info, Loads.Reward + 1);
        int level = GameManager.PlayerData?.TerritoryLevel ?? 0;
        if (labelTerritoryCapture is not null) labelTerritoryCapture.Text = level.ToString(CultureInfo.InvariantCulture) + " / " + "8";
        // At level 3, rows 0 to 3 count as reached, rows 4 to 8 do not, and row 9 is disabled.
        for (int i = 0; i < listBoroughObjects.Count; i++)
        {
            var row = listBoroughObjects[i];
            if (i >= LordLevels)
            {
                row.DisableReward();
                continue;
            }
            // Reached levels at full strength, the others dimmed; the last level has no separator under it.
            row.EnableReward(i, level >= i);
            if (i == LordLevels - 1 && row.spriteSep is not null) row.spriteSep.Alpha = 0f;
        }
        gridBorough?.Reposition();
    }

    void OnStripPressed(PanelMenuSubNavigation.SubNavType type, int _, int argument)
    {
        // The strip's event carries presses for other screens too, so the type is checked before
        // the argument is read as a tab index.
        if (type == PanelMenuSubNavigation.SubNavType.TERRITORYINFO) RaiseSubNavigation(GetSubNavigationState(argument));
    }

    public void OnTerritoryInfoSubNavigation(eTerritoryInfoState newState)
    {
        // A press during a transition is dropped, not kept for later.
        if (!InTransition) ChangeState(newState);
    }

    public void OnTerritoryInfoBack() => UIManager.RaiseMenuUITransition(UIManager.MenuState.CAMPAIGN);

    public void OnAttackSuccessful(AttackData attack, TerritoryData territory)
    {
        // Passes attacks made by the player or against the player; a fight between two other
        // factions changes nothing here.
        if (attack.Attacker != eFactionNames.Player && attack.AttackedOn != eFactionNames.Player) return;
        int t = (int)attack.Territory;
        // The range check covers a territory value without a row, including a negative one. The
        // lord levels are reloaded even then.
        if (t >= 0 && t < listObjects.Count) listObjects[t].Enable(attack.Territory);
        LoadBoroughDetails();
    }

    /// <summary>
    /// SetConfig stores the tooltip's settings and the raise that follows shows them, so the two
    /// calls must stay together and in this order.
    /// </summary>
    void Tip(UIWidget? anchor, string key, int width, eAnchor side)
    {
        SetConfig(anchor?.Transform, LocalizedText.Get(key), 0f, ToolTipDuration, width, false, side);
        RaiseShowTooltipConfig();
    }

    public void OnButton_Terrritories() => Tip(WidgetTerritory, "k_territory_tooltip1", 400, eAnchor.LEFT);
    public void OnButton_IncomeRate() => Tip(WidgetIncomeRate, "k_territory_tooltip2", 304, eAnchor.CENTER);
    public void OnButton_HealthBoost() => Tip(WidgetHealthBoost, "k_territory_tooltip3", 304, eAnchor.CENTER);
    public void OnButton_Protection() => Tip(WidgetProtection, "k_territory_tooltip4", 304, eAnchor.CENTER);
    public void OnButton_Income() => Tip(WidgetIncome, "k_territory_tooltip5", 400, eAnchor.RIGHT);
    public void OnButton_AvailTerrritories() => Tip(WidgetAvailability, "k_territory_tooltip6", 304, eAnchor.CENTER);

    internal static void ResetForTests()
    {
        OnTerritoryInfoBackEvent = null;
        OnTerritoryInfoSubNavigationEvent = null;
    }
}
