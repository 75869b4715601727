/*
 * Builds the versus screen's rows and cards once, while the panel initialises, and keeps them in
 * lists that are indexed later. Each Initialize method loads a template, clones it into a grid
 * through Row or Cards, puts the clones in their idle form and lays the grid out at the end. The
 * rest maps between states, tab indexes and game modes, and runs the tutorial routine. Session and
 * balance data may be missing, and each lookup then falls back to a fixed default.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Versus;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Versus.Screens;

public partial class PanelMenuVersus
{
    // ---- rows ----

    T? Row<T>(GameObject? template, UIGrid? grid, string name) where T : Component
    {
        // Gives null without a template, so callers add a row to their list just when the pattern
        // match succeeds. Without a grid the clone is parented to the panel itself.
        if (template is null) return null;
        var go = Instantiate(template, (grid?.Transform ?? Transform));
        go.Name = name;
        return go.GetComponent<T>();
    }

    const float ModesViewHeight = 650f;

    /// <summary>
    /// Gives 0 when the navigation bar or its widget is missing, and the mode list then takes the
    /// full screen width.
    /// </summary>
    static float NavigationWidth() =>
        (Ui?.GetPanelNavigation() as Nav)?.widgetNavigation?.GetComponent<UIWidget>()?.Width ?? 0f;

    static string Two(int i) => i.ToString("00", CultureInfo.InvariantCulture);

    void InitializeModes()
    {
        // The mode list scrolls sideways across the screen right of the navigation bar, its first tile at the left edge.
        float w = UIManager.RelativeSize.X - NavigationWidth();
        if (panelScrollModes is not null && w > 0f)
        {
            panelScrollModes.Size = new Vector2(w, ModesViewHeight);
            // Centres the first cell half a cell in from the left edge. With cells 300 wide and a
            // view of 1000, x is 150 - 500 = -350, so the first tile covers -500 to -200.
            if (gridModes is not null)
                gridModes.Transform.LocalPosition = new Vector3(gridModes.CellWidth * 0.5f - w * 0.5f, gridModes.Transform.LocalPosition.Y, gridModes.Transform.LocalPosition.Z);
        }
        var t = Resources.Load<GameObject>(ModeTemplate);
        if (t is null) { EngineLog.Error("No Mode object!"); return; }
        for (int i = 0; i < ModeRows; i++)
            if (Row<PanelMenuVersusModeObject>(t, gridModes, "Mode_" + Two(i)) is { } m)
            {
                m.InitEvent();
                m.DisableEvent();
                modeObjects.Add(m);
            }
        gridModes?.Reposition();
    }

    void InitializeDefense()
    {
        var t = Resources.Load<GameObject>(DefenseTemplate);
        if (t is null) { EngineLog.Error("No PanelMenuVersusDefenseObject!"); return; }
        for (int i = 0; i < DefenseRows; i++)
            if (Row<PanelMenuVersusDefenseObject>(t, gridDefense, Two(i) + "_Defense") is { } d)
            {
                // The slot number given to the row equals its place in defenseObjects as long as
                // every row is created, which is what lets GetDefenseObject look rows up by slot.
                d.InitSlot(i, 0.75f);
                defenseObjects.Add(d);
            }
        gridDefense?.Reposition();
    }

    void InitializeMatch()
    {
        if (objPlayerBest is not null) squadPlayerBestObject = SquadCard.Create(objPlayerBest.Transform, "Card");
        if (objOpponentBest is not null) squadOpponentBestObject = SquadCard.Create(objOpponentBest.Transform, "Card");
        Cards(gridSquadPlayer, squadPlayerObjects, "Squad_");
        Cards(gridSquadOpponent, squadOpponentObjects, "Squad_");
        Cards(gridSquadRevengeOpp, SquadRevengeOppObjects, "Squad_");
        Cards(gridAttackSquad, attackSquadObjects, "AttackSquad_");
    }

    /// <summary>
    /// Appends to the list it is given, so a second call on the same list would double its cards.
    /// Without a grid the list stays empty.
    /// </summary>
    static void Cards(UIGrid? grid, List<SquadCard> list, string prefix)
    {
        if (grid is null) return;
        for (int i = 0; i < SquadCards; i++)
            if (SquadCard.Create(grid.Transform, prefix + Two(i)) is { } c)
            {
                c.DisableSquad();
                list.Add(c);
            }
        grid.Reposition();
    }

    void InitializeRevenge()
    {
        var t = Resources.Load<GameObject>(RevengeTemplate);
        if (t is null) { EngineLog.Error("No PanelMenuVersusRevengeObject!"); return; }
        for (int i = 0; i < MaxRevengeCount; i++)
            if (Row<PanelMenuVersusRevengeObject>(t, gridRevenge, Two(i) + "_Revenge") is { } r)
            {
                r.DisableRevengeObj();
                revengeObjects.Add(r);
            }
        gridRevenge?.Reposition();
    }

    void InitializeEnemies()
    {
        var t = Resources.Load<GameObject>(EnemyTemplate);
        if (t is null) { EngineLog.Error("No PanelMenuVersusEnemyObject!"); return; }
        for (int i = 0; i < EnemyRows; i++)
            if (Row<PanelMenuVersusEnemyObject>(t, gridEnemies, Two(i) + "_Enemy") is { } e)
            {
                e.DisableEnemy();
                enemyObjects.Add(e);
            }
        gridEnemies?.Reposition();
    }

    void InitializeCosts()
    {
        // Falls back to 10 without balance data. A cost of 10 shows the priced button and a cost
        // of 0 the free one, so one of the two is on at a time.
        int cost = BalanceData.GameVariables?.VersusSquad.FindMatchCost ?? 10;
        if (labelFindCost is not null) labelFindCost.Text = N(cost);
        buttonFindCost?.SetActive(cost >= 1);
        buttonFind?.SetActive(cost < 1);
        SetQuitCost();
    }

    /// <summary>The versus lesson over the defence panel: the defence rows ignore taps while it runs, and the bar is away.</summary>
    public IEnumerator DelayedTutorial()
    {
        Ui?.ToggleNavigation(false, false);
        // Set before the state change, so the defence rows are already deaf when their panel
        // appears. It is cleared half a second after the bar returns.
        stateTutorial = true;
        State = eVersusState.DEFENSE;
        if (Ui is { } ui) yield return ui.StartRoutine(ui.DelayedMenuTutorialVersus());
        Ui?.ToggleNavigation(true, false);
        yield return WaitSeconds.For(0.5f);
        stateTutorial = false;
    }

    public PanelMenuVersusDefenseObject? GetDefenseObject(int i) => i >= 0 && i < defenseObjects.Count ? defenseObjects[i] : null;

    /// <summary>
    /// Grows the list on demand: with 5 rows, asking for index 6 adds Mode_05 and Mode_06. Added
    /// rows are not disabled and the grid is not laid out again here. The loop stops when a row
    /// cannot be made, and the result is then null.
    /// </summary>
    public PanelMenuVersusModeObject? GetModeObject(int i)
    {
        if (i < 0) return null;
        if (i < modeObjects.Count) return modeObjects[i];
        var t = Resources.Load<GameObject>(ModeTemplate);
        while (modeObjects.Count <= i && Row<PanelMenuVersusModeObject>(t, gridModes, "Mode_" + Two(modeObjects.Count)) is { } m)
        {
            m.InitEvent();
            modeObjects.Add(m);
        }
        return i < modeObjects.Count ? modeObjects[i] : null;
    }

    /// <summary>
    /// The order of the captions is the tab index that both GetSubNavigationState overloads rely
    /// on, so change all three together.
    /// </summary>
    public static IReadOnlyList<string> GetSubNavigation() => [Loc("k_VS_NAV_DEFENSE"), Loc("k_VS_NAV_VERSUS")];

    /// <summary>
    /// Gives -1 for states that belong to no tab, such as SEARCH and the two squad states.
    /// </summary>
    public static int GetSubNavigationState(eVersusState s) => s switch
    {
        eVersusState.DEFENSE => 0,
        eVersusState.VERSUS or eVersusState.MATCH or eVersusState.ENEMY or eVersusState.REVENGE => 1,
        _ => -1,
    };

    /// <summary>
    /// Not a full inverse of the overload above: MATCH maps to tab 1, but tab 1 maps back to
    /// VERSUS.
    /// </summary>
    public static eVersusState GetSubNavigationState(int tab) => tab switch { 0 => eVersusState.DEFENSE, 1 => eVersusState.VERSUS, _ => eVersusState.NONE };

    public static eGameMode GetVersusRivalGameMode() =>
        Session?.VersusType == eVersusType.QUICKMATCH ? eGameMode.VERSUS_RIVAL_QUICKFIGHT : eGameMode.VERSUS_RIVAL;

    /// <summary>
    /// The fallback to 3 belongs to the second branch alone; a quick match is one against one
    /// whatever the balance data says.
    /// </summary>
    public static int GetTeamSize() =>
        Session?.VersusType == eVersusType.QUICKMATCH ? 1 : BalanceData.GameVariables?.maxTeamSize ?? 3;
}
