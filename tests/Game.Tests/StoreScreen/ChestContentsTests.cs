/*
 * Checks how a chest's contents travel from ChestInfo through the display list to reward cells,
 * chest cards, the chest popup and its odds tooltip. Small helpers build contents by count and
 * create the widgets from their templates, and the tests then read back texts, positions, scales
 * and visibility. Tests that depend on layout, timers or drawing run host frames first, because
 * those results only appear as time passes. The chest manager is created before chest data is
 * shown, and the static popup, store and reward state is reset after each test.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Tests.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.StoreScreen;

/// <summary>What a chest shows it holds: its display list, the odds tooltip, the reward cells, the chest cards and the chest popup.</summary>
[Trait("Category", "StorePurchase")]
public sealed class ChestContentsTests : ShellTest
{
    /// <summary>
    /// The stash flag is static and changes which background a chest gets, so a test that left it
    /// on would darken the chests of later tests.
    /// </summary>
    public override void Dispose()
    {
        PanelPopupChest.isStashPopup = false;
        UIStoreController.ResetForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The support rarity is what faction and tier cards are grouped by; a rarity card carries its
    /// rarity in the text instead.
    /// </summary>
    static CardInfo Card(eRewardSubType kind, string text, Rarity support = Rarity.NONE) => new(kind, text, new RangeMinMax(1, 1), support);

    /// <summary>
    /// Writes the display list as one line in list order, with an exclamation mark after guaranteed
    /// entries, so a single comparison covers content, order and guarantee.
    /// </summary>
    static string Entries(ChestInfo info) => string.Join(" ", new ChestDisplayItems(info).displayItems.Select(d => d + (d.isGuaranteedReward ? "!" : "")));

    [Fact]
    public void Faction_and_tier_cards_show_once_per_rarity_and_any_entry_of_that_rarity_suppresses_them()
    {
        // Two faction cards of the same rarity collapse into one entry, shown as a plain rarity
        // and without the faction's name.
        var twoFactions = new ChestInfo { factionCardList = [Card(eRewardSubType.FACTION, "Ashborn", Rarity.EPIC), Card(eRewardSubType.FACTION, "Ashborn", Rarity.EPIC)] };
        Assert.Equal("RARITY:epic", Entries(twoFactions));
        var rarityFirst = new ChestInfo
        {
            rarityCardList = [Card(eRewardSubType.RARITY, "EPIC")],
            factionCardList = [Card(eRewardSubType.FACTION, "Ashborn", Rarity.EPIC), Card(eRewardSubType.FACTION, "Ashborn", Rarity.EPIC)],
        };
        Assert.Equal("RARITY:epic", Entries(rarityFirst));
        // Guaranteed and not suppress each other.
        var crossed = new ChestInfo
        {
            rarityCardList = [Card(eRewardSubType.RARITY, "RARE")],
            factionCardList_Guaranteed = [Card(eRewardSubType.FACTION, "Ashborn", Rarity.RARE)],
            rarityCardList_Guaranteed = [Card(eRewardSubType.RARITY, "LEGENDARY")],
            tierCardList = [Card(eRewardSubType.TIER, "TIER_1", Rarity.LEGENDARY)],
        };
        // Four cards leave two entries: the possible rare card hides the guaranteed rare faction,
        // and the guaranteed legendary card hides the possible legendary tier. The mark stays with
        // the rarity card that was kept.
        Assert.Equal("RARITY:rare RARITY:legendary!", Entries(crossed));
        var character = new ChestDisplayItem(eRewardSubType.CHAR_LIST, "Hathra", Rarity.NONE, false);
        // The text gives both the character and a lower-case subType, while the rarity stays NONE
        // because none was passed.
        Assert.Equal((ePlayerCharacter.Hathra, "hathra", Rarity.NONE), (character.Character, character.subType, character.Rarity));
        // A weapon entry is never a rarity, and the name is read exactly.
        var weapon = new ChestDisplayItem(eRewardSubType.WEAPON, "SWORD", Rarity.RARE, false);
        Assert.Equal((CharacterStatData.WeaponType.SWORD, Rarity.NONE), (weapon.Weapon, weapon.Rarity));
        // Lower-case epic matches no rarity name, so the reward stays 0.
        Assert.Equal(0, new ChestDisplayItem(eRewardSubType.RARITY, "epic", Rarity.NONE, false).reward);
        // A missing chest gives an empty list rather than an exception.
        Assert.Empty(new ChestDisplayItems(null).displayItems);
    }

    /// <summary>
    /// The count range of 2 to 4 is fixed, which is why the row texts below read x2.
    /// </summary>
    static ItemDropRate Rate(eRewardType type, float rate, string sub = "", bool isNew = true) =>
        new() { type = type, rate = rate, subType = sub, countRange = new RangeMinMax(2, 4), bNewChar = isNew };

    /// <summary>
    /// The tooltip is part of the chest popup, so the popup has to be activated to reach it.
    /// </summary>
    PanelChestToolTip ToolTip()
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupChest>(PanelPopupChest.Template, "ok", (_, _, p) => p.ClosePopup(true));
        return popup.toolTipObj!;
    }

    [Fact]
    public void The_odds_come_first_the_guaranteed_second_filled_once_and_without_a_featured_fighter_the_odds_move_up()
    {
        var tip = ToolTip();
        var rates = new DropRates();
        var entry = new DropRate();
        // The entry at 100 is certain and belongs to the guaranteed group, although it is listed
        // first; 25 and 75 are the odds. That gives groups of two rows and one.
        entry.items!.AddRange([Rate(eRewardType.CURRENCY_SOFT, 100), Rate(eRewardType.CURRENCY_HARD, 25), Rate(eRewardType.KEY_TROPHY, 75)]);
        rates.itemRates!.Add(entry);
        tip.ShowToolTip(rates);
        Assert.Equal(["Group_0", "Group_1"], tip.Groups.Select(g => g.Name));
        Assert.Equal([2, 1], tip.Groups.Select(g => g.GetComponent<PanelToolTipGroup>()!.tableObjects!.Transform.ChildCount));
        Assert.Equal(LocalizedText.Get("k_DROP_RATES_ODD"), tip.Groups[0].GetComponent<PanelToolTipGroup>()!.labelGroupName!.Text);
        // With no featured fighter the header is hidden and the panel takes the raised position.
        Assert.Equal(-180f, tip.panelInfo!.Transform.LocalPosition.Y);
        Assert.False(tip.labelHeader!.GameObject.ActiveSelf);
        tip.Disable();
        // Showing the same rates again must reuse the rows already built; filling twice would
        // leave four groups.
        tip.ShowToolTip(rates);
        Assert.True(tip.GameObject.ActiveSelf);
        Assert.Equal(2, tip.Groups.Count);
    }

    [Fact]
    public void A_long_odds_list_stays_inside_the_tooltip_and_the_wheel_brings_its_last_rows_into_view()
    {
        var tip = ToolTip();
        var rates = new DropRates();
        var entry = new DropRate();
        // Rates run from 5 to 18, all below 100, so these 14 rows land in the odds group and the
        // three entries at 100 form the guaranteed one.
        for (int i = 0; i < 14; i++) entry.items!.Add(Rate(eRewardType.CURRENCY_HARD, 5 + i));
        entry.items!.AddRange([Rate(eRewardType.CURRENCY_SOFT, 100), Rate(eRewardType.KEY_TROPHY, 100), Rate(eRewardType.REVIVE, 100)]);
        rates.itemRates!.Add(entry);
        tip.ShowToolTip(rates);
        // Gives the tables time to lay out, since the checks read what was drawn in the last
        // frame.
        Host.RunFrames(3);
        const string rows = "PanelPopupChest/Box/ToolTip/Info/View/Table/";
        // The two ends of the list: the first odds row and the third guaranteed row. At most one
        // of them is in view at a time.
        string first = rows + "Group_0/Rows/Item_0/Amount", last = rows + "Group_1/Rows/Item_2/Amount";
        Assert.True(UIRoot.TryGetScreenRect("PanelPopupChest/Box/ToolTip", out var box));
        // Reads the latest frame on each call, so the same helper serves before and after
        // scrolling.
        List<DrawCommand> Drawn() => Backend.LastFrame.Where(c => c.Kind == DrawKind.Text && c.Path?.StartsWith(rows) == true).ToList();
        void AllInside()
        {
            var drawn = Drawn();
            Assert.NotEmpty(drawn);
            // Rows cut by the window's edge are drawn under its clip; the clip itself lies inside the box.
            var clip = Backend.LastFrame.Last(c => c.Kind == DrawKind.PushClip).Rect;
            // The height check matters because an empty clip would lie inside the box and still
            // show nothing.
            Assert.True(clip.Y >= box.Y && clip.YMax <= box.YMax && clip.Height > 0, $"clip {clip} outside {box}");
            // Tests for overlap, not containment, so a row cut by the window's edge passes and
            // only one wholly outside fails.
            Assert.All(drawn, c => Assert.True(c.Rect.YMax > clip.Y && c.Rect.Y < clip.YMax, $"{c.Path} at {c.Rect} outside {clip}"));
        }
        AllInside();
        Assert.Contains(Drawn(), c => c.Path == first);
        Assert.DoesNotContain(Drawn(), c => c.Path == last);
        var at = box.Center;
        // The wheel is sent at the box's centre so that it lands on the tooltip, and the frames
        // after each step let the scroll move before the next.
        for (int i = 0; i < 10; i++) { Backend.Wheel(at.X, at.Y, -3f); Host.RunFrames(2); }
        AllInside();
        Assert.Contains(Drawn(), c => c.Path == last);
        Assert.DoesNotContain(Drawn(), c => c.Path == first);
        // Scrolled to its end, the last row is whole inside the window.
        var lastRect = Drawn().Single(c => c.Path == last).Rect;
        // The extra unit absorbs rounding in the scroll position.
        Assert.True(lastRect.YMax <= Backend.LastFrame.Last(c => c.Kind == DrawKind.PushClip).Rect.YMax + 1f);
    }

    [Fact]
    public void A_row_names_the_least_amount_and_the_rate_in_the_invariant_form_a_character_row_in_its_rarity_colour()
    {
        {
            // The amount comes from the low end of the 2 to 4 range, and the rate keeps its
            // decimal point whatever the machine's culture.
            Assert.Equal(("x2 " + LocalizedText.Get(PanelMenuRewardObject.GetRewardTitle(eRewardType.CURRENCY_HARD)), "12.5%"),
                PanelChestToolTip.RowTexts(Rate(eRewardType.CURRENCY_HARD, 12.5f)));
            Assert.Equal(("[FFBA4F]x2 " + LocalizedText.Get("k_RARITY_LEGEND") + "[FFFFFF]", "[FFBA4F]3.5%[FFFFFF]"),
                PanelChestToolTip.RowTexts(Rate(eRewardType.CHARACTER, 3.5f, "LEGENDARY")));
            // A character that is not new gets the duplicate word in capitals before its rarity;
            // the amount and colour stay as they were.
            Assert.Equal("[FFBA4F]x2 " + LocalizedText.Get("k_DUPLICATE").ToUpperInvariant() + " " + LocalizedText.Get("k_RARITY_LEGEND") + "[FFFFFF]",
                PanelChestToolTip.RowTexts(Rate(eRewardType.CHARACTER, 3.5f, "LEGENDARY", isNew: false)).Description);
        }
    }

    PanelMenuStoreRewardObject Cell() =>
        UIGridExtension.AddChild<PanelMenuStoreRewardObject>(new GameObject("Cells"), PanelMenuStoreRewardObject.Template)!;

    /// <summary>
    /// The count's background widens with the text: 70 for one character, 100 for two, 110 for
    /// three and 150 for 1,000 with its separator. Only the revive row carries an info line.
    /// </summary>
    [Theory]
    [InlineData(eRewardType.CURRENCY_SOFT, 9, 70, "9", "")]
    [InlineData(eRewardType.CURRENCY_HARD, 10, 100, "10", "")]
    [InlineData(eRewardType.KEY_TROPHY, 999, 110, "999", "")]
    [InlineData(eRewardType.CURRENCY_SOFT, 1000, 150, "1,000", "")]
    [InlineData(eRewardType.REVIVE, 1, 70, "1", "+100%")]
    [InlineData(eRewardType.EXPERIENCE, 250, 110, "250", "")]
    public void A_reward_cell_shows_its_icon_amount_badge_and_info_line(eRewardType type, int min, int width, string count, string info)
    {
        var cell = Cell();
        // The upper bound, min + 5, must not appear: the cell shows the least amount. The second
        // argument makes the cell tappable, which the collider check below confirms.
        cell.EnableRewards(new ChestDisplayItem(new GuaranteedRewards(type, min, min + 5)), true);
        Assert.Equal((width, count, info), ((int)cell.widgetCount!.Width, cell.CountText, cell.InfoText));
        // Each kind shows its own picture: experience showed the template's gold coin.
        Assert.Equal(RewardLooks.GetRewardSpriteName(type), cell.spriteIcon!.SpriteName);
        Assert.True(cell.widgetRewards!.ActiveSelf);
        Assert.False(cell.widgetCharacter!.ActiveSelf);
        Assert.True(cell.collider!.Enabled);
    }

    [Fact]
    public void Generic_cards_show_a_rarity_card_or_a_weapon_on_its_rarity_background()
    {
        var cell = Cell();
        cell.EnableGenericCards(new ChestDisplayItem(eRewardSubType.RARITY, "EPIC", Rarity.EPIC, false), false);
        // A rarity card draws without the generic background, so that sprite is off here.
        Assert.Equal((PanelMenuStoreRewardObject.eStoreRewardType.Rarity, Rarity.EPIC, false), (cell.stroreRewardType, cell.StoreRarityType, cell.spriteGenericBG!.GameObject.ActiveSelf));
        Assert.Equal(1.3f, cell.spriteGenericIcon!.Transform.LocalScale.X);
        // Reuses the same cell, so the weapon must replace the scale and background left by the
        // rarity card.
        cell.EnableGenericCards(new ChestDisplayItem(eRewardSubType.WEAPON, "SWORD", Rarity.RARE, false), false);
        Assert.Equal(PanelMenuSquadObject.GetRarityBgName(Rarity.RARE), cell.spriteGenericBG.SpriteName);
        Assert.Equal(1.7f, cell.spriteGenericIcon.Transform.LocalScale.X);
        // Both calls passed false, so the cell takes no taps.
        Assert.False(cell.collider!.Enabled);
    }

    /// <summary>
    /// Amounts grow with the index, so a cell's text tells which item it holds: the seventh
    /// possible item starts at 16.
    /// </summary>
    static ChestInfo Info(int possible, int guaranteed)
    {
        var info = new ChestInfo();
        for (int i = 0; i < possible; i++) info.nonGauranteedRewardsList!.Add(new NonGuaranteedRewards(eRewardType.CURRENCY_SOFT, 10 + i, 20 + i));
        for (int i = 0; i < guaranteed; i++) info.gauranteedRewardsList!.Add(new GuaranteedRewards(eRewardType.CURRENCY_HARD, 1 + i, 2 + i));
        return info;
    }

    PanelMenuStoreChestObject ChestCard()
    {
        var card = UIGridExtension.AddChild<PanelMenuStoreChestObject>(new GameObject("Tiles"), PanelMenuStoreChestObject.Template)!;
        card.GameObject.SetActive(true);
        return card;
    }

    /// <summary>
    /// With guaranteed items below, a page holds four possible cells; without them it holds six.
    /// Five possible items therefore show four cells in the second row of data and all five in the
    /// third. Zeros mark values the test skips because that section is hidden.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false, true, 73f, 0, 0f)]
    [InlineData(5, 2, true, true, -147.6f, 4, -253.5f)]
    [InlineData(5, 0, true, false, 0f, 6, -413.2f)]
    public void A_chest_card_lays_out_its_sections_by_what_the_chest_holds(int possible, int guaranteed, bool possibleShown, bool guaranteedShown, float itemsY, int perPage, float markersY)
    {
        var card = ChestCard();
        card.ShowContents(Info(possible, guaranteed));
        Assert.Equal((possibleShown, guaranteedShown), (card.objCharacterContent!.ActiveSelf, card.objItemsContent!.ActiveSelf));
        if (guaranteedShown) Assert.Equal(itemsY, card.objItemsContent.Transform.LocalPosition.Y, 3);
        if (possibleShown)
        {
            Assert.Equal(perPage, card.MAX_CONTENTS);
            Assert.Equal(markersY, card.gridMarkers!.Transform.LocalPosition.Y, 3);
            Assert.Equal(Math.Min(perPage, possible), card.PossibleCells.Count(c => c.GameObject.ActiveSelf));
            // A page of four above the guaranteed section is one row: a second row would run into that section.
            Host.RunFrames(10, 1f / 30f);
            // One distinct height means one row. The frames before it let the grid place its
            // cells.
            if (guaranteedShown) Assert.Single(card.PossibleCells.Where(c => c.GameObject.ActiveSelf).Select(c => c.Transform.LocalPosition.Y).Distinct());
        }
    }

    [Fact]
    public void Seven_possible_items_page_in_two_the_markers_follow_and_one_item_sits_larger_and_lower()
    {
        var card = ChestCard();
        card.ShowContents(Info(7, 0));
        Assert.Equal(0, card.ContentPage);
        // The current page's marker is opaque and the other is faded to a quarter. Seven items at
        // six per page need just two markers.
        Assert.Equal(["1", "0.25"], card.Markers.Where(m => m.GameObject.ActiveSelf).Select(m => m.Alpha.ToString(CultureInfo.InvariantCulture)));
        card.UpdateCharacterContents();
        Assert.Equal(1, card.ContentPage);
        Assert.Equal(1, card.PossibleCells.Count(c => c.GameObject.ActiveSelf));
        // The second page starts at index 6, whose least amount is 10 + 6; the first cell is
        // reused for it.
        Assert.Equal("16", card.PossibleCells[0].CountText);
        Assert.Equal(["0.25", "1"], card.Markers.Where(m => m.GameObject.ActiveSelf).Select(m => m.Alpha.ToString(CultureInfo.InvariantCulture)));
        // The timer pages too, every 3.5 s.
        Host.RunFrames(110, 1f / 30f);
        // 110 frames of a thirtieth of a second are about 3.67 s, enough for one timed step but
        // not two, so the last page wraps to the first.
        Assert.Equal(0, card.ContentPage);

        card.ShowContents(Info(1, 0));
        // A single item needs no paging, so the grid takes its own scale and height and the
        // markers go.
        Assert.Equal((0.85f, -93f), (card.gridNonGuaranteedItems!.Transform.LocalScale.X, card.gridNonGuaranteedItems.Transform.LocalPosition.Y));
        Assert.DoesNotContain(card.Markers, m => m.GameObject.ActiveSelf);
        // A chest that yields nothing keeps no cells of the chest before.
        card.ShowContents(Info(0, 0));
        Assert.False(card.objCharacterContent!.ActiveSelf);
        Assert.False(card.objItemsContent!.ActiveSelf);
    }

    /// <summary>
    /// Each opening costs three keys: seven keys give two whole openings with one left over, while
    /// two keys give none, so the quantity is blank and the button grey.
    /// </summary>
    [Theory]
    [InlineData(7, true, "x 2", "ButtonGreen")]
    [InlineData(2, false, "", "ButtonGray")]
    public void A_key_chest_card_counts_what_its_keys_open(int keys, bool opens, string quantity, string sprite)
    {
        var player = LocalPlayer();
        player.Keys.Add(eRewardType.KEY_TROPHY, keys, true);
        RewardServices.CreateChestManager();
        var card = ChestCard();
        card.EnableProduct(new ChestData(eChestType.TROPHY_CHEST, eGameMode.STORY, 1, 0, ""));
        card.UpdateKeyBasedContents(new NewGachaContainer { name = "TROPHY_CHEST", bIsKeyChest = true, keysMax = 3, key = eRewardType.KEY_TROPHY });
        Assert.Equal((quantity, opens, sprite), (card.CountText, card.OpenActive, card.OpenSprite));
        Assert.Equal(keys + " / 3", card.labelkeysCnt!.Text);
        // The key picture shows only while there are too few keys to open the chest.
        Assert.Equal(!opens, card.objkey!.ActiveSelf);
        // A loot card's tap informs, not buys.
        var bought = new List<string>();
        PanelMenuStore.OnStoreAttemptPurchaseEvent += (p, _) => bought.Add(p.name);
        card.OnButton_Select();
        Assert.Empty(bought);
    }

    [Fact]
    public void A_store_chest_card_buys_through_the_store()
    {
        RewardServices.CreateChestManager();
        var card = ChestCard();
        var product = new UIProduct { name = "Chest_SilverStore", category = UIProductCategory.CHEST, priceCategory = UIProductCategory.GOLD, amount = 900 };
        product.bundleitems.Add(new UIItem { category = UIProductCategory.CHEST, chest = eChestType.SILVER_STORE, quantity = 1 });
        // The 3 is this card's position in the store, which comes back with the purchase event
        // below.
        card.InitProduct(3);
        card.EnableProduct(product, false);
        // A store product leaves the chest type at NONE, which separates it from a loot card,
        // whose tap does not buy.
        Assert.Equal(eChestType.NONE, card.CardChestType);
        Assert.True(card.colliderBuyButton!.Enabled);
        var bought = new List<(string, int)>();
        PanelMenuStore.OnStoreAttemptPurchaseEvent += (p, i) => bought.Add((p.name, i));
        card.OnButton_Select();
        Assert.Equal([("Chest_SilverStore", 3)], bought);
        // The event is static, so the handler is dropped here and does not outlive the test.
        PanelMenuStore.ResetEventsForTests();
    }

    /// <summary>
    /// When a product is given, the purchase form is set up before the contents, and the price and
    /// quantity selector work from that product.
    /// </summary>
    PanelPopupChest ChestPopup(ChestInfo info, UIProduct? product = null)
    {
        RewardServices.CreateChestManager();
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupChest>(PanelPopupChest.Template, "ok", (_, _, p) => p.ClosePopup(true));
        if (product is not null) popup.ShowPurcahsePopup(product);
        popup.ShowContents(new ChestData(eChestType.SILVER_STORE, eGameMode.STORE, 1, 0, ""), info);
        return popup;
    }

    /// <summary>
    /// Possible cells use one of two grids: the shared one when guaranteed items are present, the
    /// Only grid when they are not. Scales given as 0 belong to sections with no cells and are not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "Possible", 0.7f, 0.45f)]
    [InlineData(0, 2, "", 0f, 0.45f)]
    [InlineData(3, 0, "Only", 0.7f, 0f)]
    public void The_chest_popup_puts_possible_and_guaranteed_cells_where_its_contents_ask(int possible, int guaranteed, string where, float possibleScale, float guaranteedScale)
    {
        var popup = ChestPopup(Info(possible, guaranteed));
        Assert.Equal(possible, popup.PossibleCells.Count);
        Assert.Equal(guaranteed, popup.GuaranteedCells.Count);
        if (possible > 0)
        {
            // The possible cells' grid is laid out and shown 0.2 s after opening, never drawn before it is laid out.
            var grid = popup.PossibleCells[0].Transform.Parent!.GameObject;
            Assert.False(grid.ActiveSelf);
            // The 0.2 s delay must end between the fourth and the eighth frame.
            Host.RunFrames(4);
            Assert.False(grid.ActiveSelf);
            Host.RunFrames(4);
            Assert.True(grid.ActiveInHierarchy);
            // As many distinct positions as cells proves the grid was laid out, since cells not
            // yet placed would share one spot.
            Assert.Equal(possible, popup.PossibleCells.Select(c => c.Transform.LocalPosition).Distinct().Count());
            Assert.Equal(where == "Only" ? popup.gridCharactersOnly : popup.gridCharacters, popup.PossibleCells[0].Transform.Parent!.GameObject.GetComponent<UIGrid>());
            Assert.Equal(possibleScale, popup.PossibleCells[0].Transform.LocalScale.X);
            Assert.True(popup.PossibleCells[0].collider!.Enabled);
        }
        if (guaranteed > 0)
        {
            Assert.Equal(guaranteedScale, popup.GuaranteedCells[0].Transform.LocalScale.X);
            // "Always inside" stands centred over its cells.
            float centre = popup.tableItems!.Transform.LocalPosition.X + popup.GuaranteedCells.Average(c => c.Transform.LocalPosition.X);
            Assert.Equal(centre, popup.labelItemsDesc!.Transform.LocalPosition.X, 0.01f);
        }
        // With nothing possible there are no odds to show, so the guaranteed section moves up and
        // the odds button and character text are hidden.
        if (possible == 0)
        {
            Assert.Equal(73f, popup.objItemsContent!.Transform.LocalPosition.Y);
            Assert.False(popup.labelCharDesc!.GameObject.ActiveSelf);
            Assert.False(popup.DropRatesObj!.ActiveSelf);
        }
    }

    [Fact]
    public void The_chest_popups_selector_multiplies_the_price_and_closing_restores_the_count()
    {
        // Records each count change together with the flag that tells closing apart from a click.
        var seen = new List<(int, bool)>();
        UIStoreController.OnItemQuantityChangeEvent += (c, r) => seen.Add((c, r));
        var product = new UIProduct { name = "Chest_SilverStore", category = UIProductCategory.CHEST, priceCategory = UIProductCategory.GOLD, amount = 150 };
        product.bundleitems.Add(new UIItem { category = UIProductCategory.CHEST, chest = eChestType.SILVER_STORE, quantity = 1 });
        var popup = ChestPopup(Info(2, 1), product);
        Assert.Equal("150", popup.PriceText);
        popup.OnButton_Add();
        // Two at 150 cost 300, and subtracting becomes possible only above a count of one.
        Assert.Equal(("300", true), (popup.PriceText, popup.colliderBtnSub!.Enabled));
        popup.OnButton_Subtract();
        Assert.Equal(("150", false), (popup.PriceText, popup.colliderBtnSub.Enabled));
        var units = new List<(string?, string?, string?)>();
        // Set after both clicks, so the list holds only what closing reports.
        UIStoreController.ReportStoreUnit = (p, a, c) => units.Add((p, a, c));
        popup.OnCloseButton();
        // One entry per click, then closing announces a count of 1 with the flag set, so listeners
        // return to a single item.
        Assert.Equal([(2, false), (1, false), (1, true)], seen);
        Assert.Equal([("Chest_SilverStore", "2", "CURRENCY_SOFT")], units);
    }

    /// <summary>
    /// The backgrounds come from a static lookup that the stash form overrides while it is open.
    /// </summary>
    [Fact]
    public void Chest_art_and_backgrounds_follow_their_tables_and_the_stash_form_darkens_every_background_while_it_shows()
    {
        Assert.Equal(("chestBW", "Offer_Common"), (PanelPopupChest.GetChestStoreSprite((eChestType)70), PanelPopupChest.GetBgImageName((eChestType)70)));
        Assert.Equal(("chestLegendary", "Offer_Legendary"), (PanelPopupChest.GetChestStoreSprite(eChestType.GOLD_STORE), PanelPopupChest.GetBgImageName((eChestType)30)));
        RewardServices.CreateChestManager();
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupChest>(PanelPopupChest.Template, "ok", (_, _, p) => p.ClosePopup(true));
        Host.RunFrames(1);
        popup.ShowInfoPopUp(new ChestData((eChestType)30, eGameMode.STORY, 1, 0, ""), true, false);
        // The same chest type gave Offer_Legendary above; the stash form shown by the first flag
        // replaces it.
        Assert.Equal("Offer_None", popup.Background);
        popup.ClosePopup(true);
        Host.RunFrames(1);
        // Closing has to lift the override, otherwise the lookup would keep answering with the
        // dark background.
        Assert.Equal("Offer_Legendary", PanelPopupChest.GetBgImageName((eChestType)30));
        // The screen is 1.5 times the reference size both ways, so 512 becomes 768.
        Assert.Equal((768, 768), RenderTextureHandler.Size(new(1920, 1080), new(1280, 720), new(512, 512)));
        // A zero reference size gives an empty picture size instead of a division by zero.
        Assert.Equal((0, 0), RenderTextureHandler.Size(new(1920, 1080), new(0, 0), new(512, 512)));
    }
}
