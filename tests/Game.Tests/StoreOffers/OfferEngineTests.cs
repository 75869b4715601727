/*
 * Takes the offer engine from a raised event to a popup, its answer and the offer kept for the
 * store. A test usually installs rows and recipes with Engine, sets the adventure, mission and
 * scenario numbers, calls TriggerEvent and lets Seconds run past the popup's delay. Limiters,
 * which count raises and lock rows, and stored offers live in the progression data, so most
 * results are read there. The numbers are set anew before repeated raises because a search resets
 * them. Time away is simulated by moving the clock before the engine starts.
 */
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Offers;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.StoreCore;
using E = Qorvanguard.Game.Store.Offers.eTriggerEvent;

namespace Qorvanguard.Game.Tests.StoreOffers;

/// <summary>The offer engine's switches, trigger rows, limiters, recipes, popup answers and stored offers on a scripted clock.</summary>
[Trait("Category", "StoreOffers")]
public sealed class OfferEngineTests : OfferFixture
{
    [Fact]
    public void Without_the_enable_switch_no_table_loads_and_neither_path_does_anything()
    {
        // Without variables the enable switch is absent, so Begin leaves the engine inactive and
        // its tables empty.
        Variables.Clear();
        var engine = OffersController.Ensure();
        engine.Begin();
        Assert.False(OffersController.isActive);
        Assert.Empty(engine.triggers);
        Assert.False(OffersController.TriggerEvent(E.ANY_MODE_LOSS, false, true, 5));
        // The two-argument form is the level path, which returns nothing here; the wait below
        // would reveal a popup that it had scheduled.
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 3);
        Seconds(3);
        Assert.Null(OpenOffer());
        Assert.Empty(Progression.PlayActivities.triggerLimiters.limiters);
    }

    /// <summary>
    /// The stand-in's game variables, its catalogue and the built-in tables, as a live run has them: a new player
    /// meets a sack of gold at his second counted store visit, one back after a day the war bundle at his first. The
    /// run's first visit counts nothing: the run's numbers start at 0 (see the fight return's test below).
    /// </summary>
    [Theory]
    [InlineData(0, 3, "GoldSack")]
    [InlineData(1, 2, "Offer_WarBundle")]
    public void The_stand_ins_variables_turn_the_engine_on_and_a_new_and_a_returning_player_meet_an_offer_in_the_store(int daysAway, int visits, string product)
    {
        // Drops the fixture's own switches, so whatever turns the engine on comes from the
        // variables file.
        Variables.Clear();
        var root = Game.Tests.Content.TextKeyTests.RepositoryRoot();
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src/StandIn/Fixtures/game_variables.json"))))
            foreach (var v in doc.RootElement.GetProperty("gameVariables").EnumerateObject())
                Variables[v.Name] = v.Value.ValueKind == System.Text.Json.JsonValueKind.String ? v.Value.GetString() : v.Value.GetRawText();
        var items = new Game.Config.Pricing.ItemCollection();
        foreach (var i in CatalogueContentTests.Items("src/StandIn/Fixtures/pricing/items_v1.json")) items[i.ItemName!] = i;
        GameManager.virtualItems = items;
        UIStoreController.UseProductsForTests(items.ToProducts(true));
        // One day away becomes 25 hours before now; the spare hour keeps the count of whole days
        // at 1. It is set before Begin because the return days belong to the start of a run.
        if (daysAway > 0) Progression.PlayActivities.lastCloseTime = GameManager.TimeInSeconds - daysAway * 86400L - 3600;
        var engine = OffersController.Ensure();
        engine.Begin();
        Assert.True(OffersController.isActive && OffersController.isVisible);
        // The store's component: the menu's load hides it once, then each closing of a visit counts.
        var store = new Qorvanguard.Engine.GameObject("Store").AddComponent<UIStoreController>();
        // The loop closes the store visits + 1 times. For the new player that is four: the load's
        // hide, the first visit that counts nothing, and two counted visits. The returning player
        // needs three, with one counted.
        for (int v = 0; v <= visits; v++)
        {
            Seconds(2);
            // Checked before every closing, so an offer that came a visit too early fails here.
            Assert.Null(OpenOffer());
            Host.RunFrames(1);
            store.GameObject.SetActive(false);
            store.GameObject.SetActive(true);
        }
        Seconds(2);
        var popup = Assert.IsType<PanelPopupOffer>(OpenOffer());
        Assert.Equal(product, popup.product!.name);
    }

    [Fact]
    public void Without_the_show_switch_limiters_count_and_lock_but_no_popup_opens()
    {
        Variables.Remove(OffersController.ShowVariable);
        var row = Row(E.ANY_MODE_LOSS, ams: "[A=1,M=1,S=1]");
        Engine([row], Recipe());
        OffersController.ClearAMS();
        Assert.True(OffersController.TriggerEvent(E.ANY_MODE_LOSS, false, true, 1));
        Seconds(2);
        Assert.Null(OpenOffer());
        // The row passed and was locked although nothing was shown, so the show switch affects the
        // popup and not the counting.
        Assert.True(LimiterOf(row).locked);
    }

    [Fact]
    public void Three_losses_of_a_cycle_of_two_pass_on_the_third_and_sixth_raise_with_the_interval_then_the_cycle_lock()
    {
        // Needs three raises to pass and passes twice per cycle. Raise 3 locks the row for the
        // interval of 1 hour, and raise 6 ends the cycle.
        var row = Row(E.ANY_MODE_LOSS, times: 3, repeat: 2, interval: 1, during: 10, delay: 0);
        Engine([row], Recipe());
        var results = new List<bool>();
        var locks = new List<long>();
        for (int raise = 1; raise <= 6; raise++)
        {
            // The numbers are cleared before each raise because the search made by the previous
            // raise changes them.
            OffersController.ClearAMS();
            results.Add(OffersController.TriggerEvent(E.ANY_MODE_LOSS, false, true, 1));
            locks.Add(LimiterOf(row).lockedDuration);
            if (raise == 3)
            {
                // A raise during the lock counts nothing; the hour then passes in the engine's steps.
                OffersController.ClearAMS();
                Assert.False(OffersController.TriggerEvent(E.ANY_MODE_LOSS, false, true, 1));
                OffersController.UpdateOffers(3600);
                // When the interval's lock runs out, the count is back at 0, so raises 4 and 5
                // fail again and 6 passes.
                Assert.Equal(0, LimiterOf(row).limit);
            }
            // A pass may have opened a popup; it is closed so that none is left for the next
            // raise.
            PopupManager.Current?.ClosePopup(true);
        }
        Assert.Equal([false, false, true, false, false, true], results);
        Assert.Equal(3600, locks[2]);
        // The lock after the second pass covers the rest of the cycle: 10 - 3 = 7 hours, or 25200
        // seconds.
        Assert.Equal((long)((10 - 3 * 1) * 3600), locks[5]);
    }

    [Fact]
    public void The_first_passing_row_wins_and_the_row_after_it_is_not_counted()
    {
        // The two rows differ only in their description, so the description has to be part of the
        // hash for the limiter check below to tell them apart.
        var first = Row(E.STORE_VISIT, description: "first");
        var second = Row(E.STORE_VISIT, description: "second");
        var engine = Engine([first, second], Recipe());
        OffersController.SetAMS(1, 1, 1);
        Assert.True(OffersController.TriggerEvent(E.STORE_VISIT, false, true, 1));
        Assert.Same(first, engine.curTrigger);
        // The second row has no limiter at all: the search stops at the first pass, so later rows
        // for the event do not even count the raise.
        Assert.DoesNotContain(Progression.PlayActivities.triggerLimiters.limiters, l => l.hashID == second.hash);
        Assert.Equal((1, 1, 1), (OffersController.m_adventure, OffersController.m_mission, OffersController.m_scenario));
    }

    /// <summary>
    /// Days away are cut to whole days and compared for equality: 2.9 counts as 2 and passes, 3.0
    /// counts as 3 and does not, though it is longer.
    /// </summary>
    [Theory]
    [InlineData(1.5, false)]
    [InlineData(2.0, true)]
    [InlineData(2.9, true)]
    [InlineData(3.0, false)]
    public void A_two_day_row_passes_only_in_a_run_that_started_two_whole_days_after_the_last_close(double daysAway, bool passes)
    {
        Progression.PlayActivities.lastCloseTime = GameManager.TimeInSeconds;
        // The clock moves before the engine is built, since the return days are those found at the
        // start of the run and stay the same within it.
        Clock.Advance(daysAway * 86400);
        Engine([Row(E.ANY_MODE_LOSS, days: 2, ams: "[A=1]")], Recipe());
        Assert.Equal((int)daysAway, Progression.PlayActivities.returnDays);
        OffersController.ClearAMS();
        Assert.Equal(passes, OffersController.TriggerEvent(E.ANY_MODE_LOSS, false, true, 1));
    }

    [Fact]
    public void A_store_visit_with_a_purchase_drops_the_passing_rows_limiter_and_shows_nothing()
    {
        var row = Row(E.STORE_VISIT, times: 2);
        Engine([row], Recipe());
        OffersController.SetAMS(1, 1, 1);
        // The first visit, without a purchase, counts 1 of the 2 needed.
        OffersController.TriggerEvent(E.STORE_VISIT, false, true, 1);
        Assert.Equal(1, LimiterOf(row).limit);
        OffersController.SetAMS(1, 1, 1);
        // This visit would have been the second and so a pass. The purchase flag turns it into a
        // refusal and removes the limiter, so the count starts over.
        Assert.False(OffersController.TriggerEvent(E.STORE_VISIT, true, true, 1));
        Assert.Empty(Progression.PlayActivities.triggerLimiters.limiters);
        Seconds(2);
        Assert.Null(OpenOffer());
    }

    [Fact]
    public void A_level_row_on_the_events_screen_waits_for_the_level_changed_flag_and_clears_it()
    {
        // For level rows NumberOfTimes is the level itself, not a count: one raise with 4 opens
        // the popup at once.
        var engine = Engine([Row(E.LEVEL_UNLOCK, times: 4, delay: 0.2f)], Recipe());
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 4);
        Seconds(0.5f);
        OpenOffer()!.ClosePopup(true);
        // The same raise worked on the home screen; on the events screen it is held back until the
        // flag set below says that the level really changed.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.EVENTS, UIManager.MenuState.HOME, UIManager.GameState.NULL);
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 4);
        Seconds(0.5f);
        Assert.Null(OpenOffer());
        PanelMenuLevelUp.OffersLevelChanged = true;
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 4);
        Seconds(0.5f);
        Assert.NotNull(OpenOffer());
        // The flag is spent by the raise that used it, so the next one on this screen would need a
        // new level change.
        Assert.False(OffersController.hasLevelChanged);
        Assert.Equal(E.LEVEL_UNLOCK, OffersController.triggerevent);
        Assert.NotNull(engine.offerPopup);
    }

    [Fact]
    public void The_fight_return_routine_reaches_the_engine_after_a_first_search_of_the_run()
    {
        var row = Row(E.ANY_MODE_LOSS, ams: "[A=1,M=1,S=1]", delay: 0.1f);
        Engine([row], Recipe());
        // The addition is there for its effect of recording a story loss, so its result is
        // discarded.
        _ = Progression.PlayActivities.lossActivity + eGameMode.STORY;
        // The run's numbers start at 0, so the loss row's 1, 1, 1 matches only once a search has set them back.
        UIManager.TriggerOffersNow();
        Assert.Empty(Progression.PlayActivities.triggerLimiters.limiters);
        // A second loss is recorded for the second search; the first search reset the numbers, so
        // the row can match now.
        _ = Progression.PlayActivities.lossActivity + eGameMode.STORY;
        UIManager.TriggerOffersNow();
        Seconds(0.5f);
        Assert.Equal("Offer_Test", OpenOffer()!.product!.name);
    }

    [Fact]
    public void Closing_the_offer_keeps_it_for_its_window_and_the_store_lists_it_in_the_offers_tab()
    {
        // The raised level, 3, matches the row, and the recipe keeps a closed offer for 2 hours.
        Engine([Row(E.LEVEL_UNLOCK, times: 3, delay: 0.1f)], Recipe(hours: 2));
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 3);
        Seconds(0.3f);
        var popup = OpenOffer()!;
        Clock.Advance(600);
        popup.Press(PopupButtonClick.CloseButtonClick);
        Host.RunFrames(1);
        var stored = Assert.Single(Progression.storeActivities.offers.offers);
        // The window runs from the popup's opening, not its closing: 7200 seconds less the 600 it
        // stayed open leaves 6600.
        Assert.Equal(2 * 3600 - 600, stored.durationSec);
        Assert.Equal((null as string, "2"), (null as string, StoreUnits.Single().action));
        Assert.Null(OffersController.Instance!.offerPopup);
        // The product is matched by name. HasSetUpProduct changes the entry in the list itself,
        // which is why the tab and the offer flag are read from it afterwards.
        var products = new List<UIProduct> { new() { name = "Offer_Test", category = UIProductCategory.OFFER, bundleitems = [new UIItem()] } };
        Assert.True(stored.HasSetUpProduct(products));
        Assert.Equal(ControlSwitchExtension.OffersTab, products[0].tab);
        Assert.True(products[0].isTriggerOffer);
    }

    [Fact]
    public void A_recipe_without_store_hours_keeps_nothing_and_a_chosen_offer_closed_keeps_nothing()
    {
        // Levels 3 and 4 separate the two rows. The second row forces recipe 1, whose 5 hours
        // would normally keep a closed offer.
        Engine([Row(E.LEVEL_UNLOCK, times: 3, delay: 0.1f), Row(E.LEVEL_UNLOCK, times: 4, delay: 0.1f, force: 1)], Recipe(hours: 0), Recipe(hours: 5));
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 3);
        Seconds(0.3f);
        OpenOffer()!.Press(PopupButtonClick.CloseButtonClick);
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 4);
        Seconds(0.3f);
        var second = OpenOffer()!;
        // Selecting comes before the close, and that alone stops the offer from being kept,
        // despite its 5 hours in the store.
        second.OnButton_Select();
        second.Press(PopupButtonClick.CloseButtonClick);
        Assert.Empty(Progression.storeActivities.offers.offers);
    }

    [Fact]
    public void A_self_closed_popup_leaves_no_open_popup_behind_and_the_next_offer_shows()
    {
        var engine = Engine([Row(E.LEVEL_UNLOCK, times: 3, delay: 0.1f), Row(E.LEVEL_UNLOCK, times: 4, delay: 0.1f)], Recipe());
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 3);
        Seconds(0.3f);
        var popup = OpenOffer()!;
        popup.OnButton_Select();
        // After the second select the popup goes away without a Press, so the engine must clear
        // its reference by itself; a stale one could hold back the next offer.
        popup.OnButton_Select();
        Host.RunFrames(2);
        Assert.Null(engine.offerPopup);
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 4);
        Seconds(0.3f);
        // Level 4 opens a popup only if the first one no longer counts as open.
        Assert.NotNull(engine.offerPopup);
    }

    [Fact]
    public void Buying_by_name_without_a_store_screen_keeps_the_offer_for_the_store_and_pays_nothing()
    {
        Engine([Row(E.LEVEL_UNLOCK, times: 3, delay: 0.1f)], Recipe(hours: 1));
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 3);
        Seconds(0.3f);
        // No store component exists in this test, so the purchase cannot be routed. The offer is
        // stored for its full hour and the 500 gems stay.
        OpenOffer()!.Press(PopupButtonClick.CenterButtonClick);
        Host.RunFrames(1);
        Assert.Equal(3600, Assert.Single(Progression.storeActivities.offers.offers).durationSec);
        Assert.Equal(500, Player.Wallet.Gems);
        Assert.Null(OpenOffer());
    }

    [Fact]
    public void Buying_by_name_with_the_store_screen_live_pays_through_the_stores_routing_and_keeps_nothing()
    {
        var store = new Engine.GameObject("Store").AddComponent<UIStoreController>();
        // The live store must list the product, because the purchase finds it there by name.
        store.products = [Offer];
        Engine([Row(E.LEVEL_UNLOCK, times: 3, delay: 0.1f)], Recipe(hours: 1));
        OffersController.TriggerEvent(E.LEVEL_UNLOCK, 3);
        Seconds(0.3f);
        OpenOffer()!.Press(PopupButtonClick.CenterButtonClick);
        Host.RunFrames(2);
        // The price of 120 gems is taken from 500. A bought offer is not stored, even though the
        // recipe allows an hour.
        Assert.Equal(500 - 120, Player.Wallet.Gems);
        Assert.Empty(Progression.storeActivities.offers.offers);
    }

    [Theory]
    [InlineData(-1, 5f, 1)]   // the first enabled recipe in the band that the validator accepts
    [InlineData(0, 5f, 0)]    // forced: the disabled first recipe, its band holding the spend
    [InlineData(0, 50f, -1)]  // forced, outside its band: none
    [InlineData(7, 50f, 2)]   // an index past the table chooses freely
    public void Recipes_are_chosen_by_the_forced_index_or_the_spenders_band(int index, float spent, int expected)
    {
        // The bands are up to 10 for the first two and 20 to 100 for the third, with the first
        // disabled. A spend of 50 forced to recipe 0 gives an empty result instead of falling back
        // to the third.
        var recipes = new[] { Recipe(enabled: false, max: 10), Recipe(max: 10), Recipe(min: 20, max: 100) };
        var engine = Engine([], recipes);
        Progression.storeActivities.dollarSpent = spent;
        var chosen = engine.GetControlSwitches(index);
        Assert.Equal(expected < 0 ? [] : [recipes[expected]], chosen);
    }

    [Fact]
    public void A_stored_offer_with_forty_seconds_left_is_gone_after_sixty_seconds_away()
    {
        // Sixty seconds away uses up the first offer, and the second is left with 400 - 60 = 340.
        Progression.storeActivities.offers.Add(new QOROffer { durationSec = 40, switchHash = 1 });
        Progression.storeActivities.offers.Add(new QOROffer { durationSec = 400, switchHash = 2 });
        // The close time is packed with the offers; it is the point from which the time away is
        // measured after loading.
        Progression.PlayActivities.lastCloseTime = GameManager.TimeInSeconds;
        var saved = Progression.Pack();
        Clock.Advance(60);
        // A fresh object is loaded from the saved data, so nothing can survive through the old
        // instance.
        GameManager.ProgressionData = new PlayerProgressionData();
        GameManager.ProgressionData.Load(saved);
        Engine([], Recipe());
        Assert.Equal([(2, 340L)], GameManager.ProgressionData.storeActivities.offers.offers.Select(o => (o.switchHash, o.durationSec)));
    }

    [Fact]
    public void The_engine_step_counts_locks_and_offers_down_drops_what_ran_out_and_records_the_close()
    {
        // With one pass per cycle and no interval, the first raise ends the cycle and locks for
        // 0.01 hours, which is 36 seconds.
        var row = Row(E.STORE_VISIT, repeat: 1, interval: 0, during: 0.01f);
        Engine([row], Recipe());
        OffersController.SetAMS(1, 1, 1);
        OffersController.TriggerEvent(E.STORE_VISIT, false, true, 1);
        Progression.storeActivities.offers.Add(new QOROffer { durationSec = 20, switchHash = 3 });
        Assert.Equal(36, LimiterOf(row).lockedDuration);
        // The first step takes the lock from 36 to 6 and already outlasts the offer's 20 seconds;
        // the second runs the lock out.
        OffersController.UpdateOffers(30);
        Assert.Equal(6, LimiterOf(row).lockedDuration);
        OffersController.UpdateOffers(30);
        // The end of a cycle's lock removes the limiter entirely, whereas the end of an interval's
        // lock inside a cycle only resets its count.
        Assert.Empty(Progression.PlayActivities.triggerLimiters.limiters);
        Assert.Empty(Progression.storeActivities.offers.offers);
        // Each step also notes the present as the close time, so the time away can be measured
        // even if the run ends without a proper shutdown.
        Assert.Equal(GameManager.TimeInSeconds, Progression.PlayActivities.lastCloseTime);
    }

    [Fact]
    public void At_start_limiters_of_rows_that_changed_are_removed()
    {
        var row = Row(E.STORE_VISIT, times: 3);
        var engine = OffersController.Ensure();
        engine.Begin();
        Progression.PlayActivities.triggerLimiters.Add(new Limiter(row.hash).SetFrequencyAndLimit(3, 1));
        // No row has this hash, which is what a limiter looks like once its row has been edited.
        Progression.PlayActivities.triggerLimiters.Add(new Limiter(12345).SetFrequencyAndLimit(3, 1));
        // The rows are replaced after Begin has loaded the built-in tables, and RemoveStale is
        // then called directly to judge the limiters against this one row.
        engine.triggers = [row];
        engine.RemoveStale();
        Assert.Equal([row.hash], Progression.PlayActivities.triggerLimiters.limiters.Select(l => l.hashID));
    }

    [Fact]
    public void The_hash_of_a_fixed_row_is_pinned_since_saves_refer_to_it()
    {
        var row = new OfferTrigger
        {
            TriggerEvent = E.ANY_MODE_LOSS, NumberOfTimes = 3, NumberofDays = 0, RepeatLimit = 2, ForceSwitchIndex = -1, IntervalHours = 1.5f,
            DuringHours = 24, PopupAfterSeconds = 2, Enabled = true, Description = "loss", AMS = "[A=2,M=3,S=1]",
        };
        Assert.Equal(GoldenRowHash, row.hash);
        // Parses the text into the three numbers; the hash is taken beforehand and does not need
        // them.
        row.ReadAMS();
        Assert.Equal((2, 3, 1), (row.Adventure, row.Mission, row.Scenario));
        // Leaves out NumberofDays and ForceSwitchIndex, and the hash must still be the same, so a
        // row that omits them keeps its limiter.
        Assert.Equal(GoldenRowHash, new OfferTrigger { TriggerEvent = E.ANY_MODE_LOSS, NumberOfTimes = 3, RepeatLimit = 2, IntervalHours = 1.5f,
            DuringHours = 24, PopupAfterSeconds = 2, Enabled = true, Description = "loss", AMS = "[A=2,M=3,S=1]" }.hash);
    }

    /// <summary>
    /// Changing how the hash is computed, or which fields enter it, breaks this value. Limiters in
    /// existing saves would then match no row and be removed as stale at the next start.
    /// </summary>
    const int GoldenRowHash = -1682517775;

    /// <summary>
    /// With equal set, scenario 2 fails a filter of 1; without it, 3, 3, 2 passes 2, 3, 1 because
    /// no number is lower. The mission filter of 2 rejects mission 1 even in the looser mode.
    /// </summary>
    [Theory]
    [InlineData("[A=2,M=3,S=1]", 2, 3, 1, true, true)]
    [InlineData("[A=2,M=3,S=1]", 2, 3, 2, true, false)]
    [InlineData("[A=2,M=3,S=1]", 3, 3, 2, false, true)]
    [InlineData("[M=2]", 1, 1, 1, false, false)]
    [InlineData("", 1, 1, 1, true, true)]
    public void The_adventure_filter_compares_equal_or_at_least(string ams, int a, int m, int s, bool equal, bool matches)
    {
        var row = new OfferTrigger { AMS = ams };
        row.ReadAMS();
        Assert.Equal(matches, row.MatchesAMS(a, m, s, equal));
    }
}
