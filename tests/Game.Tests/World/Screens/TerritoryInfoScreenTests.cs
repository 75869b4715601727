/*
 * Checks what the player sees on the territory information panel: gold per hour, dimmed buttons,
 * locked rows, lord levels, tabs and the back key. A test first shapes the world through the
 * inherited helpers and this class's Coins and ControlOf, then calls Open, which builds the panel
 * from its template and runs frames, and finally reads the widgets of its rows. World changes that
 * a test wants on the first drawing must therefore come before Open. The panel, its sub navigation
 * and the back handling keep static state, so that is reset around each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Tests.Support;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell.Popups;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Campaign.Territory;
using Qorvanguard.Game.World;
using State = Qorvanguard.Game.Ui.Campaign.Territory.PanelMenuTerritoryInfo.eTerritoryInfoState;

namespace Qorvanguard.Game.Tests.World.Screens;

public sealed class TerritoryInfoScreenTests : WorldPopupTest
{
    const string Template = "Prefabs/UI/Menu/PanelMenuTerritoryInfo";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs before the case
    /// and clears static state that another test may have left.
    /// </summary>
    public TerritoryInfoScreenTests()
    {
        PanelMenuTerritoryInfo.ResetForTests();
        PanelMenuSubNavigation.ResetForTests();
        MenuScreenBack.ResetForTests();
    }

    /// <summary>
    /// Runs after each test case. The screen's statics are reset before the base class tears down
    /// its own part.
    /// </summary>
    public override void Dispose()
    {
        PanelMenuTerritoryInfo.ResetForTests();
        PanelMenuSubNavigation.ResetForTests();
        MenuScreenBack.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Both templates, the panel's and the row's, must pass the layout check before anything is
    /// instantiated, so a broken template fails here with its problems listed and not later as a
    /// missing widget. Initialize comes before Enable, and two frames run so that the caller reads
    /// a panel that has been updated.
    /// </summary>
    PanelMenuTerritoryInfo Open()
    {
        Assert.Empty(UILayout.Check(Template));
        Assert.Empty(UILayout.Check(PanelMenuTerritoryInfo.TemplateRow));
        var go = EngineObject.Instantiate(UILayout.Load(Template)!, UIRoot.All[0].Transform);
        var panel = go.GetComponent<PanelMenuTerritoryInfo>()!;
        panel.Initialize(true);
        panel.Enable(true);
        Host.RunFrames(2);
        return panel;
    }

    /// <summary>
    /// The rate is per minute while the rows show gold per hour: 1.0 gives 60/Hr. The last argument
    /// lies 600 seconds after the current game time.
    /// </summary>
    static void Coins(int territory, double perMinute) => GameManager.EndlessIncomeManager!.GetGenerator(territory)!.Intiate(perMinute, 0, GameManager.TimeInSeconds + 600);

    /// <summary>
    /// Writes a share straight into the player's record, so a test can have values such as 99.5
    /// that whole nodes would not give. The player must already be among the rulers, hence TakeAll
    /// before it; otherwise Find returns null and the assignment throws. The record reached through
    /// the faction gets the same value, so that both ways to it agree.
    /// </summary>
    static void ControlOf(int territory, float percent)
    {
        var record = PlayerFaction.GetTerritoryCaptured((eTerritories)territory) ?? Territory(territory).TerritoryRulers.Find(r => r.FactionID == eFactionNames.Player);
        Territory(territory).TerritoryRulers.Find(r => r.FactionID == eFactionNames.Player)!.m_PercentageCaptured = percent;
        if (record is not null) record.m_PercentageCaptured = percent;
    }

    /// <summary>
    /// The third row adds 10 percent: 1.0 per minute is 60 per hour, and 60 * 1.1 gives 66. The
    /// second row shows that 99.5 percent is not enough: both buttons stay at alpha 0.3, and 100
    /// brings them to 1.
    /// </summary>
    [Theory]
    [InlineData(100f, 1.0, 0f, "60/Hr", 1f)]
    [InlineData(99.5f, 1.0, 0f, "60/Hr", 0.3f)]
    [InlineData(100f, 1.0, 10f, "66/Hr", 1f)]
    public void A_held_territory_shows_its_hourly_gold_with_the_bonus_and_full_buttons_only_when_held_whole(float control, double perTick, float bonus, string gold, float buttons)
    {
        TakeAll(0);
        ControlOf(0, control);
        Coins(0, perTick);
        if (bonus > 0f)
        {
            // Switch and percentage are set together, and before Open, because the gold text is
            // read from the first drawing.
            GameManager.BonusManager!.bIsTerritoryGoldBonus = true;
            BalanceData.BonusCalculation!.GetBonusContainer(eBonusType.TERRITORY_GOLD_INCOME)!.percentage = bonus;
        }
        var row = Open().listObjects[0];
        Assert.Equal(gold, row.labelSoftCurrency!.Text);
        Assert.Equal("0/Hr", row.labelHardCurrency!.Text);
        Assert.Equal(0.3f, row.widgetCurrencyHard!.Alpha);
        Assert.Equal(buttons, row.buttonProtection!.Alpha);
        Assert.Equal(buttons, row.buttonIncome!.Alpha);
        // The bar shows the part that is not held: 99.5 percent gives 0.005, a whole territory 0.
        // Three decimals absorb the float rounding.
        Assert.Equal(1f - control / 100f, row.barTerritoryProgress!.Value, 3);
        Assert.Equal("territory1_thumbnail", row.spriteTerritoryIcon!.SpriteName);
    }

    /// <summary>
    /// Dimming does not swallow the click: at 99.5 percent the button still answers, but with a
    /// tooltip. The whole list is compared, so a second tip, or one raised while the panel opens,
    /// would fail the test too.
    /// </summary>
    [Fact]
    public void A_dimmed_buff_button_only_explains_why_it_is_closed()
    {
        TakeAll(0);
        ControlOf(0, 99.5f);
        var tips = new List<string>();
        PanelTooltip.OnShowTooltipEvent += (_, text, _) => tips.Add(text);
        var row = Open().listObjects[0];
        row.ProtectionButtonClick();
        Assert.Equal(["Hold every node of this territory to use it"], tips);
    }

    [Fact]
    public void Eight_rows_fill_the_info_tab_and_a_locked_territory_shows_its_lock_without_figures()
    {
        // Set before Open, so that the lock is there on the first drawing. Index 6 is both the
        // territory and its row.
        Territory(6).m_TerritoryStatus = Qorvanguard.Game.Player.eStatus.LOCKED;
        var panel = Open();
        Assert.Equal(State.INFO, panel.State);
        // Ten rows are built but eight are active; the other two exist and are merely switched
        // off.
        Assert.Equal(10, panel.listObjects.Count);
        Assert.Equal(8, panel.listObjects.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal(["Territory0", "Territory9"], new[] { panel.listObjects[0].GameObject.Name, panel.listObjects[9].GameObject.Name });
        var locked = panel.listObjects[6];
        Assert.True(locked.spriteLock!.GameObject.ActiveSelf);
        Assert.False(locked.InfoDetatils!.ActiveSelf);
        Assert.False(panel.listObjects[0].spriteLock!.GameObject.ActiveSelf);
        Assert.Contains(Localization.Get(Adventures.GetAdventureName(0)), Backend.LastTexts);
    }

    [Fact]
    public void Rows_open_with_their_share_drawn_at_once_their_own_picture_and_a_readable_marked_tab()
    {
        TakeAll(0);
        var panel = Open();
        var held = panel.listObjects[0].barTerritoryProgress!;
        // Held whole: nothing of the bar is filled, not even the lagging ghost of the template's full bar.
        Assert.Equal(0f, held.Value);
        Assert.Equal(0f, held.GhostValue);
        // Locked rows are skipped, as their figures are hidden. For the others the ghost must
        // already equal the value, or the bar would be seen sliding from the template's fill.
        foreach (var row in panel.listObjects.Take(8).Where(r => !r.spriteLock!.GameObject.ActiveSelf))
            Assert.Equal(row.barTerritoryProgress!.Value, row.barTerritoryProgress.GhostValue);
        // Distinct names alone would pass with sprites that do not exist, so each name must also
        // be in the default atlas.
        var names = panel.listObjects.Take(8).Select(r => r.spriteTerritoryIcon!.SpriteName).ToList();
        Assert.Equal(8, names.Distinct().Count());
        Assert.All(names, n => Assert.True(UIAtlas.Default.Contains(n), "no sprite " + n));

        Host.RunFrames(10);
        var marked = Assert.Single(panel.subNavigation!.Tabs, t => t.Marked);
        Assert.True(Legibility.Contrast(marked.labelNav!.Color, marked.spriteSelected!.Color) >= 4.5f, "marked tab caption on its mark: " + marked.labelNav.Color);
        // Switching the tab must move the mark: Assert.Single fails if the old tab keeps it as
        // well, and the caption has to stay readable on the newly marked tab.
        PanelMenuTerritoryInfo.RaiseSubNavigation(State.REWARD);
        Host.RunFrames(10);
        marked = Assert.Single(panel.subNavigation.Tabs, t => t.Marked);
        Assert.Equal(1, marked.Index);
        Assert.True(Legibility.Contrast(marked.labelNav!.Color, marked.spriteSelected!.Color) >= 4.5f);
    }

    /// <summary>
    /// Three whole territories make lord level 3, which fills the rows for levels 0 to 3: four rows
    /// at alpha 1, and the five for levels 4 to 8 at 0.5. A tenth row exists but is hidden.
    /// </summary>
    [Fact]
    public void At_lord_level_3_the_reward_tab_reads_3_of_8_with_levels_up_to_3_full_and_row_9_hidden()
    {
        for (int i = 0; i < 3; i++) TakeAll(i);
        // Only levels 1 and 3 name a lord, so row 3 has exactly one character to show: its first
        // card is used and the other three of the four are inactive.
        GameManager.PersistentData.BoroughLord = new() { [1] = [ePlayerCharacter.Korvath], [3] = [ePlayerCharacter.Meliska] };
        var panel = Open();
        PanelMenuTerritoryInfo.RaiseSubNavigation(State.REWARD);
        Assert.Equal(State.REWARD, panel.State);
        Assert.Equal("3 / 8", panel.labelTerritoryCapture!.Text);
        var rows = panel.listBoroughObjects;
        Assert.Equal([1f, 1f, 1f, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f], rows.Take(9).Select(r => r.labelLevel!.Alpha));
        Assert.False(rows[9].GameObject.ActiveSelf);
        Assert.True(rows[8].GameObject.ActiveSelf);
        // The lords stand as cards, four to a row; the last level has no separator under it.
        Assert.Equal([ePlayerCharacter.Meliska], rows[3].Characters);
        Assert.Equal(4, rows[3].rewardObjects.Count);
        Assert.Equal(ePlayerCharacter.Meliska, rows[3].rewardObjects[0].CharID);
        Assert.All(rows[3].rewardObjects.Skip(1), c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(0f, rows[8].spriteSep!.Alpha);
        Assert.True(rows[7].spriteSep!.Alpha > 0f);
    }

    [Fact]
    public void Each_lord_level_row_names_the_lords_the_built_in_territory_chest_files_under_that_level()
    {
        // As start-up files them: each character under the first chest level that names it.
        if (Qorvanguard.Game.Rewards.RewardServices.NewGacha is null) Qorvanguard.Game.Rewards.RewardServices.LoadTables();
        // The chained assignment makes lords and the persistent data refer to the same collection,
        // so what FileCharacters puts in is what the panel finds when it opens.
        var lords = GameManager.PersistentData.BoroughLord = [];
        GameManager.FileCharacters(Qorvanguard.Game.Rewards.RewardServices.NewGacha!.GetGachaContainer(Qorvanguard.Game.Rules.eChestType.TERRITORY_CHEST), lords, null);
        var panel = Open();
        PanelMenuTerritoryInfo.RaiseSubNavigation(State.REWARD);
        Host.RunFrames(2);
        for (int level = 0; level <= 8; level++)
        {
            var row = panel.listBoroughObjects[level];
            Assert.True(row.GameObject.ActiveInHierarchy, "row " + level + " hidden");
            Assert.NotEmpty(row.Characters);
            Assert.Equal(lords[level], row.Characters);
            // Compares the visible cards in order with the row's characters, so a missing, extra
            // or swapped card fails.
            Assert.Equal(row.Characters, row.rewardObjects.Where(c => c.GameObject.ActiveSelf).Select(c => c.CharID));
        }
        // Distinct drops repeats, so the two lists agree only if no character stands under two
        // levels.
        var all = panel.listBoroughObjects.Take(9).SelectMany(r => r.Characters).ToList();
        Assert.Equal(all.Distinct(), all);
    }

    [Fact]
    public void The_back_key_returns_from_the_screen_to_the_campaign_map()
    {
        Open();
        var asked = new List<UIManager.MenuState>();
        UIManager.OnMenuUITransitionEvent += asked.Add;
        // The event is static, so the handler is taken off in finally; left on, it would keep
        // collecting transitions raised by later tests.
        try { MenuScreenBack.RaiseTerritoryInfoBack(); }
        finally { UIManager.OnMenuUITransitionEvent -= asked.Add; }
        Assert.Equal([UIManager.MenuState.CAMPAIGN], asked);
    }

    /// <summary>
    /// An attack between factions 3 and 4 leaves the load counts as they were, while one on the
    /// player adds one to Reward. Closing and reopening keeps both the tab and the counts, so a
    /// plain reopening loads nothing again.
    /// </summary>
    [Fact]
    public void Only_attacks_the_player_takes_part_in_refresh_the_screen_and_a_second_opening_keeps_the_tab()
    {
        var panel = Open();
        var loads = panel.Loads;
        WarAI.AttackSuccessful(new AttackData((eFactionNames)3, (eFactionNames)4, eTerritories.Territory_2, eNodes.Node_1, 0f), Territory(1));
        Assert.Equal(loads, panel.Loads);
        WarAI.AttackSuccessful(new AttackData((eFactionNames)3, eFactionNames.Player, eTerritories.Territory_2, eNodes.Node_1, 0f), Territory(1));
        Assert.Equal(loads.Reward + 1, panel.Loads.Reward);

        PanelMenuTerritoryInfo.RaiseSubNavigation(State.REWARD);
        panel.Disable(true);
        Host.RunFrames(2);
        // Taken after the panel is closed, so that only the reopening can change it.
        var before = panel.Loads;
        panel.Enable(true);
        Host.RunFrames(2);
        Assert.Equal((State.REWARD, before), (panel.State, panel.Loads));
    }
}
