/*
 * Runs the analytics reporters against a fake game world and compares the records they send, field
 * by field. The large table drives one theory: each row prepares the world or the static counters,
 * calls a reporter, and names the expected event and its non-empty fields. The facts after it
 * cover what one record cannot show, such as the order of several events, counters that are reset,
 * a record built now and sent later, and log masking. The reporters share static state, so a call
 * can change what a later report carries, and the order of calls inside a test matters.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Liveops.Analytics.KXA;

namespace Qorvanguard.Game.Tests.Liveops;

/// <summary>Reporter and arguments against the fields of the record sent; fields not listed must be empty.</summary>
public sealed class KXAReporterTests : LiveopsTest
{
    /// <summary>
    /// Wraps an optional news feed; with a null feed the reporter is expected to fall back to id 0
    /// and the name Default, as the row without a card shows.
    /// </summary>
    sealed class Feed(NewsFeed? feed) : IAnalyticsFeedCard { public NewsFeed? newFeed => feed; }

    /// <summary>
    /// The four values differ from one another so that a swapped field would show. In the attack
    /// row they land in fields 3 (territory 2), 4 (node 4), 5 (attacker 3) and 10 (12.5), while the
    /// shares 60 and 40 in fields 7 and 8 come from the territory placed in the world.
    /// </summary>
    sealed class Attack : IAnalyticsAttack
    {
        public int Territory => 2;
        public int NodeCaptured => 4;
        public int Attacker => 3;
        public float AttackTime => 12.5f;
    }

    /// <summary>
    /// Fields 22 and 23 as many reports fill them. A row that leaves this out, such as the EULA
    /// one, thereby asserts that both fields are empty.
    /// </summary>
    const string XL = "22=1234 23=7";

    /// <summary>
    /// Each row holds a label for failure messages, the action, the event name and the expected
    /// fields as number=value pairs parted by blanks. The actions run inside the test, so they work
    /// on that test's own world. Rows that do not set a static counter count on its starting value:
    /// the won story fight expects 0 in fields 7 to 9, where the lost one sets 140, 130 and -1
    /// first. For the defence reports, field 4 tells the case apart: 1 when a slot is filled or
    /// emptied, 3 when a defender is replaced, 2 when an empty slot stays empty.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsTestWorld>, string, string> Rows => new()
    {
        { "store tab", w => { storeItemOpenedPerTab = 4; OnStoreTab(3); }, "Store_Tab", "3=3 4=1 6=4 " + XL },
        { "gold plus with no badge", w => OnStopHudGoldKXA(0), "Gold_Plus", "3=0 4=0 6=0 " + XL },
        { "eula", w => SendAcceptedEULA(), "EULA", "3=1" },
        { "rate us", w => { w.RateUsTimesShown = 2; OnRateUs(eRateUs.MayBeLater); }, "App_Rating", "3=1 4=2" },
        { "store connect", w => OnStoreConnect(eGameServices.GooglePlayServices, true), "Store_Connect", "3=0 4=1" },
        { "player stats", w => OnTapToContinue(), "Get_Player_Stats", "3=7 4=1234 5=12 6=500 7=40 8=2 9=4" },
        { "game launch offline facade", w => OnGameLaunch(), "Game_Launch", "3=0 4=0 5=0 6=" },
        { "game launch new user", w => { w.HasFacade = true; w.IsLoginCreated = true; w.IsNewUser = true; OnGameLaunch(); }, "Game_Launch", "3=1 4=1 5=0 6=" },
        { "news feed without card", w => OnNewsFeed(new Feed(null), 2), "News_Feed", "3=0 4=Default 5=2 " + XL },
        { "news feed", w => OnNewsFeed(new Feed(new NewsFeed { id = 41, name = "spring" }), 1), "News_Feed", "3=41 4=spring 5=1 " + XL },
        { "featured hero", w => OnFeaturedHero(null, 0, 8), "Featured_Hero", "3=0 4=Default 5=0 6=8 " + XL },
        { "reward view character", w => OnRewardView(new RewardData(eRewardType.CHARACTER, 12, 1), 3, 1), "Home_Reward_View", "3=3 4=36 5=1 6=12 " + XL },
        { "reward view chest", w => OnRewardView(new RewardData(eRewardType.CHEST, (int)eChestType.TROPHY_CHEST, 2), 4, 1), "Home_Reward_View", "3=4 4=6 5=2 " + XL },
        { "reward view currency", w => OnRewardView(new RewardData(eRewardType.CURRENCY_SOFT, -1, 50), 5, 1), "Home_Reward_View", "3=5 4=1 5=50 " + XL },
        { "scout view", w => OnScoutView(), "Scout_Claim", "3=3 " + XL },
        { "conquest", w => { w.StoryInProgress = true; OnConquest(); }, "Conquest", "3=1 " + XL },
        { "character stats", w => OnCharacterStats(new TestCharacter { CharID = 6 }), "Character_Stats", "3=6 4=91 5=121 6=9 7=20 8=4 9=150 10=0 11=1 12=11 13=1" },
        { "squad select not owned", w => OnSquadCharacterSelect(null, new TestStat { CharID = 9 }), "Squad_Character_Select", "3=9 4=60 5=60 6=0 7=10 8=0 9=100 10=-1 13=0 " + XL },
        { "squad select owned", w => OnSquadCharacterSelect(new TestCharacter { CharID = 9 }, new TestStat { CharID = 9 }), "Squad_Character_Select", "3=9 4=90.2 5=120.5 6=9 7=50 8=4 9=140 10=0 13=1 " + XL },
        { "chest info not a key chest", w => { w.Chests["TROPHY_CHEST"] = new(false, "", 0); OnShowChestInfo(eChestType.TROPHY_CHEST); }, "Stash_Chest_Info", "11=-1 12=-1 13=6 " + XL },
        { "chest info key chest", w => { w.Chests["TROPHY_CHEST"] = new(true, "KEY_TROPHY", 5); w.Keys["KEY_TROPHY"] = 2; OnShowChestInfo(eChestType.TROPHY_CHEST); }, "Stash_Chest_Info", "11=2 12=5 13=6 " + XL },
        { "loot chest open", w => OnLootChestOpen(eChestType.EVENT_CHEST), "Stash_Loot_Chest", "13=10 " + XL },
        { "inbox icon", w => OnInbox_Icon(2, 3, 5, 4), "Inbox_Icon", "3=2 4=3 6=5 7=4 " + XL },
        { "inbox message", w => OnInbox_Message(new TestInboxEntry(9000000001), msgaction.delete), "Inbox_Message", "3=9000000001 4=2 " + XL },
        { "quest explore one quest", w => SendOnQuestExplore(3600, 2, 1, true, [new TestQuest("quest_1_7", 150f, 3)], eChestType.TROPHY_CHEST, 0.5f), "Quest_Explore", "3=3600 4=2 5=1 6=1 7=7 8=100 9=3 16=6 17=0.5 " + XL },
        { "quest action", w => SendOnQuestAction(new TestQuest("quest_1_40", 10f, 5), 5), "Quest_Action", "7=40 18=5 " + XL },
        { "daily reward", w => SendOnDailyRewardClaim(3, 2), "Quest_Daily_Reward_Claim", "4=3 5=2 " + XL },
        { "tutorial input without types", w => SendTutorialGameInput(eEventNames.Tutorial_Dodge, 4, 5, eInputType.NONE, eInputType.NONE), "Tutorial_Dodge", "3=1 4=2 5=3 6=4 7=5 20=-33" },
        { "tutorial input", w => SendTutorialGameInput(eEventNames.Tutorial_Fight, 1, 2, eInputType.SWIPE, eInputType.TAP_SINGLE), "Tutorial_Fight", "3=1 4=2 5=3 6=1 7=2 8=SWIPE 9=TAP_SINGLE 10=0 20=-33" },
        { "tutorial fight start", w => SendTutorialFightStart(eEventNames.Tutorial_Fight), "Tutorial_Fight", "3=1" },
        { "story fight lost", w => { PlayerCombatRating = 140; CombatRating = 130; WeaponAdvantage = -1; SendStoryFightEnd(1, 2, 3, new TestCharacter { CharID = 5 }, eResultButton.MENU, false, 0.5f, 0.5f, 0.5f); }, "Fight_End", "3=1 4=2 5=3 6=5 7=140 8=130 9=-1 10=90.2 11=120.5 12=1 13=0 " + XL },
        { "story fight won", w => SendStoryFightEnd(1, 2, 3, new TestCharacter { CharID = 5 }, eResultButton.NEXT, true, 0.25f, 1f, 0.75f), "Fight_End", "3=1 4=2 5=3 6=5 7=0 8=0 9=0 10=90.2 11=120.5 12=3 13=1 14=0.25 15=1 16=0.75 " + XL },
        { "node start", w => SendNodeStart(1, 2, 3, [new TestCharacter { StatData = new TestStat { CharID = 4 }, LevelFactor = 0.5f }]), "Node_Start", "3=1 4=2 5=3 6=4 7=120 " + XL },
        { "node end", w => SendNodeEnd(7, 42.5f), "Node_End", "3=7 6=42.5 " + XL },
        { "territory with three rulers", w => { w.Territories[2] = new TestTerritory(2, new(0, 50f), new(3, 30f), new(4, 20f)); SendEnterTerritory(2); }, "Enter_Territory", "3=2 4=0 5=50 6=3 7=30 8=4 9=20 " + XL },
        { "attack", w => { w.Territories[2] = new TestTerritory(2, new(0, 60f), new(5, 40f)); SendOnAttack(new Attack(), eAttackStatus.ATTACKING, 5); }, "Attack", "3=2 4=4 5=3 6=5 7=60 8=40 9=1 10=12.5 " + XL },
        { "territory captured", w => SendTerritoryCaptured(new TestTerritory(6)), "Territory_Captured", "3=6 5=120 6=8 " + XL },
        { "scout with optional values absent", w => SendScout(eScoutNodeState.SCOUTING, 2), "Scout", "3=1 4=2 " + XL },
        { "scout", w => SendScout(eScoutNodeState.CLAIM, 2, 5, 150, 3600, 1800, 20, 10), "Scout", "3=3 4=2 5=5 6=150 7=3600 8=1800 9=20 10=10 " + XL },
        { "event with empty location", w => OnEvents(new TestEvent { Location = "" }), "Events", "3=1 4=league-9 5=None 6=1 7=0 8=1 9=3 " + XL },
        { "event of a pit run", w => OnEvents(new TestEvent { Mode = eGameMode.PITRUN, Location = "Territory_2" }), "Events", "3=9 4=league-9 5=Territory_2 6=1 7=0 8=1 9=1 " + XL },
        { "event with unknown location", w => OnEvents(new TestEvent { Location = "territory_2" }), "Events", "3=1 4=league-9 5=None 6=1 7=0 8=1 9=3 " + XL },
        { "event entry in gems", w => OnEventEntry(new TestEvent(), true, false, true), "Event_Entry", "3=1 4=league-9 6=2 7=25 8=1 9=0 10=1 " + XL },
        { "event entry free", w => OnEventEntry(new TestEvent { CostType = null, Cost = -1 }, false, false, false), "Event_Entry", "3=1 4=league-9 7=0 8=0 9=0 10=0 " + XL },
        { "event team", w => { w.CurrentTeam = [5, 8]; w.Characters[5] = new TestCharacter { CharID = 5 }; OnEventSelectTeam(new TestEvent()); }, "Event_Select_Team", "3=1 4=league-9 5=5 6=150 7=8 " + XL },
        { "event fight start of a pit run", w => { EventFightIndex = 2; OnEventFightStart(new TestEvent { Mode = eGameMode.PITRUN }); }, "Event_Fight_Start", "3=2 4=0 5=0 6=5 7=0 10=80.5 11=100 12=12 13=27 14=0 15=0 " + XL },
        { "event fight start grouped", w => OnEventFightStart(new TestEvent { IsGroupingBased = true, IsUserGroupingBased = true, GroupId = "grp", FirstGroupSize = 50 }), "Event_Fight_Start", "3=0 4=0 5=0 6=5 7=0 10=80.5 11=100 12=12 13=27 14=0 15=0 16=2 17=6 18=grp 19=50 " + XL },
        { "event fight end", w => OnEventFightEnd(eResultButton.RETRY, 0.1f, 0.2f, 0.3f, 1234.9, true), "Event_Fight_End", "3=0 4=0 5=0 6=0 7=0 8=1 9=2 10=0.1 11=0.2 12=0.3 13=1234 " + XL },
        { "defence slot filled", w => OnDefenseCharUpdate(1, -1, 0, 7, 210), "Defense_Char_Update", "3=1 4=1 5=-1 6=-1 7=7 8=210" },
        { "defender replaced", w => OnDefenseCharUpdate(1, 3, 190, 7, 210), "Defense_Char_Update", "3=1 4=3 5=3 6=190 7=7 8=210" },
        { "defence slot emptied", w => OnDefenseCharUpdate(2, 3, 190, -1, 0), "Defense_Char_Update", "3=2 4=1 5=3 6=190 7=-1 8=-1" },
        { "empty slot emptied", w => OnDefenseCharUpdate(0, -1, 0, -1, 0), "Defense_Char_Update", "3=0 4=2 5=-1 6=-1 7=-1 8=-1" },
        { "versus fight start against an empty slot", w => { w.VersusSession = new TestVersus { Scenario = 1 }; OnVersusFightStart(); }, "Versus_Fight_Start", "3=5 4=0 5=0 6=0 7=5 8=0 11=80.5 12=100 13=12 14=27 15=0 16=0 17=2 18=3 21=0" },
        { "versus fight start", w => { w.VersusSession = new TestVersus { VersusType = 1, Scenario = 2 }; w.HasRevengeSession = true; OnVersusFightStart(); }, "Versus_Fight_Start", "3=16 4=0 5=0 6=0 7=5 8=0 11=80.5 12=100 13=12 14=27 15=0 16=0 17=3 18=3 19=230 20=Hathra 21=1" },
        { "quick match lost", w => { w.VersusSession = new TestVersus { VersusType = 1 }; OnVersusFightEnd(eResultButton.MENU, 0, 0, 0, false); }, "Versus_Fight_End", "3=16 4=0 5=0 6=0 7=5 8=0 9=0 10=1 11=0 12=0 13=0 14=0 15=0 19=210 20=Brannoc 21=0" },
        { "quick match won", w => { w.VersusSession = new TestVersus { VersusType = 1 }; OnVersusFightEnd(eResultButton.NEXT, 1, 1, 1, true); }, "Versus_Fight_End", "3=16 4=0 5=0 6=0 7=5 8=0 9=1 10=3 11=1 12=1 13=1 14=0 15=40 19=210 20=Brannoc 21=0" },
        { "normal versus lost", w => { w.VersusSession = new TestVersus(); OnVersusFightEnd(eResultButton.MENU, 0, 0, 0, false); }, "Versus_Fight_End", "3=5 4=0 5=0 6=0 7=5 8=0 9=0 10=1 11=0 12=0 13=0 14=0 15=40 19=210 20=Brannoc 21=0" },
        { "versus begin", w =>
            {
                // The opponent's streak is filed under the same mode that is passed to the
                // reporter below; its 4, 9 and 3 are expected in fields 15 to 17.
                w.VersusSession = new TestVersus { IsBot = true, Streaks = { [eGameMode.VERSUS_RIVAL] = new StreakData(1, 4, 0, 9, 3) } };
                // The player's own streak differs from the opponent's in each non-zero number, so
                // mixing the two up would fail: 5, 10 and 4 belong in fields 10 to 12.
                w.Streaks[eGameMode.VERSUS_RIVAL] = new StreakData(2, 5, 0, 10, 4);
                // Expected unchanged, sign included, in field 7.
                w.TrophyFloorChange = -10;
                w.Chests["TROPHY_CHEST"] = new(true, "KEY_TROPHY", 5);
                w.Keys["KEY_TROPHY"] = 3;
                OnVersusEventBegin(eGameMode.VERSUS_RIVAL, 1);
            }, "Versus_Event_Begin", "3=5 4=1 5=1 6=300 7=-10 8=3 9=252 10=5 11=10 12=4 13=220 14=2 15=4 16=9 17=3 21=0" },
        { "versus team", w => { w.CurrentTeam = [5]; w.Characters[5] = new TestCharacter { CharID = 5 }; OnVersusSelectTeam(); }, "Versus_Select_Team", "3=5 5=5 6=150 21=0" },
    };

    /// <summary>
    /// Checks all 26 fields of the last record: 0 to 2 against fixed values, 3 to 24 against the
    /// row, and 25 against the running event counter. A reporter that sends several events is
    /// judged here by its last one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Reporters_fill_their_fields(string label, Action<AnalyticsTestWorld> report, string expectedEvent, string expectedFields)
    {
        // Both screens are reported before the row's action, so each row starts from the same
        // screen history.
        OnScreen(eScreenNames.Home);
        OnScreen(eScreenNames.Store);
        report(World);
        var (name, record) = LastSent();
        Assert.Equal(expectedEvent, name);
        var f = FieldsOf(record);
        Assert.Equal(26, f.Length);
        Assert.Equal(["5", "17", "0"], f[..3]);
        // Splitting at the first equals sign lets a value be empty, as in "6=", or contain a
        // further equals sign. A field number listed twice in a row would make ToDictionary throw.
        var expected = expectedFields.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).ToDictionary(p => int.Parse(p[0]), p => p[1]);
        // The country code of a run without a look-up answer is whatever the cache holds: empty on a fresh data root.
        for (int i = 3; i < 25; i++)
            Assert.True((expected.TryGetValue(i, out var v) ? v : "") == f[i], label + ": field " + i + " is \"" + f[i] + "\"");
        // The record carries the counter as it stands once the event has been built, so it equals
        // Count as long as nothing else is built in between.
        Assert.Equal(Count.ToString(), f[25]);
    }

    /// <summary>
    /// Story mode has no event index and yields -1. The other four modes have the fixed numbers 2
    /// to 5, written out here so that a renumbering in the reporter fails the test.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.STORY, -1)]
    [InlineData(eGameMode.EVENT, 2)]
    [InlineData(eGameMode.PITRUN, 3)]
    [InlineData(eGameMode.ALLEGIANCE_EVENT, 4)]
    [InlineData(eGameMode.BOUNTY, 5)]
    public void Event_index_by_mode(eGameMode mode, int index) => Assert.Equal(index, GetEventIndexForKXA(mode));

    /// <summary>
    /// Session index 0 marks the first run. It must be in place before OnLoadingStart, which reads
    /// it to decide whether First_Launch goes out ahead of Loading_Start.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Loading_start_reports_the_first_launch_only_on_the_first_run(int sessionIndex)
    {
        World.SessionIndex = sessionIndex;
        OnLoadingStart();
        // Pairs each event name with its field 3, which is 1 on the first run and 0 on a later
        // one.
        var names = Sent().Select(e => e.Name + ":" + FieldsOf(e.Record)[3]).ToList();
        Assert.Equal(sessionIndex == 0 ? ["First_Launch:1", "Loading_Start:1"] : ["Loading_Start:0"], names);
    }

    [Fact]
    public void Loading_end_refreshes_the_inbox_and_the_next_session_report_carries_its_badge_count()
    {
        // The four entries differ in one property each: a plain reward, a message, an expired
        // entry and a reward already visited.
        World.IsNetworkConnected = true;
        World.InboxEntries.AddRange([new TestInboxEntry(1), new TestInboxEntry(2, isMessage: true), new TestInboxEntry(3, expired: true), new TestInboxEntry(4, visited: true)]);
        OnLoadingStart();
        OnLoadingEnd();
        // Loading_Start comes from the first call; the end of loading adds the other two in this
        // order and refreshes the inbox once.
        Assert.Equal(["Loading_Start", "Loading_Completed", "Game_Launch"], Sent().Select(e => e.Name));
        Assert.Equal(1, World.Refreshes);
        // Rewards 1 and 4 count and are marked visited; message 2 and expired 3 are still unvisited.
        Assert.Equal(4, InboxBadgeCount);
        Assert.True(World.InboxEntries[0].IsRewardVisited());
        // Field 20 of a session report carries the badge count gathered when loading ended.
        OnSessionStatusChanged(eSessionStatus.Start, false);
        Assert.Equal("4", FieldsOf(LastSent().Record)[20]);

        // Once the inbox icon has been reported, the next session report no longer carries the
        // stored 4 but takes the player panel's count, 6.
        OnInbox_Icon(0, 0, 0, 0);
        World.PlayerPanelInboxBadgeCount = 6;
        OnSessionStatusChanged(eSessionStatus.Pause, false);
        Assert.Equal("6", FieldsOf(LastSent().Record)[20]);
    }

    /// <summary>
    /// OnSelectNavigation takes the destination menu and tab first, then the ones being left.
    /// Reports describe the place being left, so entering the stash from home sends the home menu
    /// event and nothing about the stash.
    /// </summary>
    [Fact]
    public void Leaving_the_stash_from_its_loot_tab_reports_the_tab_then_the_menu_and_moving_between_tabs_only_the_tab()
    {
        World.ChestCount = 3;
        OnSelectNavigation(AnalyticsMenu.STASH, AnalyticsSubMenu.STASH_LOOT, AnalyticsMenu.HOME, AnalyticsSubMenu.HOME_MAIN);
        Assert.Equal(["Home_Menu_Selected"], Sent().Select(e => e.Name));
        // Set while the stash is open; the report on leaving the loot tab carries it in field 8.
        iStashMenuLootinfoCount = 2;

        OnSelectNavigation(AnalyticsMenu.STASH, AnalyticsSubMenu.STASH_INVENTORY, AnalyticsMenu.STASH, AnalyticsSubMenu.STASH_LOOT);
        Assert.Equal("Stash_Loot_Tab", LastSent().Name);
        Assert.Equal("2", FieldsOf(LastSent().Record)[8]);
        // Remembering the number sent so far lets the next check look at just the events of one
        // navigation step.
        int before = Sent().Count;

        OnSelectNavigation(AnalyticsMenu.STASH, AnalyticsSubMenu.STASH_LOOT, AnalyticsMenu.STASH, AnalyticsSubMenu.STASH_INVENTORY);
        Assert.Equal(["Stash_Inventory_Tab"], Sent().Skip(before).Select(e => e.Name));
        before = Sent().Count;

        // Leaving the stash altogether closes the tab first and then the menu, so two events go
        // out, and the last record is the menu's.
        OnSelectNavigation(AnalyticsMenu.HOME, AnalyticsSubMenu.HOME_MAIN, AnalyticsMenu.STASH, AnalyticsSubMenu.STASH_LOOT);
        Assert.Equal(["Stash_Loot_Tab", "Stash_Menu_Selected"], Sent().Skip(before).Select(e => e.Name));
        Assert.Equal(["3", "3", "0", "3", "2", "2", "0"], FieldsOf(LastSent().Record)[3..10]);
        // Leaving has already cleared the selected mark, so the explicit stop finds no open stash
        // menu and the total stays at the two events of the last step.
        Assert.False(isStashMenuSelected);
        OnStopStashMenuKXA();
        Assert.Equal(before + 2, Sent().Count);
    }

    /// <summary>
    /// Here the menu event precedes the tab event, the reverse of the stash. Both carry their count
    /// in field 6, and the different starting values 3 and 2 show which counter went where.
    /// </summary>
    [Fact]
    public void Leaving_the_squad_trade_tab_reports_the_menu_and_the_tab_with_their_counts_then_zeroes_them()
    {
        totalCharcOpened = 3;
        totalTradesOpened = 2;
        OnSelectNavigation(AnalyticsMenu.HOME, AnalyticsSubMenu.HOME_MAIN, AnalyticsMenu.SQUAD, AnalyticsSubMenu.SQUAD_TRADE);
        var sent = Sent();
        Assert.Equal(["Squad_Menu_Selected", "Squad_Trade_Tab"], sent.Select(e => e.Name));
        Assert.Equal("3", FieldsOf(sent[0].Record)[6]);
        Assert.Equal("2", FieldsOf(sent[1].Record)[6]);
        // Without this reset the next visit to the squad menu would add to the counts of this one.
        Assert.Equal((0, 0), (totalCharcOpened, totalTradesOpened));
    }

    /// <summary>
    /// Each report names the unit opened before it in field 4, so the two calls depend on each
    /// other: the first has no predecessor and writes Null, the second writes gems_1. Field 9
    /// carries the menu purchase mark, which the first report uses up, so it reads 1 and then 0.
    /// </summary>
    [Fact]
    public void Store_units_report_the_previous_unit_and_clear_the_menu_purchase_mark()
    {
        isPurchaseFromMenu = true;
        OnStoreUnit("gems_1", "0", "CURRENCY_HARD");
        var first = FieldsOf(LastSent().Record);
        Assert.Equal(["gems_1", "Null", "", "", "0", "", "1"], first[3..10]);
        // Field 21 reads 2 for the unit priced in CURRENCY_HARD and, further down, 44 for the one
        // with FREE_CURNCY_ID.
        Assert.Equal("2", first[21]);
        OnStoreUnit("gold_2", "2", FREE_CURNCY_ID);
        var second = FieldsOf(LastSent().Record);
        Assert.Equal("gems_1", second[4]);
        Assert.Equal("0", second[9]);
        Assert.Equal("44", second[21]);
        // Two units were opened, and both the per-tab and the overall counter went up with each.
        Assert.Equal((2, 2), (storeItemOpenedPerTab, storeItemsOpened));
    }

    /// <summary>
    /// Building and sending are separate steps: CreateVersusFindEndParam returns the finished
    /// record, and OnVersusFightEnd without arguments later sends the stored text as it is.
    /// </summary>
    [Fact]
    public void A_lost_quick_fight_record_is_built_with_the_counter_of_its_building_and_sent_later()
    {
        World.VersusSession = new TestVersus { VersusType = 1 };
        // Has to be set before the record is built, because the value is written into field 14 at
        // that moment.
        TrophyCnt = -12;
        QuickFightEndString = CreateVersusFindEndParam(eResultButton.MENU, 0, 0, 0, false);
        Assert.Empty(Sent());
        var built = FieldsOf(QuickFightEndString);
        // Another event goes out between building and sending, so a record rebuilt at sending time
        // would carry a later counter and fail the comparison below.
        OnSettingsAbout();
        OnVersusFightEnd();
        var (name, record) = LastSent();
        Assert.Equal("Versus_Fight_End", name);
        Assert.Equal(QuickFightEndString, record);
        Assert.Equal(["-12", "0"], built[14..16]);
        // The first record built in this test keeps counter 1, even though it is sent after the
        // settings event.
        Assert.Equal("1", built[25]);
    }

    /// <summary>
    /// In event modes the fighter is rated at the event's level, 100 + 10 × level + 7: a selected
    /// pit run level of 3 gives 137, the previous level 0 gives 107, and allegiance level 12 gives
    /// 227. Story and scouting expect 157 whatever the event holds. Only the sign of pitLevel
    /// matters to the setup: 0 or more selects level 3, so the 5 in the allegiance case is not a
    /// level.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.STORY, -1, 157)]
    [InlineData(eGameMode.PITRUN, 3, 137)]
    [InlineData(eGameMode.PITRUN, -1, 107)]
    [InlineData(eGameMode.ALLEGIANCE_EVENT, 5, 227)]
    [InlineData(eGameMode.SCOUTING, -1, 157)]
    public void Death_reports_the_fighter_rating_adjusted_by_mode(eGameMode mode, int pitLevel, int expectedRating)
    {
        World.CurrentGameMode = mode;
        // Different scenario ratings for story and seeded fights reveal which summary was read:
        // story expects 180, pit run and allegiance 190, and scouting, which uses neither, 0.
        World.Story = new AnalyticsScenarioSummary(180, default);
        World.Seeded = new AnalyticsScenarioSummary(190, default);
        World.Characters[5] = new TestCharacter { CharID = 5, StatData = new TestStat { CharID = 5 } };
        World.Stats[5] = new TestStat { CharID = 5 };
        // Allegiance: level 12 from "g,12" → 100 + 120 + 7; pit run: the selected level, else the previous one (0 here).
        World.CurrentEvent = new TestEvent { PitRunSelected = (pitLevel >= 0 ? 1 : -1, pitLevel >= 0 ? 3 : 0), PitRunPrevSelected = pitLevel >= 0 ? null : (2, 0) };
        SendPlayerDeath(1, 2, 3, 5);
        var f = FieldsOf(LastSent().Record);
        Assert.Equal("Character_Death", LastSent().Name);
        Assert.Equal(expectedRating.ToString(), f[7]);
        int scenarioRating = mode == eGameMode.STORY ? 180 : mode == eGameMode.SCOUTING ? 0 : 190;
        Assert.Equal(scenarioRating.ToString(), f[8]);
        // The rating also stays behind in the static field, from which a later fight-end report
        // takes its field 7.
        Assert.Equal(expectedRating, PlayerCombatRating);
    }

    [Fact]
    public void Social_identity_travels_in_the_event_but_is_masked_in_the_log_lines()
    {
        World.HasFacade = true;
        World.UserName = "warlord";
        World.Name = "Ana";
        World.FbId = "1234567890";
        World.FbEmail = "ana@example.org";
        // Capturing starts before the first report; lines logged earlier would escape the checks.
        using var log = EngineLog.Capture();
        OnLogin(true, false);
        var f = FieldsOf(LastSent().Record);
        // The event itself carries the identity in full; masking applies to the log.
        Assert.Equal(["0", "1", "warlord", "Ana", "1234567890", "ana@example.org"], f[3..9]);
        Assert.DoesNotContain(log.Texts, t => t.Contains("1234567890", StringComparison.Ordinal) || t.Contains("ana@example.org", StringComparison.Ordinal)
            || t.Contains("warlord", StringComparison.Ordinal));
        // A masked id keeps its first character and its length: ten digits become 1 and nine
        // asterisks.
        Assert.Contains(log.Texts, t => t.Contains("1*********", StringComparison.Ordinal));

        // On logout the id and address come from the arguments, not from the world, and fields 4
        // to 6 are empty although the world still holds both names.
        OnFacebookLogout(true, "99887766", "b@c.d");
        Assert.Equal(["1", "", "", "", "99887766", "b@c.d"], FieldsOf(LastSent().Record)[3..9]);
        Assert.DoesNotContain(log.Texts, t => t.Contains("99887766", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each call misses one condition: no player, no character, a character id that is not
    /// reported, a chest the world does not describe, a stash menu that was not opened, and no
    /// reward list. A single event from any of them fails the test.
    /// </summary>
    [Fact]
    public void Reporters_with_a_condition_send_nothing_when_it_fails()
    {
        World.HasPlayer = false;
        OnTapToContinue();
        OnCharacterStats(null);
        OnCharacterStats(new TestCharacter { CharID = 62 });
        OnShowChestInfo(eChestType.TROPHY_CHEST);
        OnStopStashMenuKXA();
        OnRewardListDownload(null);
        Assert.Empty(Sent());
    }
}
