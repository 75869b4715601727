/*
 * Runs a real EventManager against a facade, a player and a clock that the constructor sets up,
 * with leagues read from fixtures. A typical test marks a league as entered, stores a saved text
 * for it, hands it to AddEvent and checks the record that comes back, the player's stored text or
 * the uploads. Entered and Saved come before AddEvent where a restore is wanted, because the text
 * is read when the record is first made. The manager, the facade and the screens' sources are
 * reached through statics, so the constructor and Dispose reset them around each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.Records;
using Qorvanguard.Game.Tests.Online.Records;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.Manager;

/// <summary>
/// The event manager over the facade's league answers: intake of the fixture leagues, the restore from the
/// player's saved text, queries, selection, initialisation and letting go when replaced.
/// </summary>
[Trait("Category", "LiveEvents")]
public sealed class EventManagerTests : RecordTest
{
    readonly KX_Player player;
    readonly EventManager manager;
    /// <summary>
    /// One entry per upload, as the kind and its tag, for example "Events fixture_event"; the
    /// content is dropped.
    /// </summary>
    readonly List<string> uploads = [];
    readonly ScriptedClock clock = new();

    /// <summary>
    /// The statics are cleared first and the manager is made last, when the facade, the clock and
    /// the player it works with are in place.
    /// </summary>
    public EventManagerTests()
    {
        EventManager.ResetForTests();
        EventData.ResetForTests();
        var facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        // After the facade, which offers its own clock: the tests run on the scripted one.
        OnlineServices.ServerClock = clock;
        player = new KX_Player { userName = "wren" };
        player.Initialize();
        player.Uploader = (what, _, tag) => uploads.Add(what + " " + tag);
        SetInstanceForTests(facade, player);
        manager = new EventManager();
    }

    /// <summary>
    /// Puts back the static sources that InstallScreenSources and the tests replace, since they
    /// would otherwise carry one test's manager into the next. The manager is let go while the
    /// facade's instance is still set.
    /// </summary>
    public override void Dispose()
    {
        GameManager.EventManager = null;
        Game.Ui.Campaign.PanelMenuStoryAdventureObject.GetEvents = static _ => null;
        Game.Ui.Hub.PanelMenuNavigation.ResetForTests();
        Game.Ui.Fight.PanelGamePause.ResetForTests();
        Game.Ui.Fight.EventMilestone.Current = static () => null;
        Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.EventRosterLevel = static () => 0;
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        manager.Dispose();
        SetInstanceForTests(null, null);
        EventManager.ResetForTests();
        EventData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Eligibility, status and time left are overwritten after the read, so a test depends on its
    /// arguments for them and not on the fixture's text. By default the league is running with an
    /// hour left.
    /// </summary>
    static KX_League Fixture(string name, KX_LeagueStatus status = KX_LeagueStatus.Started, double remaining = 3600)
    {
        var l = EventContentTests.Read(name);
        l.bIsEligible = true;
        l.Status = status;
        l.timeRemaining = remaining;
        return l;
    }

    /// <summary>
    /// Makes the league one the player has entered: a record made from it afterwards counts as
    /// played and gets its whole saved state, not just its offers.
    /// </summary>
    void Entered(KX_League l) => player.existingLeagues![l.id] = l.id + "|||";

    /// <summary>
    /// The text has the form mode~state~time, as in 1~{"score":40}~1796090000, and is stored under
    /// the league's id.
    /// </summary>
    void Saved(KX_League l, string text) => player.existingEventsData![l.id] = text;

    [Fact]
    public void TheSameLeagueTwice_GivesOneRecord_RestoredOnce()
    {
        var league = Fixture("event");
        Entered(league);
        Saved(league, "1~{\"score\":350,\"rank\":4,\"index\":1,\"paid\":1}~1796090000");
        var first = manager.AddEvent(league, false)!;
        Assert.Equal((350.0, 4.0, 1, true, true), (first.Score, first.rank, first.ProgressRewardIndex, first.IsPaidOnce, first.IsPlayed));
        // A second restore would show here: the stored text now says 10 points, while the record
        // has to keep the 350 it read first.
        Saved(league, "1~{\"score\":10}");
        league.name = "Renamed";
        var again = manager.AddEvent(league, true);
        Assert.Same(first, again);
        Assert.Equal(1, manager.Count);
        Assert.Equal(350.0, first.Score);
        Assert.Contains("fixture_event Renamed Started Mode EVENT", manager.ToString());
    }

    [Fact]
    public void ALeagueNotEntered_RestoresOnlyItsOffers_AndIsNew()
    {
        var league = Fixture("offers");
        // The text holds both a score and a purchase. Without an entry the score stays at -1 and
        // not 350, while the first offer still gets its one purchase.
        Saved(league, "1~{\"score\":350,\"offers\":\"1^1;1;,\"}~1796090000");
        var record = manager.AddEvent(league, false)!;
        Assert.True(record.IsNew);
        Assert.False(record.IsPlayed);
        Assert.Equal(-1.0, record.Score);
        Assert.Equal(1, record.offers!.Offers![0].PurchasesDone);
        // A record with offers is registered for stepping even though the player has not entered
        // its league.
        Assert.Same(record, manager.UpdateRegisteredEvents.Single());
    }

    [Theory]
    [InlineData("2~{\"crowns\":\"3\"}", true, -1.0)]       // the stored mode, not the record's, picks the restore
    [InlineData("1{\"score\":5}", false, -1.0)]             // no "~": nothing, not even the standing
    [InlineData("1~{\"score\":5}~later", false, -1.0)]       // a time that is no number
    [InlineData("1~[1,2]", false, -1.0)]
    [InlineData("", false, 0.0)]                             // no text: the standing starts at 0
    [InlineData("1~{\"score\":5}", false, 5.0)]              // two fields are enough
    public void ASavedText_IsReadByItsStoredMode(string text, bool rival, double score)
    {
        // The fixture is a league of mode EVENT in every case, so rival data can come only from
        // the leading 2 of the stored text.
        var league = Fixture("event");
        Entered(league);
        // The empty case stores no entry at all, so it stands for a league that was entered but
        // never saved.
        if (text.Length > 0) Saved(league, text);
        var record = manager.AddEvent(league, false)!;
        Assert.Equal(rival, record.allianceRivalData != null);
        Assert.Equal(score, record.Score);
    }

    [Theory]
    [InlineData("1~{\"score\":350,\"rank\":4,\"index\":1,\"paid\":1,\"group\":\"Korvath,6\"}~1796090000", "Korvath,6")]
    [InlineData("1~{\"score\":350,\"rank\":4,\"index\":1,\"paid\":1}~1796090000", null)]
    public void TheRestore_WritesNothingBack_SoTheSavedStandingIsThereAtTheNextStart(string text, string? group)
    {
        var league = Fixture("event");
        // The league offers two groups, and the saved "Korvath,6" is one of them.
        league.customConfigs![0].data!["groups"] = "Korvath,6;Meliska,6";
        Entered(league);
        Saved(league, text);
        var record = manager.AddEvent(league, false)!;
        Assert.Equal((350.0, 1, group), (record.Score, record.ProgressRewardIndex, record.selectedGroup));
        // A write during the restore would have stored the standing the record had before it was read: no score, no milestone.
        Assert.Equal(text, player.existingEventsData![league.id]);
        // Only uploads of the kind "Events" are ruled out; others may have happened.
        Assert.DoesNotContain(uploads, u => u.StartsWith("Events", StringComparison.Ordinal));
    }

    [Fact]
    public void AVariantAndItsDrawAreRestored_AndAFinishedLadderMarksTheVariantCompleted()
    {
        var league = Fixture("bounty");
        Entered(league);
        // Each draw entry is an id and a completion flag. The id "nope" matches no variant and is
        // dropped. bounty_3 is saved with flag 0 yet comes back completed, because index 2 is the
        // end of its ladder; bounty_1 is completed by its own flag.
        Saved(league, "14~{\"score\":5,\"rank\":-1,\"index\":2,\"edc_id\":\"bounty_3\",\"edc_list\":\"bounty_3,0;bounty_1,1;nope,1;\"}");
        var record = manager.AddEvent(league, false)!;
        Assert.Equal("bounty_3", record.SelectedEventDataCollection!.id);
        Assert.Equal(["bounty_3", "bounty_1"], record.SelectedEventDataCollectionList!.Select(v => v.id));
        Assert.True(record.SelectedEventDataCollection.bIsCompleted);
        Assert.True(record.SelectedEventDataCollectionList![1].bIsCompleted);
    }

    [Fact]
    public void ChoosingAVariant_KeepsTheOffersPurchasesInTheSavedEntry_SoALimitedOfferIsNotSoldAgainAfterARestart()
    {
        // Gives one league both variants and a limited offer. It is built anew for each start, so
        // the second manager gets nothing from the first one's league and has to rely on the saved
        // entry.
        static KX_League BountyWithOffers()
        {
            var l = Fixture("bounty");
            l.customConfigs![0].data!["offers"] = Fixture("offers").customConfigs![0].data!["offers"];
            return l;
        }
        var league = BountyWithOffers();
        Entered(league);
        var record = manager.AddEvent(league, false)!;
        // The purchase is set before the variant is chosen, so the save that the choice makes has
        // to carry it along.
        record.offers!.Offers![0].PurchasesDone = 1;
        var drawn = record.GetRandomEventDataCollection(3)!;
        record.SelectEventDataCollecton(drawn[1], drawn, false);
        var entry = player.existingEventsData![league.id];
        // Part 1 of the split entry is the state between the mode and the time. Its offers must
        // equal what the record packs now, which includes the purchase.
        Assert.Equal(record.offers.Pack(), (string)EventManager.GetDictionary(entry.Split('~')[1])!["offers"]!);

        // The next start reads that entry into a new record.
        manager.Dispose();
        // The player object stays the same across the two managers, and with it the saved entry,
        // as it would after a restart.
        using var next = new EventManager();
        var again = next.AddEvent(BountyWithOffers(), false)!;
        Assert.Equal(drawn[1].id, again.SelectedEventDataCollection!.id);
        Assert.Equal(1, again.offers!.Offers![0].PurchasesDone);
    }

    [Fact]
    public void ARestoredVariantIsApplied_ItsDescriptionMissionsAndCostArePlayedAfterARestart()
    {
        var league = Fixture("bounty");
        Entered(league);
        // Score 0 and index -1 mean that nothing has been reached yet, so the variant comes back
        // chosen but not completed.
        Saved(league, "14~{\"score\":0,\"rank\":-1,\"index\":-1,\"edc_id\":\"bounty_2\",\"edc_list\":\"bounty_2,0;bounty_1,0;\"}");
        var record = manager.AddEvent(league, false)!;
        var chosen = record.SelectedEventDataCollection!;
        Assert.Equal("bounty_2", chosen.id);
        // Description, missions and cost are read from the record, not from the variant: a restore
        // that set only the selection would leave the league's own values here.
        Assert.Equal("Bring down Mother Thorn before the bounty runs out.", record.league!.description);
        Assert.Same(chosen.missionCollection, record.missionDataCollection);
        Assert.Equal((30, Qorvanguard.Game.Rules.eCurrency.Gems), (record.modeData!.cost, record.modeData.costType));
        // The full list of variants marks just the chosen one, while the draw below keeps both ids
        // in their saved order.
        Assert.Equal(["bounty_2"], record.eventDataList!.Where(v => v.bIsSelected).Select(v => v.id));
        Assert.Equal(["bounty_2", "bounty_1"], record.SelectedEventDataCollectionList!.Select(v => v.id));
        Assert.Empty(uploads);     // a restore stores nothing
    }

    [Fact]
    public void OnlyLeaguesWithBoardsThatThePlayerMaySee_BecomeRecords_AndACompletedOneIsNeverSteppedForOffers()
    {
        var hidden = Fixture("event");
        hidden.bIsEligible = false;
        Assert.Null(manager.AddEvent(hidden, false));
        // Eligible, but without boards, so this league is refused for a different reason than the
        // one before.
        Assert.Null(manager.AddEvent(new KX_League { id = "bare", bIsEligible = true }, false));
        // With no records the query answers null; once there are records and none fits, it answers
        // an empty list. Callers have to handle both.
        Assert.Null(manager.GetEvents(eGameMode.EVENT, KX_LeagueStatus.None, false));
        // Leagues that give no record leave the summary of an empty list as it was.
        Assert.Equal("No Events Running!", manager.ToString());
        manager.AddEvent(Fixture("offers", KX_LeagueStatus.Completed, -1), false);
        // The same fixture is registered for stepping while it runs, so here it is the Completed
        // status that keeps it out.
        Assert.Empty(manager.UpdateRegisteredEvents);
        Assert.Equal("fixture_offers " + manager.Events[0].league!.name + " Completed Mode EVENT\n", manager.ToString());
    }

    [Fact]
    public void Queries_FilterByModeStatusAndEntry_InMinimumRatingOrder()
    {
        // Four leagues: event and offers share the mode EVENT, but only the first has started,
        // which gives the counts 2 and 1 below. None is entered, so asking for entered ones gives
        // an empty list.
        var running = Fixture("event");
        var upcoming = Fixture("offers", KX_LeagueStatus.UpComing);
        upcoming.id = "fixture_offers";
        var shortly = Fixture("alliance_event", remaining: 60);
        foreach (var l in new[] { running, upcoming, shortly, Fixture("pitrun") }) manager.AddEvent(l, false);
        Assert.Equal(2, manager.GetEvents(eGameMode.EVENT, KX_LeagueStatus.None, false)!.Count);
        Assert.Single(manager.GetEvents(eGameMode.EVENT, KX_LeagueStatus.Started, false)!);
        Assert.Empty(manager.GetEvents(eGameMode.EVENT, KX_LeagueStatus.Started, true)!);
        Assert.Single(manager.GetEvents("territory_1", KX_LeagueStatus.Started, false)!, e => e.Mode == eGameMode.EVENT);
        Assert.Single(manager.GetEventsWithOffers(KX_LeagueStatus.None, false)!);
        Assert.Empty(manager.GetNonPlayedEvents(eGameMode.ALLIANCE_EVENT, 60)!);    // 60 s left is not more than 60
        // The upcoming league also has 3600 s left and is not entered, yet only the started one is
        // counted.
        Assert.Single(manager.GetNonPlayedEvents(eGameMode.EVENT, 60)!);
        // One record is found by its league's id and by the id of its leaderboard.
        Assert.Same(manager.GetEventWRTLeagueID("fixture_pitrun"), manager.GetEventWRTLeaderboardID("pitrun_run"));
        // The leagues were not added by rating on purpose of any query; the list itself has to
        // keep the order.
        var order = manager.Events.Select(e => e.minCR).ToList();
        Assert.Equal(order.Order(), order);
    }

    [Fact]
    public void SelectingAnEvent_EntersItsLeagueOnce_AndAnUpcomingOneIsRefused()
    {
        var selected = new List<EventData>();
        EventManager.OnEventSelected += selected.Add;
        var upcoming = manager.AddEvent(Fixture("offers", KX_LeagueStatus.UpComing), false);
        var running = manager.AddEvent(Fixture("allegiance"), false)!;
        // The player's side is already his attribute, so nothing is sent to the profile.
        player.GetNBUser().SetAttribute("event_group_id", "Meliska,2");
        Assert.True(manager.SelectEvent(running, "Meliska,2"));
        Assert.Same(running, manager.CurrentEvent);
        // Selecting takes over the side passed in and ends the record's time as new.
        Assert.Equal(("Meliska,2", false), (running.selectedGroup, running.IsNew));
        Assert.Equal("4|-1|20!", running.generalRewards![0].Rewards[0].Chest.ForcedData);
        // Selecting the same running event again succeeds but does not raise the event a second
        // time, so the list below holds one entry.
        Assert.True(manager.SelectEvent(running, null));
        Assert.Single(selected);
        Assert.False(manager.SelectEvent(upcoming, null));
        // A refused selection also clears the current event; the running one does not stay
        // selected.
        Assert.Null(manager.CurrentEvent);
    }

    [Fact]
    public void TheManagerIsInitialisedOnce_ByTheFirstAnswerOrANoLeagueFailure()
    {
        int initialised = 0, added = 0;
        EventManager.OnEventManagerInitialized += () => initialised++;
        EventManager.OnEventsAdded += () => added++;
        // An ordinary failure leaves the manager uninitialised, so a later answer can still do it.
        // The next call, with -60001, counts as an answer that there are no leagues and
        // initialises it.
        manager.OnGetRunningLeaguesFailure(-1, "busy", null);
        Assert.False(EventManager.IsInitialized);
        manager.OnGetRunningLeaguesFailure(-60001, "", null);
        manager.OnGetFutureLeaguesSuccess([Fixture("event"), Fixture("pitrun")], null);
        manager.OnGetFutureLeaguesSuccess([Fixture("event")], null);   // still not entered: it counts as new again
        Entered(manager.GetEventWRTLeagueID("fixture_event")!.league!);
        manager.OnGetFutureLeaguesSuccess([Fixture("event")], null);
        // Initialised once, by the -60001 answer; the later successes do not repeat it. Added is
        // raised by the first two successes, which bring a league not yet entered, and not by the
        // third, whose only league is entered by then.
        Assert.Equal((1, 2), (initialised, added));
        Assert.True(EventManager.IsInitialized);
    }

    [Fact]
    public void AReplacedManager_HearsNothingMore()
    {
        var league = Fixture("event");
        manager.AddEvent(league, false);
        // The class's Dispose lets this manager go a second time, so disposing twice has to work.
        manager.Dispose();
        var next = new EventManager();
        try
        {
            Assert.False(EventManager.IsInitialized);
            // Both managers could hear this, but only the new one may take the league in. The old
            // one held one record before, so its count of 0 also shows that disposing empties it.
            RaiseLeagueStatusChanged(Fixture("pitrun"), KX_LeagueStatus.UpComing, KX_LeagueStatus.Started);
            Assert.Equal(0, manager.Count);
            Assert.Equal(1, next.Count);
        }
        finally { next.Dispose(); }
    }

    [Fact]
    public void ASavedState_IsJsonOrTheOlderBinaryMapOfPlainValues_AndNothingElse()
    {
        // A whole JSON number is read as a long, hence 40L. Only an object at the top is accepted:
        // an array gives null, as does an empty text.
        Assert.Equal(40L, EventManager.GetDictionary("{\"score\":40}")!["score"]);
        Assert.Null(EventManager.GetDictionary("[1]"));
        Assert.Null(EventManager.GetDictionary(""));
        var legacy = Convert.ToBase64String(NrbfDictionaryFormat.Write([new("score", 12.5), new("paid", 1)]));
        Assert.Equal(12.5, EventManager.GetDictionary(legacy)!["score"]);
        // These bytes are valid base64 but no binary map, while the next text is not even base64.
        // Both give null and not an exception.
        Assert.Null(EventManager.GetDictionary(Convert.ToBase64String([1, 2, 3, 4])));
        Assert.Null(EventManager.GetDictionary("not base64 at all!"));
        // The older form's writer gives back what the reader takes: each plain value in its own type.
        var map = new Dictionary<string, object?> { ["score"] = 40.5, ["rank"] = 3L, ["paid"] = 1, ["group"] = "Korvath,6", ["old"] = true };
        Assert.Equal(map, EventManager.GetDictionary(EventManager.GetString(map)));
        // A single value that is not plain, here a list, turns the whole text into an empty one;
        // the map is not written in part.
        Assert.Equal("", EventManager.GetString(new Dictionary<string, object?> { ["list"] = new List<object?> { 1L } }));
        Assert.Equal("", EventManager.GetString(null));
    }

    [Fact]
    public void TheSavedEntry_IsTheModeTheStateAndTheTime()
    {
        var record = manager.AddEvent(Fixture("event"), false)!;
        // The fields are set directly, so the save is made from known values: the flag becomes
        // "paid":1, and no keys appear for a group, a variant or offers the record does not have.
        record.score = 40;
        record.rank = 3;
        record.progressRewardIndex = 1;
        record.IsPaidOnce = true;
        record.SaveProgress();
        Assert.Equal("1~{\"score\":40,\"rank\":3,\"index\":1,\"paid\":1}~" + GameManager.TimeInSeconds, player.existingEventsData![record.LeagueId!]);
        // The same dictionary is handed out on each call, so a caller that wants to keep a state
        // has to copy it before the next one.
        Assert.Same(record.GetSaveProgressData(), record.GetSaveProgressData());
        Assert.Contains("Events fixture_event", uploads);
    }

    [Fact]
    public void AVariantsDraw_IsSavedWithItsCompletion_AndAnEmptyDrawIsLeftOut()
    {
        var record = manager.AddEvent(Fixture("bounty"), false)!;
        record.SelectedEventDataCollection = record.eventDataList![1];
        // A chosen variant alone writes no draw: the key is missing rather than empty.
        Assert.False(record.GetSaveProgressData().ContainsKey("edc_list"));
        record.tempSelected = [record.eventDataList[1], record.eventDataList[0]];
        // Index 2 finishes the ladder, so the chosen bounty_2 is saved with flag 1 and bounty_1,
        // merely drawn, with 0.
        record.SetPreviousScore(-1, 5, 2);
        var state = record.GetSaveProgressData();
        Assert.Equal(("bounty_2", "bounty_2,1;bounty_1,0;"), ((string)state["edc_id"]!, (string)state["edc_list"]!));
    }

    /// <summary>
    /// Each row is a fixture, its status and whether the rank counts. The rival war is started like
    /// the first three rows, so its mode alone makes it false.
    /// </summary>
    public static TheoryData<string, KX_LeagueStatus, bool> RankingEvents => new()
    {
        { "event", KX_LeagueStatus.Started, true },
        { "pitrun", KX_LeagueStatus.Started, true },
        { "allegiance", KX_LeagueStatus.Started, true },
        { "event", KX_LeagueStatus.UpComing, false },
        { "bounty", KX_LeagueStatus.Completed, false },
        { "alliance_rival", KX_LeagueStatus.Started, false },
    };

    /// <summary>
    /// The results' rank counts for the event objectives while any league event of the five modes has started,
    /// though the fight itself was none of them (no current event); one not yet or no longer running, or a rival
    /// war, does not make it count.
    /// </summary>
    [Theory]
    [MemberData(nameof(RankingEvents))]
    public void AResultsRank_CountsForEvents_WhileALeagueEventHasStarted(string fixture, KX_LeagueStatus status, bool counts)
    {
        // LeagueEventStarted takes no argument and finds the leagues through this static.
        GameManager.EventManager = manager;
        Game.Ui.Fight.EventMilestone.Current = static () => null;
        manager.AddEvent(Fixture(fixture, status), false);
        Assert.Equal(counts, Game.Ui.Fight.PanelGameResults.LeagueEventStarted());
    }

    [Fact]
    public void TheScreensThatShowEvents_ReadTheManagersRecords()
    {
        GameManager.EventManager = manager;
        EventManager.InstallScreenSources();
        var ladder = manager.AddEvent(Fixture("event"), false)!;
        // With 30 s left this one is below the badge's minute, and the pit run below is entered,
        // so each has its own reason to be missing from the badge.
        manager.AddEvent(Fixture("bounty", remaining: 30), false);
        var entered = Fixture("pitrun");
        Entered(entered);
        manager.AddEvent(entered, false);

        // The story page of the territory, the badge of unentered events with over a minute left.
        Assert.Equal(["fixture_event", "fixture_pitrun"], Game.Ui.Campaign.PanelMenuStoryAdventureObject.GetEvents("Territory_1")!.Select(e => e.LeagueId!).Order());
        // Only the ladder event is both unentered and more than 60 s from its end, hence 1, 0 and
        // 0.
        Assert.Equal((1, 0, 0), (Game.Ui.Hub.PanelMenuNavigation.NonPlayedEvents(eGameMode.EVENT, 60),
            Game.Ui.Hub.PanelMenuNavigation.NonPlayedEvents(eGameMode.BOUNTY, 60), Game.Ui.Hub.PanelMenuNavigation.NonPlayedEvents(eGameMode.PITRUN, 60)));

        // The pause screen's milestone of the event in play.
        Assert.True(manager.SelectEvent(ladder, null));
        // 150 points at index 0 leave the first milestone, at 300, still ahead, and the pause
        // screen must show these two numbers.
        ladder.SetPreviousScore(-1, 150, 0);
        Assert.Equal(new Game.Ui.Fight.PanelGamePause.EventMilestone(150, 300, 0.25f, false), Game.Ui.Fight.PanelGamePause.EventProgress!());

        // After an event fight the series goes on, unless the event is a single fight or its league is over.
        GameManager.PersistentData.CurrentGameMode = eGameMode.EVENT;
        // Started and not a single fight: the series goes on. Either condition alone then sends
        // the player to the menu.
        Assert.False(Game.Ui.Fight.PanelGameResults.NextGoesToMenu(Game.Player.eTutorial.NONE));
        ladder.IsSingleFight = true;
        Assert.True(Game.Ui.Fight.PanelGameResults.NextGoesToMenu(Game.Player.eTutorial.NONE));
        // Set back so that the Completed status is the only reason left for the last check.
        ladder.IsSingleFight = false;
        ladder.league!.Status = KX_LeagueStatus.Completed;
        Assert.True(Game.Ui.Fight.PanelGameResults.NextGoesToMenu(Game.Player.eTutorial.NONE));
    }

    [Fact]
    public void FiftyLeagues_AreTakenInWithTheirSavedText_AndTheIdleStepAllocatesNothing()
    {
        var leagues = new List<KX_League>();
        for (int i = 0; i < 50; i++)
        {
            var l = Fixture(i % 2 == 0 ? "event" : "offers");
            // The fixtures repeat, and a league with a known id gives back its existing record, so
            // each needs an id of its own.
            l.id = "bench_" + i;
            Entered(l);
            Saved(l, "1~{\"score\":350,\"rank\":4,\"index\":1,\"paid\":1,\"offers\":\"1^1;0;,\"}~1796090000");
            leagues.Add(l);
        }
        // First-use costs stay out of the figures this way. This record is also the 51st in the
        // count below.
        manager.AddEvent(Fixture("pitrun"), false);   // warm the paths once
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var l in leagues) manager.AddEvent(l, false);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(51, manager.Count);
        // Leagues without a ladder have no progress rewards, and their score is not checked.
        Assert.All(manager.Events.Where(e => e.LeagueId!.StartsWith("bench_", StringComparison.Ordinal)), e => Assert.True(e.IsPlayed && (e.ProgressRewardsCount == 0 || e.Score == 350)));
        // The intake's time and bytes are only printed; the test sets a limit for the idle step
        // alone.
        Console.WriteLine($"intake of 50 leagues with restore: {watch.Elapsed.TotalMilliseconds / 50:0.000} ms and {bytes / 50} bytes per league");

        // Lets the start-up work of the facade and the manager run before anything is measured.
        for (int i = 0; i < 5; i++) { Host.Step(0.35f); manager.LateUpdate(); }
        // The facade offers its own clock once it starts; the step is measured on a known one, as a logged-in game has.
        OnlineServices.ServerClock = clock;
        manager.LateUpdate();
        long stepped = 0;
        for (int i = 0; i < 20; i++)
        {
            // The engine's step lies outside the two readings, so only what LateUpdate allocates
            // on this thread is added up.
            Host.Step(0.35f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            manager.LateUpdate();
            stepped += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, stepped);
    }

    [Fact]
    public void AnEventFight_TakesItsFighterLevelFromThePitRunOrTheSide()
    {
        GameManager.EventManager = manager;
        EventManager.InstallScreenSources();
        var pit = manager.AddEvent(Fixture("pitrun"), false)!;
        // When the draw gives no run, one is built directly, so the test does not depend on the
        // draw.
        var run = pit.GetRandomMissionData(1) ?? new PitRunProgression(pit, Qorvanguard.Game.Rules.Missions.MissionSeedData.Generate(2), 2);
        pit.pitRunProgression = run;
        run.SelectCharacter(new CharacterData(Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Korvath, 7, -1));
        Entered(pit.league!);
        Assert.True(manager.SelectEvent(pit, null));
        EventManager.SetFightSources(pit);
        // The level 7 of the chosen fighter reaches both the fight and the squad screen.
        Assert.Equal((7, 7), (Game.Combat.ObjectManager.PitRunLevel, Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.EventRosterLevel()));

        var side = manager.AddEvent(Fixture("allegiance"), false)!;
        player.GetNBUser().SetAttribute("event_group_id", "Meliska,12");
        Assert.True(manager.SelectEvent(side, "Meliska,12"));
        EventManager.SetFightSources(side);
        Assert.Equal("Meliska,12", Game.Combat.ObjectManager.EventSelectedGroup);
        // The level is the part of the side after the comma: "Meliska,12" gives 12. With an own
        // copy at 15 the higher of the two wins, so the next check expects 15.
        Assert.Equal(12, Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.EventRosterLevel());
        // The player's own copy raises it when it is the higher level.
        Assert.Equal(15, Game.Combat.ObjectManager.AllegianceLevel(Game.Combat.ObjectManager.EventSelectedGroup, 15));
        // This class's Dispose does not reset these two statics, so the test puts them back
        // itself.
        Game.Combat.ObjectManager.PitRunLevel = 1;
        Game.Combat.ObjectManager.EventSelectedGroup = null;
    }
}
