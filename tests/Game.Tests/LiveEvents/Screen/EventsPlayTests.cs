/*
 * Drives the events screen through whole plays: paying or continuing at the entry, choosing a
 * fighter, starting the fight, and presenting the result once the menu is loaded again. Most cases
 * add an event, bring the screen to INFO with Entered, call the button handlers directly and let
 * time pass with Seconds before checking. What must outlast the fight is a snapshot in static
 * fields of PanelMenuEvents: event id, state, index, score and fighter. The presentation cases
 * write that snapshot themselves, reload the menu and enable the screen, in that order, because
 * the screen takes up the presentation from it. Since hooks and snapshot are static, Dispose
 * clears the fight handlers after each case.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.LiveEvents.Screen;

/// <summary>
/// Playing an event from the events screen: the fee at the entry, each mode's road to the fight, and the
/// presentation of the fight's progress when the menu comes back.
/// </summary>
[Trait("Category", "EventsPlay")]
public sealed class EventsPlayTests : EventsScreenFixture
{
    /// <summary>
    /// The player needs at least one owned character, because the squad case picks the first of
    /// GetAllCharacters. The fight hooks are installed here so that a loss or a quit reaches the
    /// event's run.
    /// </summary>
    public EventsPlayTests()
    {
        Player.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        PanelMenuEvents.LoginCreated = static () => true;
        PanelMenuEvents.InstallFightHooks();
    }

    /// <summary>
    /// These handlers are static and would otherwise still be set when the next test class runs.
    /// The base teardown comes last.
    /// </summary>
    public override void Dispose()
    {
        PanelGamePause.ResetForTests();
        PanelGameDeath.OnPitrunLost = null;
        PanelGameResults.SetEventsProgressState = null;
        base.Dispose();
    }

    /// <summary>The event open to any fighter.</summary>
    static EventData Free(EventData e)
    {
        // Without eligibility data the event has no requirements that could turn the player's
        // fighters away. The same object is changed and returned, so the call can wrap Add.
        e.eligibilityData = null;
        return e;
    }

    /// <summary>The screen on INFO for the event, as after the info panel's Enter.</summary>
    PanelMenuEvents Entered(EventData e)
    {
        // The second gives the change of state time to finish. Checking INFO here makes a failed
        // entry show up in this helper rather than in a later, unrelated check.
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1f);
        Assert.Equal(eEventsState.INFO, Screen.State);
        return Screen;
    }

    [Theory]
    // cost, taps on the entry button, gold debited
    [InlineData(0, 2, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 2, 1)]
    public void The_fee_is_debited_once_however_often_entry_is_tapped_and_a_free_event_never_debits(int cost, int taps, int debited)
    {
        var e = Free(Add("event"));
        e.modeData!.cost = cost;
        e.modeData.costType = Qorvanguard.Game.Rules.eCurrency.Gold;
        var debits = new List<string?>();
        // Only negative changes are gathered, so gold coming in cannot be mistaken for a second
        // debit.
        UIManager.OnSoftCurrencyChangeEvent += (_, change, _) => { if (change < 0) debits.Add("gold " + change); };
        Entered(e);
        long before = Player.Wallet.Gold;
        // The taps follow each other with no frame between them, so the second arrives before the
        // first has had any time to play out. With a cost of 1 and two taps, one gold must leave
        // the wallet.
        for (int i = 0; i < taps; i++) Screen.OnButton_Entry();
        Seconds(1f);
        Assert.Equal(before - debited, Player.Wallet.Gold);
        Assert.Equal(debited, debits.Count);
        Assert.Equal(eEventsState.SQUAD, Screen.State);
        // A free entry is marked as paid as well, but only an entry that cost something sets
        // continueOption.
        Assert.Equal(cost >= 1, Screen.continueOption);
        Assert.True(e.IsPaidOnce);
        // The mission is the event's: made from its seed, tagged with its league.
        Assert.Equal(e.LeagueId, GameManager.PersistentData.MissionSeeded!.tag);
        Assert.Equal(e.league!.name, GameManager.PersistentData.MissionSeeded.Name);
    }

    [Fact]
    public void Back_from_a_fighters_details_in_the_events_squad_picker_returns_to_that_picker_and_then_to_INFO()
    {
        var e = Free(Add("event"));
        e.modeData!.cost = 0;
        Entered(e);
        Screen.OnButton_Entry();
        Seconds(1f);
        var squad = (Qorvanguard.Game.Ui.Squad.PanelMenuSquad)ui[UIPanelId.MenuSquad]!;
        Assert.Equal(Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState.EVENT, squad.State);
        // The title's text serves as a probe: it is in the draw list exactly while the picker is
        // on show, which tells the picker from the details whatever the state fields say.
        var fight = squad.eventPanel!.labelScenario!.Text;
        Assert.Contains(fight, Host.DrawList.Texts());
        squad.State = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState.INFO;
        Seconds(1f);
        // The details stand alone: the picker's fight title and its dots left with the picker.
        Assert.DoesNotContain(fight, Host.DrawList.Texts());
        Assert.DoesNotContain(Enumerable.Range(0, Host.DrawList.Count), i => Host.DrawList[i].Path?.Contains("/Event/Dots/", StringComparison.Ordinal) == true);
        // One back step undoes one level: from the details to the picker first, with the events
        // screen staying in SQUAD, and only the next one leaves the picker for INFO.
        PanelMenuEvents.RaiseEventsBack();
        Seconds(1f);
        Assert.Equal((eEventsState.SQUAD, Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState.EVENT), (Screen.State, squad.State));
        Assert.Contains(fight, Host.DrawList.Texts());
        PanelMenuEvents.RaiseEventsBack();
        Seconds(1f);
        Assert.Equal(eEventsState.INFO, Screen.State);
    }

    [Fact]
    public void A_refused_fee_leaves_INFO_with_the_overlay_down_and_nothing_paid()
    {
        var e = Add("event");
        e.modeData!.cost = 5000;
        Entered(e);
        Screen.OnButton_Entry();
        Seconds(0.5f);
        // All three must be at rest: the state has not moved on, the loading flag is down again,
        // and continueOption, which a paid entry sets, is still false.
        Assert.Equal((eEventsState.INFO, false, false), (Screen.State, Screen.StateLoading, Screen.continueOption));
        Assert.False(e.IsPaidOnce);
    }

    // The debit's answer may come when the fight road cannot go on (the network gone for a moment): the fee the
    // server took is written to the event's entry all the same, or the next start would ask for it again.
    [Theory]
    [InlineData("event")]
    [InlineData("pitrun")]
    public void A_fee_the_server_took_is_written_to_the_events_entry_even_when_the_road_stops(string kind)
    {
        var e = Free(Add(kind));
        e.modeData!.cost = 10;
        e.modeData.costType = Qorvanguard.Game.Rules.eCurrency.Gold;
        Entered(e);
        var written = new List<string>();
        // The static writer hook catches the text meant for the event's entry and filters by
        // league id, so writes for other events do not count. It is cleared in the finally block
        // even if the call throws.
        EventData.EntryWriter = (id, entry) => { if (id == e.LeagueId) written.Add(entry); };
        try
        {
            // The network is cut before the debit's answer is delivered by hand, so the road to
            // the fight stops while the fee is already taken.
            PanelMenuEvents.NetworkAvailable = static () => false;
            Screen.OnWalletDebitSuccess(true);
        }
        finally { EventData.EntryWriter = null; }
        Assert.NotEmpty(written);
        // The last write is the one that stands. An entry is text parted by "~", and its second
        // part is the JSON state.
        var state = (Dictionary<string, object?>)MiniJson.Deserialize(written[^1].Split('~')[1])!;
        // A pit run keeps its paid mark as the seventh value of its "data" text, the other modes under "paid".
        string paid = kind == "pitrun" ? ((string)state["data"]!).Split('^')[6] : Convert.ToString(state["paid"], System.Globalization.CultureInfo.InvariantCulture)!;
        Assert.Equal((true, "1"), (kind == "pitrun" ? e.pitRunProgression!.IsPaid : e.IsPaidOnce, paid));
    }

    [Fact]
    public void The_squad_choice_spends_energy_and_starts_one_fight_two_seconds_later_on_the_events_seed()
    {
        var e = Free(Add("event"));
        e.modeData!.cost = 0;
        Entered(e);
        Screen.OnButton_Entry();
        Seconds(1f);
        var owned = Player.GetAllCharacters[0];
        int energy = owned.Energy;
        // The energy cost is read from the seeded mission's first scenario and must equal the
        // minimum that the balance data gives for event mode.
        int cost = GameManager.PersistentData.MissionSeeded!.GetScenario(0)!.Energy;
        Assert.Equal(BalanceData.Calculations!.GetMinimumEnergyRequired(eGameMode.EVENT), cost);
        e.score = 40;
        // The squad picker answers twice: one fight starts.
        Screen.OnSquadSelect(owned.CharID);
        Seconds(0.5f);
        Screen.OnSquadSelect(owned.CharID);
        Assert.True(Screen.StateEnergy);
        // Nothing has started 1.9 seconds after the second answer, which is 2.4 after the first,
        // and one fight has started at 2.1. The two seconds therefore do not run from the first
        // answer.
        Seconds(1.9f);
        Assert.Equal(0, Screen.FightsStarted);
        Seconds(0.2f);
        Assert.Equal(1, Screen.FightsStarted);
        // The cost is taken once although the picker answered twice, and energy stops at zero when
        // the cost is higher than what is left.
        Assert.Equal(Math.Max(0, energy - cost), owned.Energy);
        // The snapshot holds the score from before the fight, the 40 set above. The count-up after
        // the fight starts from it, so it must be taken before the score changes.
        Assert.Equal((eEventsState.INFO, 40.0), (PanelMenuEvents.ProgressState, PanelMenuEvents.progressScoreInit));
        Assert.Equal((eGameMode.EVENT, owned.CharID), (GameManager.PersistentData.CurrentGameMode, GameManager.PersistentData.CurrentCharacter));
    }

    [Fact]
    public void Leaving_the_squad_picker_goes_HOME()
    {
        var e = Free(Add("event"));
        e.modeData!.cost = 0;
        Entered(e);
        Screen.OnButton_Entry();
        Seconds(1f);
        // None is the picker's answer for leaving without a choice. It must neither spend anything
        // nor start a fight, and it leads past INFO to HOME.
        Screen.OnSquadSelect(ePlayerCharacter.None);
        Seconds(1f);
        Assert.Equal(eEventsState.HOME, Screen.State);
        Assert.Equal(0, Screen.FightsStarted);
    }

    /// <summary>
    /// A bounty score of -1 marks the rows that use an ordinary event. With three scenarios the
    /// valid indexes are 0 to 2, so 7 becomes 2 and -3 becomes 0. In the bounty rows the current
    /// scenario is 0, so their results of 2 and 1 can only come from the scores 9 and 1.
    /// </summary>
    [Theory]
    // current scenario, bounty score, scenarios in the mission: the index the fight opens on
    [InlineData(2, -1, 3, 2)]
    [InlineData(7, -1, 3, 2)]
    [InlineData(-3, -1, 3, 0)]
    [InlineData(0, 9, 3, 2)]
    [InlineData(0, 1, 3, 1)]
    public void The_scenario_index_stays_within_the_seeded_mission(int current, int bountyScore, int scenarios, int expected)
    {
        var e = Add(bountyScore >= 0 ? "bounty" : "event");
        if (bountyScore >= 0)
        {
            e.score = bountyScore;
            // A progress bounty counts its won fights as the scenario.
            Assert.True(e.IsProgressBased && e.IsEventCollectionBased);
        }
        Entered(e);
        // The mission is generated anew after the screen has been entered, so that its length is
        // the row's and not that of the event's own mission.
        GameManager.PersistentData.MissionSeeded!.Generate(MissionSeedData.Generate(scenarios));
        GameManager.PersistentData.CurrentScenario = current;
        Assert.Equal(expected, PanelMenuEvents.GetScenarioIndex());
    }

    /// <summary>The screen's character picker; a confirm goes through its static event as a card's confirm does.</summary>
    PanelMenuEventsCharacterSelect InstallPicker()
    {
        // Loads the menu only if none is there yet, so it can be called before Entered and the
        // picker it returns is the one the screen then opens.
        if (ui is null) LoadMenu();
        return Screen.PanelPopupSelect!;
    }

    /// <summary>
    /// The index counts from 0 over the cards on show, in the order the picker displays them.
    /// </summary>
    static void Pick(int index) => PanelMenuEventsCharacterSelect.RaiseCharacterSelect(index);

    [Fact]
    public void A_pit_run_draws_three_goes_on_at_its_fight_without_the_squad_picker_and_two_losses_pay_its_chest()
    {
        var e = Add("pitrun");
        e.modeData!.cost = 0;
        var picker = InstallPicker();
        Entered(e);
        var run = e.pitRunProgression!;
        Assert.True(run.IsValid);
        Assert.Equal(3, run.characterDataList!.Count);
        Assert.Equal(e.LeagueId, GameManager.PersistentData.MissionSeeded!.tag);
        // Continue with no fee pays the run and opens the picker of its three characters.
        Screen.OnButton_Continue();
        Seconds(0.5f);
        Assert.True(run.IsPaid);
        Assert.True(picker.IsOpen);
        Assert.Same(e, picker.EventData);
        Assert.Equal(run.characterDataList.Select(c => c.charID), picker.Cards.Take(picker.Shown).Select(c => c.Character));
        Pick(1);
        Seconds(0.5f);
        Assert.Equal(run.characterDataList[1].charID, run.selectedCharacterData!.charID);
        Assert.True(Screen.continueOption);

        // One fight won: the next entry starts fight 1 straight away with the run's character.
        run.fight = 1;
        Screen.OnButton_Continue();
        Seconds(0.5f);
        Assert.Equal(eEventsState.INFO, Screen.State);
        // Half a second is enough here, while a fight chosen through the squad picker waits two
        // seconds.
        Assert.Equal(1, Screen.FightsStarted);
        var p = GameManager.PersistentData;
        Assert.Equal((eGameMode.PITRUN, 1, run.selectedCharacterData.charID), (p.CurrentGameMode, p.CurrentScenario, p.CurrentCharacter));
        Assert.Equal((1, run.selectedCharacterData.charID), (PanelMenuEvents.progressIndexInit, PanelMenuEvents.progressChar));
        // The level handed to the fight is never below 1, even if the drawn character's is.
        Assert.Equal(Math.Max(1, run.selectedCharacterData.level), Game.Combat.ObjectManager.PitRunLevel);

        // Lost once: the run goes on; lost again (the pause screen's quit this time): the run ends and its chest is paid.
        Manager.SelectEvent(e, null);
        // The chest's type and count are noted before the losses, so the last check holds whatever
        // the run does with its reward when it ends.
        int chests = GameManager.ChestManager!.GetChestCount(run.accumulatedReward!.ChestType);
        var chest = run.accumulatedReward.ChestType;
        PanelGameDeath.OnPitrunLost!();
        Assert.Equal(1, run.FightLost);
        Assert.True(run.IsCharacterValid);
        var pause = new GameObject("pause").AddComponent<PanelGamePause>();
        // Quitting from the pause screen counts as a loss like a death does. It is the second one,
        // so it ends the run and adds one chest.
        pause.QuitConfirmed();
        Assert.False(run.IsCharacterValid);
        Assert.Equal(chests + 1, GameManager.ChestManager.GetChestCount(chest));
    }

    [Fact]
    public void A_pit_run_without_requirements_does_not_show_those_of_the_event_seen_before()
    {
        var ladder = Add("event");
        Assert.False(ladder.eligibilityData is null || ladder.eligibilityData.IsEmpty);
        Entered(ladder);
        Assert.True(Screen.widgetReq!.ActiveSelf);
        var pit = Free(Add("pitrun"));
        // The pit run is entered straight from the other event's INFO, on the same screen object.
        // The requirements widget is still showing at that point and has to be hidden actively.
        Screen.OnEventEnter(pit);
        Seconds(1f);
        Assert.False(Screen.widgetReq.ActiveSelf);
    }

    [Fact]
    public void A_new_pit_run_offers_its_paid_entry_and_once_paid_continues_without_paying_again()
    {
        var e = Add("pitrun");
        e.modeData!.cost = 10;
        e.modeData.costType = Qorvanguard.Game.Rules.eCurrency.Gems;
        var picker = InstallPicker();
        Entered(e);
        var run = e.pitRunProgression!;
        // Without a button here a player could never start a run.
        Assert.True(Screen.buttonEntry!.ActiveSelf);
        Assert.False(Screen.buttonContinue!.ActiveSelf);
        long gems = Player.Wallet.Gems;
        Screen.OnButton_Entry();
        Seconds(1f);
        Assert.Equal(gems - 10, Player.Wallet.Gems);
        Assert.True(run.IsPaid);
        Assert.True(picker.IsOpen);

        // Left before a fighter is chosen: back in INFO the paid run continues, and its entry costs nothing more.
        picker.DisableSelect();
        // Clearing continueOption and loading the buttons again shows that the offer to continue
        // follows from the run's own paid mark, not from the screen's flag.
        Screen.continueOption = false;
        Screen.LoadPitrunButtons(e);
        Assert.False(Screen.buttonEntry.ActiveSelf);
        Assert.True(Screen.buttonContinue.ActiveSelf);
        // The entry handler is called although its button is hidden: the handler itself must see
        // that the run is paid and leave the gems alone.
        Screen.OnButton_Entry();
        Seconds(1f);
        Assert.Equal(gems - 10, Player.Wallet.Gems);
        Assert.True(picker.IsOpen);
    }

    [Fact]
    public void A_bounty_opens_its_picker_with_one_reward_per_variant_and_the_choice_is_the_variant_shown()
    {
        var e = Add("bounty");
        var picker = InstallPicker();
        Entered(e);
        Seconds(0.6f);
        Assert.True(picker.IsOpen);
        // Copied to a list before the choice, so that later checks compare with the very variants
        // that were on offer.
        var shown = e.SelectedEventDataCollectionList!.ToList();
        Assert.Equal(3, shown.Count);
        Assert.Equal(3, picker.Shown);
        Assert.Equal(shown.Select(v => v.charID), picker.Cards.Take(3).Select(c => c.Character));
        // Opening the picker pays nothing yet, and the summary stays hidden until a variant has
        // been chosen.
        Assert.False(e.IsPaidOnce);
        Assert.False(Shown("Info/SummaryTab/Summary"));
        Pick(2);
        Seconds(0.5f);
        Assert.Same(shown[2], e.SelectedEventDataCollection);
        Assert.False(Screen.StateLoading);
        Assert.True(Shown("Info/SummaryTab/Summary"));
        // An index past the end means the last variant shown.
        Screen.OnBountySelect(9);
        Seconds(0.5f);
        Assert.Same(shown[2], e.SelectedEventDataCollection);
    }

    [Fact]
    public void A_completed_bounty_reopens_its_picker_instead_of_starting()
    {
        var e = Free(Add("bounty"));
        var picker = InstallPicker();
        Entered(e);
        Seconds(0.6f);
        Pick(0);
        Seconds(0.5f);
        Assert.False(picker.IsOpen);
        // The completed mark sits on the chosen variant, not on the event. Entry finds it and asks
        // for another variant, so no fight starts and the state stays INFO.
        e.SelectedEventDataCollection!.bIsCompleted = true;
        Screen.OnButton_Entry();
        Seconds(0.6f);
        Assert.True(picker.IsOpen);
        Assert.Equal(eEventsState.INFO, Screen.State);
        Assert.Equal(0, Screen.FightsStarted);
    }

    [Fact]
    public void A_faction_event_takes_a_side_as_name_and_level_and_fights_with_its_character()
    {
        var e = Add("allegiance");
        // The sides are separated by semicolons, each as a character's name, a comma and a level.
        // The picker shows one card per side in this order, so index 1 is "Hathra,7".
        e.missionGroups = "Brannoc,5;Hathra,7";
        e.modeData!.cost = 0;
        var picker = InstallPicker();
        Entered(e);
        Seconds(0.6f);
        Assert.True(picker.IsOpen);
        Assert.Equal([ePlayerCharacter.Brannoc, ePlayerCharacter.Hathra], picker.Cards.Take(picker.Shown).Select(c => c.Character));
        Pick(1);
        Seconds(0.5f);
        Assert.Equal("Hathra,7", e.selectedGroup);
        // The conversion also works the other way: a character and its level give the same text
        // that was stored as the chosen side.
        Assert.Equal("Hathra,7", PanelMenuEvents.GetAllegianceGroup(new CharacterData(ePlayerCharacter.Hathra, 7, 0)));
        Screen.OnButton_Entry();
        Seconds(0.5f);
        Assert.Equal(1, Screen.FightsStarted);
        // The snapshot records level 1 for the fighter and not the 7 of the side; the 7 reaches
        // the fight inside the group text.
        Assert.Equal((ePlayerCharacter.Hathra, 1), (PanelMenuEvents.progressChar, PanelMenuEvents.progressCharLevel));
        Assert.Equal("Hathra,7", Game.Combat.ObjectManager.EventSelectedGroup);
    }

    [Fact]
    public void The_alliance_question_lifts_the_info_panels_blocker_when_it_closes()
    {
        var e = Add("alliance_event");
        // With no clan, entering an alliance event brings up the question. The blocker is raised
        // by hand beforehand, in the place of the one the info panel puts up.
        PanelMenuEvents.HasClan = static () => false;
        OpenEvents();
        ui.ShowBlocker();
        Screen.OnEventEnter(e);
        Assert.Equal(PanelMenuEvents.YesNoTag, PopupManager.Current!.CallbackTag);
        Assert.True(ui[UIPanelId.Blocker]!.Active);
        // The answer must lower the blocker too, or the menu would stay covered after the popup
        // has gone.
        PopupManager.Current.Press(PopupButtonClick.RightButtonClick);
        Host.RunFrames(5);
        Assert.False(ui[UIPanelId.Blocker]!.Active);
    }

    // ---- the presentation after a fight ----

    /// <summary>The menu reloaded after a won fight of the event, its snapshot taken at 40, the board answered.</summary>
    void ReturnFromFight(EventData e, double before, double after, bool boardAnswers = true)
    {
        Manager.SelectEvent(e, null);
        // The snapshot is written before the menu is loaded and the screen enabled, because
        // enabling is what puts the screen into its progress state. The new score goes on the
        // event itself; the old one is kept only in the snapshot.
        PanelMenuEvents._eventID = e.LeagueId!;
        PanelMenuEvents.ProgressState = eEventsState.SQUAD;
        PanelMenuEvents.progressIndexInit = 0;
        PanelMenuEvents.progressScoreInit = before;
        e.score = after;
        LoadMenu();
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        Screen.Enable(true);
        Host.RunFrames(2, Dt);
        Assert.True(Screen.StateProgress);
        // The presentation needs both the leaderboard's answer and the progress event. Without the
        // answer it keeps waiting, which the timeout case uses.
        if (boardAnswers) Screen.LeaderboardAnswered(true, false);
        PanelMenuEvents.RaiseEventsProgress();
    }

    /// <summary>
    /// The speed is the final score divided by 1.5, per second. From 40 to 100 that is 60 / 66.7 =
    /// 0.9 seconds; from 40 to 350 it is 310 / 233.3, about 1.3. A score of 900 is shown only up to
    /// 600, which takes 600 / 600 = 1 second. Reaching 100 exactly already crosses the first
    /// milestone, while 90 crosses none.
    /// </summary>
    [Theory]
    // score before and after the fight, seconds the count-up takes, last score shown, milestones crossed
    [InlineData(40, 100, 0.9, 100, 1)]
    [InlineData(40, 350, 1.3, 350, 2)]
    [InlineData(0, 900, 1.0, 600, 3)]
    [InlineData(40, 90, 0.83, 90, 0)]
    public void The_count_up_runs_at_the_score_over_1_5_per_second_and_gathers_crossed_milestones_on_one_screen(double before, double after, double seconds, float last, int crossed)
    {
        var e = Free(Add("event"));
        ReturnFromFight(e, before, after);
        Seconds(0.5f);
        double? began = null, ended = null;
        for (int i = 0; i < 120 && ended is null; i++)
        {
            Host.RunFrames(1, Dt);
            // The first changed value is seen at the end of a frame that already counted, so the
            // start lies one frame earlier. The limit of 120 frames ends the loop if the count
            // never arrives.
            if (began is null && Screen.DisplayedScore > before) began = Time.UnscaledTime - Dt;
            if (Screen.DisplayedScore >= last) ended = Time.UnscaledTime;
        }
        Assert.Equal(last, Screen.DisplayedScore);
        Assert.InRange(ended!.Value - began!.Value, seconds - 0.07, seconds + 0.07);
        Seconds(1.5f);
        var reward = (PanelMenuReward)ui[UIPanelId.MenuReward]!;
        Assert.Equal(crossed > 0 ? 1 : 0, Screen.ProgressRewardScreens);
        Assert.Equal(crossed > 0, reward.Presenting);
        // With rewards on show the progress state lasts until their screen is closed; with no
        // milestone crossed it has ended by itself.
        Assert.Equal(crossed > 0, Screen.StateProgress);
        if (crossed > 0)
        {
            // One screen with the chests of every milestone crossed, in ladder order; its end finishes the presentation.
            var chests = reward.Groups.SelectMany(g => g.rewards!).Where(r => r.Type == eRewardType.CHEST).Select(r => (eChestType)r.Subtype);
            Assert.Equal(new[] { eChestType.SILVER_EVENT_CHEST, eChestType.GOLD_EVENT_CHEST, eChestType.PLATINUM_EVENT_CHEST }.Take(crossed), chests);
            reward.Disable(true);
            Screen.OnEventsProgressComplete();
        }
        Assert.False(Screen.StateProgress);
        Assert.False(ui[UIPanelId.Blocker]!.Active);
        // The run goes on: the next entry costs nothing.
        Assert.True(Screen.continueOption);
        long gold = Player.Wallet.Gold;
        Screen.OnButton_Entry();
        Seconds(1f);
        Assert.Equal(gold, Player.Wallet.Gold);
        Assert.Equal(eEventsState.SQUAD, Screen.State);
    }

    [Fact]
    public void Without_a_board_answer_the_presentation_ends_after_five_seconds()
    {
        var e = Add("event");
        ReturnFromFight(e, 40, 100, boardAnswers: false);
        double start = Time.RealtimeSinceStartupAsDouble;
        // The checks at 4.8 and 5.2 seconds enclose the five-second limit.
        Seconds(4.8f);
        Assert.True(Screen.StateProgress);
        Seconds(0.4f);
        Assert.False(Screen.StateProgress);
        Assert.InRange(Time.RealtimeSinceStartupAsDouble - start, 4.9, 5.3);
        Assert.False(ui[UIPanelId.Blocker]!.Active);
        // Going from 40 to 100 crosses a milestone, yet no reward screen opens when the board has
        // not answered.
        Assert.Equal(0, Screen.ProgressRewardScreens);
    }

    [Theory]
    // a ladder: no (the rewards removed), or a snapshot index past its end
    [InlineData(false, 0)]
    [InlineData(true, 5)]
    public void With_no_ladder_or_a_snapshot_past_it_the_presentation_ends_at_once(bool ladder, int index)
    {
        var e = Add("event");
        if (!ladder) e.progressRewards = null;
        ReturnFromFight(e, 40, 100);
        // The helper has already set the index to 0 and raised the event once, so the row's index
        // is written afterwards and the event raised again to make the screen read it.
        PanelMenuEvents.progressIndexInit = index;
        PanelMenuEvents.RaiseEventsProgress();
        Host.RunFrames(2, Dt);
        Assert.False(Screen.StateProgress);
        Assert.Equal(0, Screen.ProgressRewardScreens);
    }

    [Fact]
    public void A_pit_run_fight_not_won_ends_the_presentation_at_once()
    {
        var e = Add("pitrun");
        Manager.SelectEvent(e, null);
        // The character list is fetched before the run is read. A missing list throws, so a failed
        // setup cannot pass for a presentation that ended early.
        var run = PanelMenuEvents.GetPitRunCharacterList(e) is { } list ? e.pitRunProgression! : throw new InvalidOperationException("no run");
        run.SelectCharacter(list[0]);
        PanelMenuEvents._eventID = e.LeagueId!;
        PanelMenuEvents.ProgressState = eEventsState.INFO;
        // The snapshot's index equals the run's present fight number, meaning the fight did not
        // advance the run. That is how the screen can tell it was not won.
        PanelMenuEvents.progressIndexInit = run.fight;
        LoadMenu();
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        Screen.Enable(true);
        Host.RunFrames(2, Dt);
        Screen.LeaderboardAnswered(true, false);
        PanelMenuEvents.RaiseEventsProgress();
        Host.RunFrames(2, Dt);
        Assert.False(Screen.StateProgress);
        Assert.Equal(eEventsState.INFO, Screen.State);
    }

    [Fact]
    public void An_ended_pit_runs_presentation_shows_its_last_fighter_its_rewards_and_the_run_chest_they_fly_into()
    {
        var e = Add("pitrun");
        Manager.SelectEvent(e, null);
        var list = PanelMenuEvents.GetPitRunCharacterList(e)!;
        var run = e.pitRunProgression!;
        run.SelectCharacter(list[1]);
        var fighter = list[1].charID;
        run.UpdateProgress(e.generalRewards);
        PanelMenuEvents.progressChar = fighter;
        // The level in the snapshot is checked against the fighter on show below, so the summary
        // must draw from the snapshot.
        PanelMenuEvents.progressCharLevel = 3;
        // Noted before the losses, since the run's own state may change once it ends.
        int lostAt = run.fight;
        // Reports losses until the run is over, with five as a bound so that a run that never ends
        // fails the next check instead of looping forever.
        for (int i = 0; i < 5 && run.IsCharacterValid; i++) PanelGameDeath.OnPitrunLost!();
        Assert.False(run.IsCharacterValid);
        // Once a run has ended, its reward may have moved to prevAccumulatedReward; the current
        // one is used only if nothing is there.
        var chest = (run.prevAccumulatedReward ?? run.accumulatedReward)!.ChestType;
        PanelMenuEvents._eventID = e.LeagueId!;
        PanelMenuEvents.ProgressState = eEventsState.INFO;
        PanelMenuEvents.progressIndexInit = lostAt;
        LoadMenu();
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        Screen.Enable(true);
        Host.RunFrames(2, Dt);

        // These checks look at the summary before the progress event is raised, so the ended run
        // has to be on show as soon as the screen is enabled.
        Assert.True(Screen.StateProgress);
        Assert.True(Screen.objPitrunCharacter!.ActiveInHierarchy);
        Assert.Equal((fighter, 3), (Screen.pitrunCharacter!.Character, Screen.pitrunCharacter.Level));
        Assert.True(Screen.objPitrunRewards!.ActiveInHierarchy);
        Assert.Contains(Screen.pitrunRewardObjects, r => r.GameObject.ActiveInHierarchy && r.Reward != eRewardType.NONE);
        Assert.False(Screen.objPitrunMax!.ActiveSelf);
        Assert.False(Screen.objPitrunRewardsNext!.ActiveSelf);
        Assert.True(Screen.objPitrunChest!.ActiveInHierarchy);
        Assert.Equal(ChestData.GetChestSprite(chest), Screen.spritePitrunChest!.SpriteName);

        // Once the chest has opened the summary is the run's start again: its maximum rewards, no chest.
        Screen.LeaderboardAnswered(true, false);
        PanelMenuEvents.RaiseEventsProgress();
        Seconds(3f);
        Assert.Equal(1, Screen.ProgressRewardScreens);
        // The chest stays visible while the reward screen is open and goes only when the
        // presentation is completed.
        Assert.True(Screen.objPitrunChest.ActiveInHierarchy);
        ((PanelMenuReward)ui[UIPanelId.MenuReward]!).Disable(true);
        Screen.OnEventsProgressComplete();
        Host.RunFrames(2, Dt);
        Assert.False(Screen.StateProgress);
        Assert.False(Screen.objPitrunChest.ActiveSelf);
        Assert.True(Screen.objPitrunMax.ActiveSelf);
        // The reward rows are the new run's: what its first fight adds.
        var next = e.pitRunProgression!.GetRewardsNext(e.generalRewards);
        Assert.NotEmpty(next);
        // Compares the visible rows by type, amount and order, so a row left over from the ended
        // run would fail here as well.
        Assert.Equal(next.Select(r => (r.Type, r.Count)), Screen.pitrunRewardNextObjects.Where(r => r.GameObject.ActiveSelf).Select(r => (r.Reward, r.Amount)));
    }

    [Fact]
    public void A_crossed_milestone_reported_twice_is_given_once()
    {
        var e = Add("event");
        OpenEvents();
        int before = GameManager.ChestManager!.GetChestCount(eChestType.SILVER_EVENT_CHEST);
        e.UpdateProgress(0, 150);
        var first = e.progressRewards![0];
        Assert.True(first.bRewarded);
        int after = GameManager.ChestManager.GetChestCount(eChestType.SILVER_EVENT_CHEST);
        Assert.Equal(before + 1, after);
        // The score is put back below the first milestone and the same progress reported again, so
        // the crossing happens a second time. The bRewarded mark keeps the chest from being given
        // twice.
        e.score = 50;
        e.UpdateProgress(0, 150);
        Assert.Equal(after, GameManager.ChestManager.GetChestCount(eChestType.SILVER_EVENT_CHEST));
    }

    [Fact]
    public void The_pause_screen_shows_the_events_milestone_during_its_fight()
    {
        var e = Add("event");
        Manager.SelectEvent(e, null);
        // The sources are installed before the panel is prepared, because preparing is when the
        // pause screen fetches the event's milestone.
        EventManager.InstallScreenSources();
        e.UpdateProgress(0, 150);
        GameManager.PersistentData.CurrentGameMode = eGameMode.EVENT;
        var pause = new GameObject("pause").AddComponent<PanelGamePause>();
        pause.PrepareEnablePanel();
        Assert.True(pause.eventShown);
        Assert.Equal("150 / 300", pause.labelMilestone);
        // The fill runs between milestones, not from zero: with limits of 100 and 300, a score of
        // 150 gives 50 / 200 = 0.25, although the label reads "150 / 300".
        Assert.InRange(pause.milestoneFill, 0.24f, 0.26f);
    }
}
