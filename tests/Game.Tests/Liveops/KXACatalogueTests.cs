/*
 * Tests the analytics records: how their fields are laid out, which events are sent or held back,
 * and how screens, sessions and transactions feed them. A test sets up the static KXA state and
 * the fake World, raises an event, and then splits the sent record with FieldsOf to compare fields
 * by index. The running counter in the last field, the screen journey and the session status carry
 * over from call to call, so the order of calls within a test matters. The later cases fix the
 * name lookups and the numeric values of the enumerations.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using static Qorvanguard.Game.Liveops.Analytics.KXA;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class KXACatalogueTests : LiveopsTest
{
    /// <summary>
    /// Leaves the arguments empty except p3, which lands in field 3. The screen fields and the
    /// counter are filled in by the method itself.
    /// </summary>
    static string Build(string? p3 = null) =>
        GetCompleteParamString(null, null, null, p3, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null);

    [Fact]
    public void Records_have_26_fields_with_screens_first_and_a_counter_that_restarts_after_reset()
    {
        OnScreen(eScreenNames.Home);
        OnScreen(eScreenNames.Store);
        // Taken after the two screens, so the counter is checked by its growth from here and not
        // against a fixed number.
        int before = Count;
        var first = FieldsOf(Build());
        var second = FieldsOf(Build("x"));

        Assert.Equal(26, first.Length);
        // Two screens have been recorded, so two fields hold their numbers and the third is 0.
        // After the reset all three are 0.
        Assert.Equal(["5", "17", "0"], first[..3]);
        Assert.All(first[3..25], f => Assert.Equal("", f));
        Assert.Equal((before + 1).ToString(), first[25]);
        Assert.Equal((before + 2).ToString(), second[25]);
        Assert.Equal("x", second[3]);

        KXA.Reset();
        var afterReset = FieldsOf(Build());
        Assert.Equal("1", afterReset[25]);
        Assert.Equal(["0", "0", "0"], afterReset[..3]);
    }

    [Fact]
    public void Blocked_analytics_send_nothing_and_log_nothing_but_still_count()
    {
        BlockAllKXA = true;
        using var log = EngineLog.Capture();
        OnSettingsAbout();
        OnSettingsSupport();
        Assert.Empty(Sent());
        Assert.DoesNotContain(log.Texts, l => l.Contains("KXA_EVENT", StringComparison.Ordinal));
        // Blocking stops the sending and the log line, but both events have still moved the
        // counter.
        Assert.Equal(2, Count);
    }

    [Fact]
    public void A_sub_event_ending_with_the_separator_gets_the_counter_appended()
    {
        SendAnalyticsEvent(eEventNames.EULA, "a;b;");
        // The trailing separator leaves an open last field, and the counter fills it: a;b; becomes
        // a;b;1 for the first event.
        Assert.Equal(("EULA", "a;b;1"), LastSent());
    }

    /// <summary>
    /// The highest screen number is 106, so 107 is the first one above the range, while 0 and -3
    /// lie below it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(107)]
    [InlineData(-3)]
    public void Screens_outside_the_journey_range_are_not_recorded(int screen)
    {
        OnScreen((eScreenNames)screen);
        Assert.Empty(ScreenJourney);
    }

    [Fact]
    public void A_repeated_screen_is_not_recorded_again()
    {
        OnScreen(eScreenNames.Home);
        OnScreen(eScreenNames.Home);
        Assert.Single(ScreenJourney);
    }

    [Fact]
    public void Every_tenth_new_screen_reports_the_ten_closed_screens_before_it_with_their_seconds()
    {
        // Screens 1..21 with i seconds spent on screen i.
        for (int i = 1; i <= 21; i++)
        {
            OnScreen((eScreenNames)i);
            Host.Step(i);
        }
        var journeys = Sent().Where(e => e.Name == "Screen_Journey").Select(e => FieldsOf(e.Record)).ToList();
        Assert.Equal(2, journeys.Count);
        for (int i = 0; i < 10; i++)
        {
            // From field 3 on, screen number and seconds alternate: the first pair is in fields 3
            // and 4, the tenth in 21 and 22. Fields 23 and 24 stay empty, and the counter follows
            // in 25.
            Assert.Equal((i + 1).ToString(), journeys[0][3 + 2 * i]);
            Assert.Equal((i + 1).ToString(), journeys[0][4 + 2 * i]);
            Assert.Equal((i + 11).ToString(), journeys[1][3 + 2 * i]);
            Assert.Equal((i + 11).ToString(), journeys[1][4 + 2 * i]);
        }
        Assert.Equal(["", ""], journeys[0][23..25]);
        Assert.True(ScreenJourney.Count <= screensMax);
    }

    /// <summary>
    /// The limit is 900 seconds, so the pauses of 901 and 899 lie on either side of it. Tutorial
    /// step 18 must be done as well: without it, even the longer pause simply resumes with
    /// Session_Play.
    /// </summary>
    [Theory]
    [InlineData(true, 901f, "Session_Restart", "1")]
    [InlineData(false, 901f, "Session_Play", "0")]
    [InlineData(true, 899f, "Session_Play", "0")]
    public void A_long_pause_restarts_the_session_only_after_the_territory_tutorial_step(bool stepDone, float pause, string expected, string forced)
    {
        if (stepDone) World.TutorialSteps.Add(18);
        OnSessionStatusChanged(eSessionStatus.Start, false);
        Assert.Equal("Session_Start", LastSent().Name);

        OnApplicationPause(true);
        Assert.Equal("Session_Pause", LastSent().Name);
        Host.Step(pause);
        OnApplicationPause(false);

        var (name, record) = LastSent();
        Assert.Equal(expected, name);
        Assert.Equal(forced, FieldsOf(record)[3]);
        if (expected == "Session_Restart")
        {
            // A restart closes the old session without opening a new one: the status is None and
            // the counter begins again, so the next record carries 1.
            Assert.Equal(eSessionStatus.None, sessionStatus);
            Assert.Equal("1", FieldsOf(Build())[25]);
        }
    }

    [Fact]
    public void The_session_report_carries_the_player_wallet_badges_and_the_larger_inbox_count()
    {
        World.Badges[AnalyticsMenu.HOME] = 1;
        World.Badges[AnalyticsMenu.STORE] = 9;
        World.PlayerPanelInboxBadgeCount = 3;
        InboxBadgeCount = 5;
        OnSessionStatusChanged(eSessionStatus.Start, false);
        var f = FieldsOf(LastSent().Record);
        Assert.Equal(["0", "7", "1234", "12", "500", "40", "2", "4", "", ""], f[3..13]);
        // Eight badge fields, with HOME first and STORE seventh. The last is the inbox, where 5
        // wins over the 3 of the player panel.
        Assert.Equal(["1", "0", "0", "0", "0", "0", "9", "5"], f[13..21]);
        Assert.Equal(900, sessionExpireSec);
        // A start while a session already runs sends nothing, so a single event remains.
        OnSessionStatusChanged(eSessionStatus.Start, false);
        Assert.Single(Sent());
    }

    [Fact]
    public void Quit_reports_exit_only_while_a_session_runs()
    {
        OnApplicationQuit();
        Assert.Empty(Sent());
        OnSessionStatusChanged(eSessionStatus.Start, false);
        OnApplicationQuit();
        Assert.Equal("Session_Exit", LastSent().Name);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others valid, so a failure points at that
    /// condition. The text is shown when the assertion fails. Reward 0 is NONE and 77 is MAX.
    /// </summary>
    public static TheoryData<string, bool, bool, eTransactionType, int, long> Rejected => new()
    {
        { "no interface manager", false, true, eTransactionType.Source, 1, 5 },
        { "initialisation not complete", true, false, eTransactionType.Source, 1, 5 },
        { "kind None", true, true, eTransactionType.None, 1, 5 },
        { "kind Max", true, true, eTransactionType.Max, 1, 5 },
        { "zero quantity", true, true, eTransactionType.Sink, 1, 0 },
        { "reward NONE", true, true, eTransactionType.Sink, 0, 5 },
        { "reward MAX", true, true, eTransactionType.Sink, 77, 5 },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Transactions_that_do_not_apply_send_nothing(string why, bool hasUi, bool initDone, eTransactionType trans, int reward, long qty)
    {
        World.HasUIManager = hasUi;
        World.InitializationComplete = initDone;
        OnTransaction(trans, (eReward)reward, qty, 10, -1, null, null, null, null);
        Assert.True(Sent().Count == 0, why);
    }

    [Fact]
    public void A_transaction_carries_the_last_eight_screens_the_character_and_the_signed_quantity_as_magnitude()
    {
        // Five screens for eight fields: the record pads on the left with zeros and puts the
        // latest screen last.
        for (int i = 1; i <= 5; i++) OnScreen((eScreenNames)i);
        World.Characters[3] = new TestCharacter { CharID = 3, Level = 6 };
        gameMode = eGameMode.STORY;
        OnLowCurrencyTransaction = true;
        // The quantity -250 is reported as 250. The fourth argument is 2^33 + 7, whose low 32 bits
        // are 7, and the record carries 7 instead of 8589934599.
        OnTransaction(eTransactionType.Source, eReward.CURRENCY_SOFT, -250, 1L << 33 | 7, 3, null, null, null, null);
        var (name, record) = LastSent();
        var f = FieldsOf(record);
        Assert.Equal("Transaction_Source", name);
        Assert.Equal(["0", "0", "0", "1", "2", "3", "4", "5"], f[..8]);
        Assert.Equal(["3", "6", "1", "2", "3", "", "2", "1", "", ""], f[8..18]);
        Assert.Equal(["0", "1", "250", "7", "1234", "7", ""], f[18..25]);

        // Character 9 is not in the World, so its id is kept and its level is reported as -1.
        OnTransaction(eTransactionType.Sink, eReward.CURRENCY_HARD, 1, 0, 9, null, "given", null, null);
        Assert.Equal(["9", "-1"], FieldsOf(LastSent().Record)[8..10]);
        Assert.Equal("given", FieldsOf(LastSent().Record)[15]);
    }

    /// <summary>
    /// For chests, the text is split at semicolons. After inbox_event_ the rest of the first part
    /// is the context and the third part goes to field 16, or stays empty when missing. After
    /// inbox_reward_ the second part is the context, so r0;r1;r2 gives r1, and a single part gives
    /// none. Other reward kinds ignore the text.
    /// </summary>
    [Theory]
    [InlineData(eReward.EVENT_CHEST, "inbox_event_evA;x;third", "evA", "third")]
    [InlineData(eReward.EVENT_CHEST, "inbox_event_evA;x", "evA", "")]
    [InlineData(eReward.EVENT_CHEST, "inbox_reward_r0;r1;r2", "r1", "")]
    [InlineData(eReward.EVENT_CHEST, "inbox_reward_only", "", "")]
    [InlineData(eReward.CURRENCY_SOFT, "inbox_event_evA;x;third", "", "")]
    public void Inbox_texts_give_the_context_of_chest_transactions(eReward kind, string info1, string context, string field16)
    {
        OnTransaction(eTransactionType.Sink, kind, 1, 0, -1, null, null, info1, null);
        var f = FieldsOf(LastSent().Record);
        Assert.Equal(context, f[13]);
        Assert.Equal(field16, f[16]);
    }

    sealed class Trade : IAnalyticsTrade { public string name => "trade_7"; }

    [Fact]
    public void Trade_and_event_contexts_follow_the_inbox_rule_and_the_event_league_id_is_used_once()
    {
        // The trade screens are opened before the transaction, so that the selected trade supplies
        // its name as the context.
        OnScreen(eScreenNames.Trade);
        OnScreen(eScreenNames.Pop_Up_Trade_Cofirm);
        SelectedTradeConfig = new Trade();
        OnTransaction(eTransactionType.Sink, eReward.CHARACTER, 1, 0, -1, null, null, null, null);
        Assert.Equal("trade_7", FieldsOf(LastSent().Record)[13]);

        // Cleared because the trade screens are still the latest ones recorded. The context now
        // has to come from the event side.
        SelectedTradeConfig = null;
        gameMode = eGameMode.BOUNTY;
        selectedEventLeagueId = "picked";
        OnTransaction(eTransactionType.Sink, eReward.CHARACTER, 1, 0, -1, null, null, null, null);
        Assert.Equal("picked", FieldsOf(LastSent().Record)[13]);
        // The picked league id is emptied by the transaction that used it, so the later ones
        // cannot repeat it.
        Assert.Equal("", selectedEventLeagueId);

        World.CurrentEvent = new TestEvent { LeagueId = "running" };
        // A context passed in by the caller wins over the running event, which is used again once
        // the argument is null.
        OnTransaction(eTransactionType.Sink, eReward.CHARACTER, 1, 0, -1, "explicit", null, null, null);
        Assert.Equal("explicit", FieldsOf(LastSent().Record)[13]);
        OnTransaction(eTransactionType.Sink, eReward.CHARACTER, 1, 0, -1, null, null, null, null);
        Assert.Equal("running", FieldsOf(LastSent().Record)[13]);
    }

    /// <summary>
    /// A plain Enum.TryParse would accept several of the rejected forms, such as numbers,
    /// surrounding spaces and lists with commas. Here the text must be exactly one member name, and
    /// everything else, null included, gives NONE.
    /// </summary>
    [Theory]
    [InlineData("CURRENCY_SOFT", eReward.CURRENCY_SOFT)]
    [InlineData("currency_soft", eReward.NONE)]
    [InlineData("SEASON_3_CHEST", eReward.SEASON_3_CHEST)]
    [InlineData("BOUNTY_EPIC_Dunstrel", (eReward)75)]
    [InlineData("36", eReward.NONE)]
    [InlineData("+1", eReward.NONE)]
    [InlineData(" CURRENCY_SOFT", eReward.NONE)]
    [InlineData("CURRENCY_SOFT ", eReward.NONE)]
    [InlineData("CURRENCY_SOFT,CURRENCY_HARD", eReward.NONE)]
    [InlineData("", eReward.NONE)]
    [InlineData(null, eReward.NONE)]
    public void Reward_kinds_are_found_by_exact_member_name(string? name, eReward expected) => Assert.Equal(expected, GetReward(name));

    /// <summary>
    /// The same exact matching as for rewards. The member quest_1_40 exists and quest_1_41 does
    /// not, so a well-formed name outside the enumeration also gives None.
    /// </summary>
    [Theory]
    [InlineData("quest_1_1", eQuestID.quest_1_1)]
    [InlineData("quest_1_40", eQuestID.quest_1_40)]
    [InlineData("Quest_1_1", eQuestID.None)]
    [InlineData("quest_1_1 ", eQuestID.None)]
    [InlineData("quest_1_1,quest_1_2", eQuestID.None)]
    [InlineData("quest_1_41", eQuestID.None)]
    [InlineData("", eQuestID.None)]
    [InlineData(null, eQuestID.None)]
    public void Quest_ids_are_found_by_exact_member_name(string? key, eQuestID expected) => Assert.Equal(expected, GetQuestID(key));

    /// <summary>
    /// Screens travel in the records as numbers, so inserting or moving a member changes what is
    /// sent without any compile error. The checks sit at chosen points up to the Max members, where
    /// such a shift shows.
    /// </summary>
    [Fact]
    public void Enumeration_values_are_the_ones_the_service_reads()
    {
        Assert.Equal(16, (int)eEventNames.Session_Start);
        Assert.Equal(69, (int)eEventNames.Screen_Journey);
        Assert.Equal(80, (int)eEventNames.Quest_Mega_Reward);
        Assert.Equal(82, (int)eEventNames.Max);
        Assert.Equal(26, (int)eScreenNames.Store_Tab_0);
        Assert.Equal(106, (int)eScreenNames.Squad_Defense_Versus);
        Assert.Equal(36, (int)eReward.CHARACTER);
        Assert.Equal(44, (int)eReward.CURRENCY_AD);
        Assert.Equal(51, (int)eReward.TROPHIES);
        Assert.Equal(77, (int)eReward.MAX);
    }
}
