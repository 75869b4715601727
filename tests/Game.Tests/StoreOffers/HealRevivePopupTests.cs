/*
 * Drives the heal and revive popup as a player would and checks what it shows and what it does to
 * the player's data. The constructor adds three characters to the player that the base fixture
 * sets up, and the tests then set health and hand out kits before they open the popup. It opens
 * through the squad screen's hook, a direct call to Show with a list, or the fight's heal event.
 * After that, rows are clicked or handlers called, and the results are read from the popup, the
 * wallet, the item packs and the character records. A fighter at zero health is offered revive
 * kits, a hurt one heal kits, and a fit one none.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Squad;
using C = Qorvanguard.Game.Rules.Characters.ePlayerCharacter;
using Kind = Qorvanguard.Game.Store.UIProduct.eType;

namespace Qorvanguard.Game.Tests.StoreOffers;

/// <summary>The heal and revive popup opened from the squad screen's hook and the fight's state: cards, rows, previews, kits and the lesson mode.</summary>
[Trait("Category", "StoreOffers")]
public sealed class HealRevivePopupTests : KitPopupFixture
{
    readonly PlayerCharacterData korvath, meliska, brannoc;

    public HealRevivePopupTests()
    {
        // The records are kept because the popup works on these same objects: a test sets health
        // here before opening and reads the outcome from the same field afterwards.
        korvath = Player.AddCharacter(C.Korvath, 1, true, null)!;
        meliska = Player.AddCharacter(C.Meliska, 1, true, null)!;
        brannoc = Player.AddCharacter(C.Brannoc, 1, true, null)!;
    }

    /// <summary>
    /// Opens the popup through the squad screen's static hook, so the hook must already be set.
    /// Three frames run before the popup is returned, and callers can then read its rows at once.
    /// </summary>
    PanelPopupHealRevives FromSquadScreen(C c)
    {
        SquadScreens.ShowHealRevive!(c);
        Host.RunFrames(3);
        return Heal;
    }

    static string Title(PanelPopupHealRevives p) => p.header!.label!.Text;

    [Fact]
    public void A_defeated_fighter_gets_revive_kits_and_one_revive_restores_full_health_and_completes_the_lesson_step_once()
    {
        // Zero health is what makes the popup treat the fighter as defeated; at 1 health the same
        // call lists heal kits, as later tests show.
        korvath.SetHealth(0, true);
        Give("RevivePack01", 2);
        var popup = FromSquadScreen(C.Korvath);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_revive"), Title(popup));
        // The list is filtered to active rows, so hidden row objects do not count as offers.
        Assert.Equal(["RevivePack01"], popup.healObjects.Where(r => r.GameObject.ActiveSelf).Select(r => r.Info!.name));
        var row = popup.healObjects[0];
        row.SetAmount(1);
        Click(row, "Use");
        // The kit's quantity is 0.5, which Preview turns into half the maximum, yet using the kit
        // must leave the fighter at full health.
        Assert.Equal(korvath.HealthMax, korvath.Health);
        Assert.Equal(1, Player.ItemPacks.GetData("RevivePack01").count);
        Assert.True(Progression.TutorialData.GetTutorialComplete(eTutorial.REVIVE));
        Assert.Single(Progression.TutorialData.TutorialsComplete, t => t == eTutorial.REVIVE);
        // The title follows the fighter's present health: no longer at zero, he moves the popup
        // from revive to heal without being reopened.
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_heal"), Title(popup));
    }

    [Fact]
    public void Two_kits_of_a_hundred_fifty_point_seven_preview_and_heal_three_hundred()
    {
        // Starting at 1 rather than 0 keeps the fighter alive, so heal kits are listed, and it
        // adds one to the expected result below.
        korvath.SetHealth(1, true);
        Give("HealPack01", 3);
        var popup = FromSquadScreen(C.Korvath);
        var row = popup.healObjects[0];
        Assert.Equal("HealPack01", row.Info!.name);
        // The fraction is dropped per kit before multiplying: 150.7 becomes 150, and two make 300.
        // Multiplying first would give 301.4 and so 301.
        Assert.Equal(300, PanelPopupHealRevives.Preview(row.Info, 2, korvath.HealthMax));
        row.SetAmount(2);
        popup.OnItemsAmountChange(row, 2, true);
        Click(row, "Use");
        // Health goes from 1 to 1 + 300 = 301, held to the maximum in case a level 1 fighter has
        // less than that.
        Assert.Equal(Math.Min(301, korvath.HealthMax), korvath.Health);
        Assert.Equal(1, Player.ItemPacks.GetData("HealPack01").count);
    }

    /// <summary>
    /// A revive previews as a share of the maximum (0.5 of 1000 is 500), a heal as whole points per
    /// kit (150 twice is 300), and an energy kit as 0 because it gives no health.
    /// </summary>
    [Theory]
    [InlineData(Kind.REVIVE, 0.5f, 1, 1000, 500)]
    [InlineData(Kind.HEAL, 150.7f, 2, 1000, 300)]
    [InlineData(Kind.ENERGY, 5f, 2, 1000, 0)]
    public void Previews_by_kind(Kind type, float quantity, int amount, int max, int preview) =>
        Assert.Equal(preview, PanelPopupHealRevives.Preview(new UIProduct { type = type, quantity = quantity }, amount, max));

    [Fact]
    public void A_fit_fighter_lists_nothing_says_so_and_shows_continue_without_reporting_a_screen()
    {
        // Meliska's health is untouched since the constructor, so there is nothing to heal.
        var popup = FromSquadScreen(C.Meliska);
        Assert.Equal(0, popup.itemCount);
        Assert.True(popup.labelHealInvalid!.GameObject.ActiveSelf);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_heal_character_healed"), popup.labelHealInvalid.Text);
        Assert.True(popup.btnContinue!.GameObject.ActiveSelf);
        Assert.Equal("", popup.ReportedScreen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fighter_without_a_record_lists_nothing_uses_nothing_and_is_warned_of_in_a_debug_build_only(bool debug)
    {
        // The debug flag is static and shared with other tests, so its old value is put back in
        // the finally block even when an assertion fails.
        bool was = App.IsDebugBuild;
        App.IsDebugBuild = debug;
        try
        {
            using var log = EngineLog.Capture();
            korvath.SetHealth(1, true);
            Give("HealPack01", 3);
            var popup = FromSquadScreen(C.Korvath);
            // The row is taken while Korvath is still selected, since the list is empty once the
            // selection has no record.
            var row = popup.healObjects[0];
            // The constructor never adds this character, so looking up the player's record for it
            // finds none.
            popup.charSelected = C.Meliska_Legend;
            popup.UseItem(row, 1, false);
            popup.LoadHealRevives();
            Assert.Equal(3, Player.ItemPacks.GetData("HealPack01").count);
            Assert.Equal(0, popup.itemCount);
            Assert.Equal(Game.Liveops.LocalizedText.Get("k_heal"), Title(popup));
            // Using an item and reloading the list both run without a record, which makes two
            // warnings in a debug build and none otherwise.
            Assert.Equal(debug ? 2 : 0, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("Pcd is Null", StringComparison.Ordinal)));
        }
        finally { App.IsDebugBuild = was; }
    }

    [Fact]
    public void Eight_characters_show_six_cards_three_hide_the_rest_and_six_show_all_again()
    {
        var popup = Heal;
        // Eight entries but five different characters: six cards can appear only if a repeated
        // character gets a card of its own.
        var eight = new[] { C.Korvath, C.Meliska, C.Brannoc, C.Korvath_Legend, C.Meliska_Legend, C.Korvath, C.Meliska, C.Brannoc };
        popup.Show(eight);
        Assert.Equal(6, popup.squadObjects.Count(c => c.GameObject.ActiveSelf));
        popup.Show(eight.Take(3).ToList());
        // The sequence has six entries after a list of three, so surplus cards are hidden and stay
        // in place for the next, longer list.
        Assert.Equal([true, true, true, false, false, false], popup.squadObjects.Select(c => c.GameObject.ActiveSelf));
        popup.Show(eight.Take(6).ToList());
        Assert.All(popup.squadObjects, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Equal(["00_SquadObject", "01_SquadObject", "02_SquadObject", "03_SquadObject", "04_SquadObject", "05_SquadObject"], popup.squadObjects.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_list_without_the_current_character_keeps_the_earlier_selection()
    {
        var popup = Heal;
        // The current character is selected when the list contains it, whatever its position; here
        // it is second.
        GameManager.PersistentData.CurrentCharacter = C.Brannoc;
        popup.Show([C.Korvath, C.Brannoc]);
        Assert.Equal(C.Brannoc, popup.charSelected);
        // Neither this character nor the selected Brannoc is in the next list, and the selection
        // still stays on Brannoc rather than moving to the first entry.
        GameManager.PersistentData.CurrentCharacter = C.Meliska_Legend;
        popup.Show([C.Korvath, C.Meliska]);
        Assert.Equal(C.Brannoc, popup.charSelected);
    }

    [Fact]
    public void The_fights_heal_state_shows_the_squad_and_tapping_another_card_reloads_for_it_clearing_amounts()
    {
        // The two fighters need different kinds of kit, so a change of the first row proves that
        // the list was reloaded for the tapped card.
        korvath.SetHealth(0, true);
        meliska.SetHealth(1, true);
        Give("HealPack01", 1);
        Give("RevivePack01", 1);
        var p = GameManager.PersistentData;
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.AddRange([C.Korvath, C.Meliska]);
        p.CurrentCharacter = C.Korvath;
        // The fight state set here is the one that Back must return to at the end, so it has to be
        // in place before the event is raised.
        UIManager.SetStatesForTests(UIManager.UIState.GAME, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.DEATH);
        PanelMenuSquad.RaiseHealOrReviveSelect(C.Korvath);
        Host.RunFrames(3);
        var popup = Heal;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(UIManager.GameState.HEALREVIVE, UIManager.StateGame);
        Assert.Equal(2, popup.squadObjects.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal("RevivePack01", popup.healObjects[0].Info!.name);
        // One kit of the shown kinds is preselected.
        Assert.Equal(1, popup.healObjects[0].Amount);
        // Card 1 belongs to the second fighter of the squad list, Meliska.
        popup.squadObjects[1].HealCharSelect();
        Assert.Equal(C.Meliska, popup.charSelected);
        Assert.Equal("HealPack01", popup.healObjects[0].Info!.name);
        Assert.Equal(1, popup.healObjects[0].Amount);
        popup.OnButton_Back();
        Host.RunFrames(3);
        Assert.Equal(UIManager.GameState.DEATH, UIManager.StateGame);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_lesson_mode_buy_does_nothing_while_use_still_heals()
    {
        korvath.SetHealth(1, true);
        Give("HealPack01", 1);
        var popup = FromSquadScreen(C.Korvath);
        // Set after opening, so the rows already exist and the purchase is stopped at the moment
        // of buying.
        popup.TutorialActive = true;
        var row = popup.healObjects[0];
        row.SetAmount(1);
        long gold = Player.Wallet.Gold;
        // Buying is tried twice, through the popup's handler and through the row's own button,
        // because both routes must leave gold and kits alone.
        popup.OnAttemptItemBuy(row, 1, row.Cost);
        row.OnButton_Buy();
        Assert.Equal(gold, Player.Wallet.Gold);
        Assert.Equal(1, Player.ItemPacks.GetData("HealPack01").count);
        Click(row, "Use");
        Assert.True(korvath.Health > 1);
        Assert.Equal(0, Player.ItemPacks.GetData("HealPack01").count);
    }

    [Fact]
    public void Buying_heal_kits_adds_them_and_the_list_reloads()
    {
        korvath.SetHealth(1, true);
        // No kits are given first, so the row starts with none owned and both kits counted below
        // come from the purchase.
        var popup = FromSquadScreen(C.Korvath);
        var row = popup.healObjects[0];
        row.SetAmount(2);
        Click(row, "Buy");
        // Two kits at 150 gold each cost 300 of the 1000 that the fixture puts in the wallet.
        Assert.Equal(1000 - 300, Player.Wallet.Gold);
        Assert.Equal(2, Player.ItemPacks.GetData("HealPack01").count);
        // The row is fetched again from the popup, so its owned count shows that the list was
        // rebuilt after the purchase.
        Assert.Equal(2, popup.healObjects[0].owned);
    }

    /// <summary>Six heal kits: three lines of two rows, one more line than the list's window shows.</summary>
    PanelPopupHealRevives WithSixHealKits()
    {
        // Range(3, 4) yields 3 to 6, so HealPack03 to HealPack06 join the two heal kits of the
        // shared catalogue. The revive kit is not listed for a living fighter, which leaves six
        // rows.
        UIStoreController.UseProductsForTests([.. Kits,
            .. Enumerable.Range(3, 4).Select(i => Kit($"HealPack0{i}", Kind.HEAL, 40, 10, UIProductCategory.HEALTH, gold: 100, order: i))]);
        // The packs are set up again after the catalogue is replaced, in the same order as in the
        // fixture's constructor.
        Player.ItemPacks.Initialize();
        korvath.SetHealth(1, true);
        var popup = FromSquadScreen(C.Korvath);
        Assert.Equal(6, popup.itemCount);
        return popup;
    }

    float ScreenY(GameObject go)
    {
        // One frame runs first so that the rectangle reflects the latest scroll. Y grows
        // downwards, so a smaller value means the row moved up.
        Host.RunFrames(1);
        Assert.True(UIRoot.TryGetScreenRect(UIRoot.PathOf(go)!, out var r), go.Name + " is not placed");
        return r.Y;
    }

    /// <summary>A point of the list's window left of the rows: there only the drag area is under the finger.</summary>
    static System.Numerics.Vector2 MarginBesideTheRows(PanelPopupHealRevives popup)
    {
        var window = popup.panelHealRevivesScroll!.Panel!.ScreenRect;
        // Twelve units in from the left edge and four fifths of the way down, which leaves room
        // for an upward drag of 120.
        return new(window.X + 12f, window.Y + window.Height * 0.8f);
    }

    [Fact]
    public void A_long_list_scrolls_to_a_row_and_by_a_drag_on_its_empty_area()
    {
        var popup = WithSixHealKits();
        var last = popup.healObjects[5].GameObject;
        float top = ScreenY(last);
        popup.ScrollTo(5);
        float shown = ScreenY(last);
        Assert.True(shown < top - 50f, $"the last row stays at {shown} (was {top}) when the list scrolls to it");

        // Returns the list to its start, so the drag below is measured from the same position as
        // the scripted scroll.
        popup.Reset();
        Assert.Equal(top, ScreenY(last), 1);
        var start = MarginBesideTheRows(popup);
        ((HeadlessBackend)Host.Backend).Drag(start, start with { Y = start.Y - 120f }, 6);
        Host.RunFrames(8);
        Assert.True(ScreenY(last) < top - 50f, $"a drag up on the list's margin leaves the last row at {ScreenY(last)} (was {top})");
    }

    [Fact]
    public void In_lesson_mode_the_list_does_not_move_under_a_drag_but_still_scrolls_to_the_lessons_row()
    {
        var popup = WithSixHealKits();
        var last = popup.healObjects[5].GameObject;
        float top = ScreenY(last);
        popup.TutorialActive = true;
        // Both the scroll panel and the drag area's component are switched off; the drag
        // afterwards confirms that the row stays where it was.
        Assert.False(popup.panelHealRevivesScroll!.Enabled);
        Assert.False(popup.widgetDragHealRevives!.GetComponent<UIDragScrollView>()!.Enabled);
        var start = MarginBesideTheRows(popup);
        ((HeadlessBackend)Host.Backend).Drag(start, start with { Y = start.Y - 120f }, 6);
        Host.RunFrames(8);
        Assert.Equal(top, ScreenY(last), 1);
        // Scrolling by code does not depend on the panel being enabled, so a lesson can still
        // bring its row into view.
        popup.ScrollTo(5);
        Assert.True(ScreenY(last) < top - 50f, "the lesson's own scroll to its row is kept");
        popup.TutorialActive = false;
        Assert.True(popup.panelHealRevivesScroll.Enabled);
    }

    [Fact]
    public void A_wallet_change_above_the_cap_shows_the_cap()
    {
        var popup = FromSquadScreen(C.Meliska);
        popup.OnSoftCurrencyChange(1_234_567, 1, null);
        // The cap applies to the stored total as well as to the label: 1,234,567 becomes 999,999
        // in both.
        Assert.Equal("999,999", popup.labelCurrencySoft!.Text);
        Assert.Equal(999_999, popup.totalCurrencySoft);
    }

    [Fact]
    public void Row_look_ups_outside_the_rows_give_nothing()
    {
        var popup = FromSquadScreen(C.Meliska);
        Assert.Null(popup.GetRevivePack(-1));
        Assert.Null(popup.GetRevivePack(99));
        Assert.Equal(-1, popup.GetPackIndex("NoSuchPack"));
        popup.ScrollTo(99);
        // An index past the last row leaves the list at its start instead of moving it to the end
        // or throwing.
        Assert.Equal(0f, popup.ScrollPosition);
    }

    [Fact]
    public void A_chosen_kits_row_edges_itself_in_gold_and_keeps_its_title_on_the_rows_dark_back()
    {
        korvath.SetHealth(0, true);
        Give("RevivePack01", 2);
        var popup = FromSquadScreen(C.Korvath);
        var row = popup.healObjects[0];
        row.SetAmount(1);
        Host.RunFrames(10);
        // Finds where a part of this row comes in the draw list, or -1 if it is not drawn. The
        // slashes around the row's name keep a longer name that merely contains it from matching.
        int Index(string end)
        {
            for (int i = 0; i < Host.DrawList.Count; i++)
                if (Host.DrawList[i].Path is { } p && p.Contains("/" + row.GameObject.Name + "/", StringComparison.Ordinal) && p.EndsWith(end, StringComparison.Ordinal)) return i;
            return -1;
        }
        int selected = Index("/Selected"), back = Index("/Back"), title = Index("/Title");
        // Checked before the order, because a missing part gives -1, and a missing Selected would
        // then pass as drawn before the back.
        Assert.True(selected >= 0 && back >= 0 && title >= 0, $"selected {selected}, back {back}, title {title}");
        // The gold behind the back shows as an edge: drawn over it, it filled the row, white title and all on yellow.
        Assert.True(selected < back && back < title, $"drawn in the order selected {selected}, back {back}, title {title}");
    }

    [Fact]
    public void The_layout_checks_clean()
    {
        Assert.Empty(UILayout.Check("Prefabs/UI/Popups/PanelPopupHealRevives"));
        Assert.Empty(UILayout.Check("Prefabs/UI/Popups/PanelPopupHealth"));
        Assert.Empty(UILayout.Check(PanelMenuItemSelectObject.Template));
    }
}
