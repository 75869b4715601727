using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Save;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Ui.Squad.Trade;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>
/// The menu's screens at 1280 × 720 as the navigation bar opens them, on a returning local profile: what a player
/// must read or tap lies inside the window, right of the bar and below the strip's tabs.
/// </summary>
public sealed class MenuLayoutTests : SaveFixture
{
    UIManager ui = null!;
    PanelMenuNavigation bar = null!;

    public MenuLayoutTests()
    {
        PanelMenuLoot.ResetForTests();
        Qorvanguard.Game.World.MenuManager.ResetForTests();
        RewardServices.LoadTables();
        var core = Boot("a", beforeLoad: () => RewardServices.CreateChestManager());
        core.EndLoginPhase(localProfile: true);
        GameManager.ProgressionData!.TutorialData.SetTutorialCompleteAll();
        // The trader's four offers as the catalogue lists them, one per rarity.
        var trades = new Tests.Trade.TradeCatalogue();
        trades.Add("TradeCommon", "character:-1;rndRarity:COMMON;reqRarity:COMMON;reqCount:2", quantity: 2, order: 0);
        trades.Add("TradeRare", "character:-1;rndRarity:RARE;reqRarity:COMMON;reqCount:5", gold: 250, order: 1);
        trades.Add("TradeEpic", "character:-1;rndRarity:EPIC;reqRarity:RARE;reqCount:5", gems: 25, order: 2);
        trades.Add("TradeLegendary", "character:-1;rndRarity:LEGENDARY;reqRarity:EPIC;reqCount:8", gems: 60, order: 3);
        Qorvanguard.Game.Ui.Squad.Trade.Trade.Source = () => trades.Items;
    }

    void LoadMenu()
    {
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        Host.RunFrames(2);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(20);
        bar = (PanelMenuNavigation)ui.GetPanelNavigation()!;
    }

    public override void Dispose()
    {
        PanelMenuSquad.ResetRosterBuildForTests();
        PanelMenuTrade.ResetForTests();
        Qorvanguard.Game.Ui.Squad.Trade.Trade.ResetForTests();
        PanelMenuLoot.ResetForTests();
        PopupManager.ResetForTests();
        RewardServices.ResetForTests();
        Game.Liveops.Analytics.KXA.ResetForTests();
        base.Dispose();
    }

    static IEnumerable<UIWidget> Shown(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject is { ActiveInHierarchy: true } go && go.GetComponent<UIWidget>() is { } w) yield return w;
    }

    /// <summary>The free area: right of the bar, below the shown tabs (or the window's top), inside the window.</summary>
    Rect FreeArea()
    {
        float left = bar.spriteBackground!.ScreenRect.XMax;
        var tabs = bar.navSubOptions.Where(o => o.GameObject.ActiveInHierarchy).Select(o => o.GameObject.GetComponent<UIWidget>()!.ScreenRect).ToList();
        float top = tabs.Count > 0 ? tabs.Max(t => t.YMax) : 0f;
        return new Rect(left, top, Screen.Width - left, Screen.Height - top);
    }

    static void Within(Rect area, string what, Rect r, bool belowToo = true)
    {
        const float slack = 0.5f;
        bool inside = r.X >= area.X - slack && r.XMax <= area.XMax + slack && r.Y >= area.Y - slack && (!belowToo || r.YMax <= area.YMax + slack);
        Assert.True(inside, $"{what} at {r} leaves the free area {area}");
    }

    void Open(Nav state, Sub sub)
    {
        PanelMenuNavigation.RaiseAttemptNavigation(state, sub);
        Host.RunFrames(40);
    }

    // Made at once (a fixed-step host) or a card a frame over the frames after the screen's own (a wall-clock
    // host), where the grid's own placing at its first showing once put the roster in making order. A window of
    // another shape (4:3, 21:9) fits its own columns: the layout's window cut the last ones off a narrow screen.
    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 960, 720)]
    [InlineData(true, 1680, 720)]
    public void The_roster_at_its_first_showing_keeps_every_column_between_the_bar_and_the_right_edge(bool spread, int width, int height)
    {
        PanelMenuSquad.SpreadRosterBuild = () => spread;
        PanelMenuSquad.RosterStepMs = 0;
        Screen.SetResolution(width, height);
        Host.RunFrames(1);
        LoadMenu();
        Open(Nav.SQUAD, Sub.NONE);
        Host.RunFrames(80);
        var squad = (PanelMenuSquad)ui.GetPanel(UIManager.MenuState.SQUAD)!;
        var cards = Shown(squad.gridRoster!.Transform).ToList();
        Assert.True(cards.Count > 20, "the roster shows " + cards.Count + " cards");
        // Rows may run on below the window (the roster scrolls), columns may not.
        var area = FreeArea();
        foreach (var c in cards) Within(area, c.GameObject.Name, c.ScreenRect, belowToo: false);
        // More than one row: the cards are laid out as the grid, not in one line off to the right.
        Assert.True(cards.Select(c => MathF.Round(c.ScreenRect.Y)).Distinct().Count() > 1);
    }

    // The window is 40 units narrower than the room right of the bar and 40 left of its centre; without a bar, none.
    [Theory]
    [InlineData(1920f, 240f, 1640f, 80f)]
    [InlineData(1440.6f, 240f, 1160f, 80f)]
    [InlineData(2520f, 300f, 2180f, 110f)]
    public void The_rosters_window_spans_the_screen_right_of_the_bar_less_its_margin(float screen, float bar, float width, float centre)
    {
        Assert.Equal((width, centre), PanelMenuSquad.RosterWindow(screen, bar));
        Assert.Null(PanelMenuSquad.RosterWindow(screen, 0f));
    }

    [Fact]
    public void The_trade_list_shows_its_heading_and_all_four_offers_below_the_strip_inside_the_window()
    {
        LoadMenu();
        Open(Nav.SQUAD, Sub.SQUAD_TRADE);
        var trade = (PanelMenuTrade)ui.GetPanel(UIManager.MenuState.TRADE)!;
        Assert.Equal(UIManager.MenuState.TRADE, UIManager.StateMenu);
        var tiles = trade.tradeObjects.Where(t => t.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(4, tiles.Count);
        var area = FreeArea();
        Assert.True(area.Y > 0, "no strip tabs shown over the trade screen");
        var heading = trade.panelSelect!.Transform.Find("Heading")!.GameObject.GetComponent<UILabel>()!;
        Within(area, "the heading", heading.ScreenRect);
        Within(area, "the offers' title", trade.labelTradesTitle!.ScreenRect);
        foreach (var t in tiles) Within(area, t.GameObject.Name, t.GameObject.GetComponent<UIWidget>()!.ScreenRect);
        // The heading stands over the offers, not among them.
        Assert.True(trade.labelTradesTitle.ScreenRect.YMax <= tiles.Min(t => t.GameObject.GetComponent<UIWidget>()!.ScreenRect.Y) + 0.5f);
    }

    static UIWidget W(GameObject go) => go.GetComponent<UIWidget>()!;

    /// <summary>The quests button with its caption, at the window's right edge on every screen from the squad's on.</summary>
    Rect QuestsButton()
    {
        var quests = (Game.Ui.Campaign.Quests.PanelQuests)ui[UIPanelId.MenuQuests]!;
        Assert.True(quests.GameObject.ActiveInHierarchy, "the quests button is not shown");
        var button = quests.buttonShowQuests!;
        var caption = button.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;
        var r = button.ScreenRect;
        var c = caption.ScreenRect;
        float x = MathF.Min(r.X, c.X), y = MathF.Min(r.Y, c.Y);
        return new Rect(x, y, MathF.Max(r.XMax, c.XMax) - x, MathF.Max(r.YMax, c.YMax) - y);
    }

    static bool Meet(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// The loot strip's cards show their chest between the description and the contents line, clear of the reward
    /// cells (it lay under their first row), and the strip stands on a backdrop, so the title is not drawn over the
    /// menu scene's figure behind it; the column the chests are dragged from starts below the quests button, which
    /// it covered.
    /// </summary>
    [Fact]
    public void The_loot_cards_chest_clears_its_reward_cells_and_the_column_leaves_the_quests_button_free()
    {
        LoadMenu();
        Open(Nav.LOOT, Sub.NONE);
        var loot = (PanelMenuLoot)ui.GetPanel(UIManager.MenuState.LOOT)!;
        var backdrop = W(loot.panelGachaList!.Transform.Find("Backdrop")!.GameObject).ScreenRect;
        Assert.True(Whole(backdrop, loot.panelGachaList.Transform.Find("Title")!.GameObject.GetComponent<UILabel>()!.ScreenRect), "the title is off the backdrop");
        var tiles = loot.GachaObjects.Where(t => t.GameObject.ActiveInHierarchy).Take(5).ToList();
        Assert.NotEmpty(tiles);
        foreach (var tile in tiles)
        {
            Assert.True(Whole(backdrop, W(tile.GameObject).ScreenRect), tile.GameObject.Name + " is off the backdrop");
            var chest = tile.spriteChest!.ScreenRect;
            var cells = tile.Transform.GetComponentsInChildren<Qorvanguard.Game.Store.Popups.PanelMenuStoreRewardObject>()
                .Where(c => c.GameObject.ActiveInHierarchy).Select(c => W(c.GameObject)).ToList();
            Assert.NotEmpty(cells);
            foreach (var cell in cells)
                Assert.False(Meet(chest, cell.ScreenRect), $"{tile.GameObject.Name}'s chest at {chest} lies over its cell {cell.GameObject.Name} at {cell.ScreenRect}");
        }
        Assert.True(UIEvents.Send(loot.panelGachaList.Transform.Find("Open")!.GameObject, UIEvents.Click));
        Host.RunFrames(40);
        Assert.Equal(PanelMenuLoot.eLootState.CLAIM, loot.State);
        Assert.False(Meet(loot.spriteBackground!.ScreenRect, QuestsButton()), $"the column at {loot.spriteBackground.ScreenRect} covers the quests button at {QuestsButton()}");
    }

    /// <summary>The loot screen opened from the menu, its list's scroll view and the window it clips to on screen.</summary>
    (PanelMenuLoot Loot, UIPanel View, Rect Window, float Scale) OpenLootList()
    {
        LoadMenu();
        Open(Nav.LOOT, Sub.NONE);
        var loot = (PanelMenuLoot)ui.GetPanel(UIManager.MenuState.LOOT)!;
        float s = UIRoot.PixelsPerUnit;
        var view = loot.PanelScrollGacha!;
        var r = view.ScreenRect;
        return (loot, view, new Rect(r.X + view.ClipOffset.X * s, r.Y - view.ClipOffset.Y * s, r.Width, r.Height), s);
    }

    /// <summary>
    /// A full row of loot tiles, more than the window holds: everything each tile draws, as far as the window shows
    /// it, stands on the list's backdrop, which runs from the navigation bar's edge to the window's right edge (it
    /// ended short of that, so the last tile in view was drawn over the menu scene); under the quests button its end
    /// piece starts below the button, which it leaves clear.
    /// </summary>
    [Fact]
    public void Every_tile_the_loot_lists_window_shows_stands_on_the_lists_backdrop()
    {
        var (loot, view, window, s) = OpenLootList();
        var pieces = new[] { loot.spriteListBack!, loot.spriteListBackEnd! };
        Assert.All(pieces, p => Assert.True(p.GameObject.ActiveInHierarchy, p.GameObject.Name + " is hidden"));
        var backs = pieces.Select(p => p.ScreenRect).ToList();
        bool OnBackdrop(float x, float y) => backs.Any(b => x >= b.X - 0.5f && x <= b.XMax + 0.5f && y >= b.Y - 0.5f && y <= b.YMax + 0.5f);
        var tiles = loot.GachaObjects.Where(t => t.GameObject.ActiveInHierarchy).ToList();
        Assert.True(tiles.Count > 0 && tiles.Max(t => W(t.GameObject).ScreenRect.XMax) > window.XMax, $"the tiles do not fill the window {window}");
        var frame = Backend.LastFrame;
        foreach (var tile in tiles)
        {
            var whole = W(tile.GameObject).ScreenRect;
            if (whole.X >= window.XMax || whole.XMax <= window.X) continue;
            string path = loot.GameObject.Name + "/List/View/Tiles/" + tile.GameObject.Name;
            var drawn = frame.Where(c => c.Kind is DrawKind.Quad or DrawKind.Texture or DrawKind.Text && c.Color.A > 0 && c.Path is { } p && p.Contains(path)).ToList();
            Assert.True(drawn.Count > 0, path + " draws nothing");
            foreach (var c in drawn)
            {
                float x = MathF.Max(c.Rect.X, window.X), xMax = MathF.Min(c.Rect.XMax, window.XMax);
                float y = MathF.Max(c.Rect.Y, window.Y), yMax = MathF.Min(c.Rect.YMax, window.YMax);
                if (xMax <= x || yMax <= y) continue;
                for (int i = 0; i <= 4; i++)
                for (int j = 0; j <= 4; j++)
                {
                    float px = x + (xMax - x) * i / 4f, py = y + (yMax - y) * j / 4f;
                    Assert.True(OnBackdrop(px, py), $"{c.Path} draws at ({px:0}, {py:0}) beyond the backdrop {string.Join(", ", backs)}");
                }
            }
        }
        Assert.True(backs.Max(b => b.XMax) >= window.XMax - 0.5f, $"the backdrop {string.Join(", ", backs)} ends short of the window {window}");
        Assert.True(backs.Min(b => b.X) <= bar.spriteBackground!.ScreenRect.XMax + 0.5f, "the backdrop starts short of the bar's edge");
        foreach (var b in backs) Assert.False(Meet(b, QuestsButton()), $"the backdrop at {b} covers the quests button at {QuestsButton()}");
        // Drawn as their sliced pieces, which together reach as far as the widgets.
        foreach (var piece in pieces)
        {
            var cmds = frame.Where(c => c.Path is { } p && p.EndsWith(loot.GameObject.Name + "/List/" + piece.GameObject.Name)).ToList();
            Assert.NotEmpty(cmds);
            Assert.Equal(piece.ScreenRect.X, cmds.Min(c => c.Rect.X), 1f);
            Assert.Equal(piece.ScreenRect.XMax, cmds.Max(c => c.Rect.XMax), 1f);
        }
    }

    /// <summary>
    /// The loot list's window runs from ten units inside the navigation bar's edge to ten short of the screen's and
    /// is 772 high, its tiles inside it; the foot's gradient spans the screen with ten to spare each side; the held
    /// chests' column has a scroll bar over its own rows, along its right edge.
    /// </summary>
    [Fact]
    public void The_loot_lists_window_starts_at_the_bar_the_gradient_spans_the_screen_and_list_and_column_have_their_scroll_bars()
    {
        var (loot, view, window, s) = OpenLootList();
        float edge = bar.spriteBackground!.ScreenRect.XMax;
        Assert.Equal(edge - 10f * s, window.X, 1f);
        Assert.Equal(Screen.Width - 10f * s, window.XMax, 1f);
        Assert.Equal(772f * s, window.Height, 1f);
        foreach (var tile in loot.GachaObjects.Where(t => t.GameObject.ActiveInHierarchy).Take(5))
            Assert.True(W(tile.GameObject).ScreenRect.X >= window.X, tile.GameObject.Name + " starts left of the window " + window);

        // The list's own scroll bar runs along the window under the tiles, bound to the list and set back to its start.
        var listBar = loot.Scrollbarlist!;
        Assert.Same(loot.scrollGachaList, listBar.scrollView);
        Assert.False(listBar.Vertical);
        Assert.Equal(0f, listBar.Value);
        var lb = listBar.ScreenRect;
        Assert.True(lb.X >= window.X && lb.XMax <= window.XMax && lb.Y >= window.Y && lb.YMax <= window.YMax, $"the list's bar at {lb} is off the window {window}");
        foreach (var tile in loot.GachaObjects.Where(t => t.GameObject.ActiveInHierarchy).Take(5))
            Assert.True(lb.Y >= W(tile.GameObject).ScreenRect.YMax - 1f, $"the list's bar at {lb} runs over {tile.GameObject.Name}");

        Assert.Equal((int)UIManager.RelativeSize.X + 20, (int)loot.spriteGradient!.Width);
        Assert.Equal(Screen.Width + 20f * s, loot.spriteGradient.ScreenRect.Width, 1f);

        Assert.True(UIEvents.Send(loot.panelGachaList!.Transform.Find("Open")!.GameObject, UIEvents.Click));
        Host.RunFrames(40);
        var scrollbar = loot.scrollbar!;
        Assert.Same(loot.scrollRows, scrollbar.scrollView);
        Assert.True(scrollbar.GameObject.ActiveInHierarchy);
        var column = loot.spriteBackground!.ScreenRect;
        var b = scrollbar.ScreenRect;
        Assert.True(b.X >= column.X && b.XMax <= column.XMax && b.Y >= column.Y && b.YMax <= column.YMax, $"the bar at {b} is off the column at {column}");
        Assert.True(b.X > column.Center.X, $"the bar at {b} is not on the column's right half {column}");
    }

    /// <summary>
    /// On the character screen the next level's rating gain stands beside the rating, not under the quests button,
    /// and the level the upgrade makes pops up clear of the health and cards rows it then flies over.
    /// </summary>
    [Fact]
    public void The_character_screens_rating_gain_and_new_level_stand_clear_of_the_quests_button_and_the_rows()
    {
        var player = GameManager.PlayerData!;
        var id = BalanceData.PlayerStats!.GetCharacters(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.COMMON)!
            .Select(st => Qorvanguard.Game.Rules.Characters.PlayerCharacterDataList.GetCharacterID(st.ID)).First(c => (int)c < 62);
        if (!player.GetCharacterOwned(id)) Own(player, id, 1);
        LoadMenu();
        Open(Nav.SQUAD, Sub.NONE);
        Host.RunFrames(40);
        var squad = (PanelMenuSquad)ui.GetPanel(UIManager.MenuState.SQUAD)!;
        PanelMenuSquad.RaiseSquadShowToolInfo(squad.RosterInOrder.First(c => c.CharID == id));
        Host.RunFrames(40);
        Assert.Equal(PanelMenuSquad.SquadState.INFO, squad.State);
        var info = squad.infoPanel!;
        Assert.StartsWith("+", info.labelRatingNext!.Text);
        Assert.False(Meet(info.labelRatingNext.ScreenRect, QuestsButton()), $"the gain at {info.labelRatingNext.ScreenRect} lies under the quests button at {QuestsButton()}");
        Assert.False(Meet(info.labelRatingUpgrade!.ScreenRect, QuestsButton()), "the flying gain starts under the quests button");
        var b = squad.basePanel!;
        // Where the new level pops up, measured with the character rows in the place the presentation shows them.
        b.ToggleUpgrade(false);
        b.Update(PanelMenuSquad.SquadState.INFO, true);
        Host.RunFrames(2);
        foreach (var row in new UIWidget?[] { b.labelEnergy, b.labelCards, b.barEnergy?.GameObject.GetComponent<UIWidget>(), b.labelLevel })
            if (row is not null) Assert.False(Meet(b.labelLevelUpgrade!.ScreenRect, row.ScreenRect), $"the new level at {b.labelLevelUpgrade.ScreenRect} lies over {row.GameObject.Name} at {row.ScreenRect}");
        foreach (var s in b.specials)
            Assert.False(Meet(b.labelLevelUpgrade!.ScreenRect, W(s.GameObject).ScreenRect), "the new level lies over a special's badge");
    }

    /// <summary>Where a scrolled view clips: its rectangle moved by its clip offset.</summary>
    static Rect Clip(UIPanel p)
    {
        float s = UIRoot.PixelsPerUnit;
        return new Rect(p.ScreenRect.X + p.ClipOffset.X * s, p.ScreenRect.Y - p.ClipOffset.Y * s, p.ScreenRect.Width, p.ScreenRect.Height);
    }

    static bool Whole(Rect view, Rect r) => r.X >= view.X - 0.5f && r.XMax <= view.XMax + 0.5f && r.Y >= view.Y - 0.5f && r.YMax <= view.YMax + 0.5f;

    [Fact]
    public void The_loot_strip_shows_five_whole_chests_inside_the_window_and_scrolls_the_rest_in()
    {
        LoadMenu();
        Open(Nav.LOOT, Sub.NONE);
        var loot = (PanelMenuLoot)ui.GetPanel(UIManager.MenuState.LOOT)!;
        var tiles = loot.GachaObjects.Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.GameObject.GetComponent<UIWidget>()!).ToList();
        Assert.True(tiles.Count > 5, "the strip holds " + tiles.Count + " chests");
        var panel = loot.scrollGachaList!.Panel!;
        // The window itself reaches ten units under the bar and up among the tabs; what it shows of the chests stays in the free area.
        foreach (var t in tiles)
        {
            var c = Clip(panel);
            var r = t.ScreenRect;
            float x0 = MathF.Max(c.X, r.X), y0 = MathF.Max(c.Y, r.Y), x1 = MathF.Min(c.XMax, r.XMax), y1 = MathF.Min(c.YMax, r.YMax);
            if (x1 > x0 && y1 > y0) Within(FreeArea(), t.GameObject.Name + " as the view shows it", new Rect(x0, y0, x1 - x0, y1 - y0));
        }
        // The first five stand whole (top to bottom too: their Open buttons are not cut off).
        Assert.All(tiles.Take(5), t => Assert.True(Whole(Clip(panel), t.ScreenRect), t.GameObject.Name + " at " + t.ScreenRect + " is cut by the view " + Clip(panel)));
        // Each Open button is drawn in its state's colour, never the white of the atlas shape under a light label.
        foreach (var t in loot.GachaObjects.Where(t => t.GameObject.ActiveInHierarchy))
            Assert.NotEqual(Color.White, t.spriteOpen!.Color);
        // The rest come in by scrolling, up to the last one whole.
        loot.scrollGachaList.ScrollValue = 1f;
        Host.RunFrames(2);
        Assert.True(Whole(Clip(panel), tiles[^1].ScreenRect), "the last chest at " + tiles[^1].ScreenRect + " never comes whole into the view " + Clip(panel));
    }

    static float Luminance(Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;

    /// <summary>
    /// A quest's toast hangs below the quests button's caption, its arrow and body clear of the caption (the arrow
    /// pointed at the button's middle and was drawn over "Quests"), its text dark on its light body.
    /// </summary>
    [Fact]
    public void The_quest_toast_hangs_below_the_quests_caption_and_reads_dark_on_light()
    {
        LoadMenu();
        Open(Nav.SQUAD, Sub.NONE);
        var quests = (Game.Ui.Campaign.Quests.PanelQuests)ui[UIPanelId.MenuQuests]!;
        var tip = (PanelTooltip)ui[UIPanelId.Tooltip]!;
        Game.Ui.Campaign.Quests.PanelQuests.UpdateQuestBadge(1);
        quests.ShowProgress();
        // The toasts' first wait, then the bubble's growth and settling.
        for (float t = 0f; t < Game.Ui.Campaign.Quests.PanelQuests.ToastWait + 2f * PanelTooltip.TIME_TWEEN + 0.1f; t += 0.05f) Host.Step(0.05f);
        Assert.True(tip.Active, "no toast shows");
        Assert.Equal("Quest Completed", tip.labelTooltip!.Text);
        var caption = quests.buttonShowQuests!.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!.ScreenRect;
        var arrow = tip.widgetArrow!;
        var back = tip.widgetBack!;
        foreach (var part in new UIWidget[] { arrow, back, tip.labelTooltip })
            Assert.False(Meet(part.ScreenRect, caption), $"the toast's {part.GameObject.Name} at {part.ScreenRect} lies over the caption at {caption}");
        Assert.True(arrow.ScreenRect.Y >= caption.YMax - 0.5f, "the toast does not hang below the caption");
        Assert.True(Luminance(back.Color) - Luminance(tip.labelTooltip.Color) > 0.4f, $"the text {tip.labelTooltip.Color} does not stand out on {back.Color}");
    }

    /// <summary>
    /// A quest's toast that comes while a popup is up (a reward's, the quests list) is drawn over the popup and its
    /// shade: under them the light body and dark text both came out grey.
    /// </summary>
    [Fact]
    public void The_quest_toast_stands_over_an_open_popup_and_its_shade()
    {
        LoadMenu();
        var quests = (Game.Ui.Campaign.Quests.PanelQuests)ui[UIPanelId.MenuQuests]!;
        var tip = (PanelTooltip)ui[UIPanelId.Tooltip]!;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", (_, _, _) => { });
        Host.RunFrames(20);
        Game.Ui.Campaign.Quests.PanelQuests.UpdateQuestBadge(1);
        quests.ShowProgress();
        for (float t = 0f; t < Game.Ui.Campaign.Quests.PanelQuests.ToastWait + 2f * PanelTooltip.TIME_TWEEN + 0.1f; t += 0.05f) Host.Step(0.05f);
        Assert.True(tip.Active && popup.IsOpen, "no toast over an open popup");
        int lastPopup = -1, body = -1;
        for (int i = 0; i < Host.DrawList.Count; i++)
        {
            var path = Host.DrawList[i].Path ?? "";
            if (path.Contains(popup.GameObject.Name, StringComparison.Ordinal)) lastPopup = i;
            if (path.Contains("PanelTooltip", StringComparison.Ordinal) && path.EndsWith("/Bubble/Content/Back", StringComparison.Ordinal)) body = i;
        }
        Assert.True(lastPopup >= 0 && body >= 0, $"popup drawn {lastPopup}, toast drawn {body}");
        Assert.True(body > lastPopup, $"the toast (drawn at {body}) lies under the popup (drawn up to {lastPopup})");
    }

}
