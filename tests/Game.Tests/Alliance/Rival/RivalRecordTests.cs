/*
 * Covers the life of a rival war's record: reading its settings, drawing opponents, saving and
 * loading its text, moving through the fights, and paying the entry or quit cost. War builds a
 * started league from JSON while Clan and Member supply opponents, and most tests then call
 * AllianceRivalData directly. Others go through AllianceRivalProgressionData, which turns the
 * record into scenarios, or through the squad manager and the entry, whose requests are collected
 * as text. The last tests check that slot records survive packing and loading. Event texts land in
 * the saved list, where the newest is the last item.
 */
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Versus;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>The rival war's per-player record, the series built from it, and the slot records packed into squads.</summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalRecordTests : PlayerFixture
{
    readonly List<(string league, string text)> saved = [];
    /// <summary>
    /// These three static delegates are swapped by some tests. Field initializers run before the
    /// constructor and the test body, so the values held here are the ones in force beforehand,
    /// ready for Dispose to put back.
    /// </summary>
    readonly Func<Random> random = AllianceRivalData.NewRandom;
    readonly Func<int> reference = AllianceRivalData.ReferenceRating;
    readonly Func<AllianceRivalData?> source = AllianceRivalProgressionData.RivalSource;

    /// <summary>
    /// The base fixture's constructor has already run, so its roster can be extended here.
    /// Initialize comes after the three additions so that it works on the full list.
    /// </summary>
    public RivalRecordTests()
    {
        EventData.ResetForTests();
        EventData.EntryWriter = (l, t) => saved.Add((l, t));
        var roster = BalanceData.PlayerStats!;
        roster.characterDataList.Add(Stat(ePlayerCharacter.Dunstrel, Rarity.RARE, 130, 260));
        roster.characterDataList.Add(Stat(ePlayerCharacter.Hathra, Rarity.RARE, 130, 260));
        roster.characterDataList.Add(Stat(ePlayerCharacter.Osbrec, Rarity.RARE, 120, 240));
        roster.Initialize();
    }

    /// <summary>
    /// The delegates are restored before the base fixture is taken down, so a fixed seed or rating
    /// set by one test can't leak into the next.
    /// </summary>
    public override void Dispose()
    {
        AllianceRivalData.NewRandom = random;
        AllianceRivalData.ReferenceRating = reference;
        AllianceRivalProgressionData.RivalSource = source;
        EventData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds a record whose rival settings come from rivalJson; modeData, which can hold the entry
    /// fee, is left out of the JSON altogether when empty. The league is marked as started after
    /// the record has been read.
    /// </summary>
    static EventData War(string rivalJson = "{\"charMin\":\"2\"}", string modeData = "")
    {
        var record = Record("{\"mode\":\"ALLIANCE_RIVAL\"" + (modeData.Length > 0 ? ",\"modeData\":" + modeData : "") + ",\"allianceRivalData\":" + rivalJson + "}");
        record.league!.Status = KX_LeagueStatus.Started;
        return record;
    }

    static KX_Clan Clan(string id, bool bot = false, int rank = 0) =>
        new() { id = id, name = "Clan " + id, bIsBot = bot, privacy = ClanPrivacy.open, profileScores = new KX_ClanProfileScores { rank = rank } };

    /// <summary>
    /// A clan member whose entry for the league is the text 2~ followed by JSON. In charList each
    /// defender ends with a comma and starts with id and level, so 0|3|0, offers character 0 at
    /// level 3.
    /// </summary>
    static KX_User Member(string name, string leagueId, string charList) =>
        new() { userName = name, existingEventsData = new() { [leagueId] = "2~{\"charList\":\"" + charList + "\"}" } };

    /// <summary>
    /// With no cost in the mode data there is nothing to pay, and both the record and its event
    /// report paid. A fee of 50 Gold leaves both unpaid until the entry is made. The text "3" for
    /// charMin is read as the number 3.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("{\"cost\":{\"curr\":\"Gold\",\"qty\":\"50\"}}", false)]
    public void An_event_without_an_entry_fee_counts_as_paid_at_once(string modeData, bool paid)
    {
        var war = War("{\"charMin\":\"3\"}", modeData);
        var rival = war.allianceRivalData!;
        Assert.Equal((paid, paid, 3), (rival.IsPaid, war.IsPaidOnce, rival.CharMin));
    }

    /// <summary>
    /// The rank picks from the list counting from one: rank 3 of 1,2,3 gives 3. Rank 4 lies past
    /// the end and falls back to 1, and a text without a comma leaves the list empty, which also
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 3, 3)]
    [InlineData("1,2,3", 4, 1)]
    [InlineData("5", 1, 1)]
    public void The_bonus_follows_the_rivals_rank_on_the_group_board(string bonus, int rank, int expected)
    {
        var rival = War("{\"bonus\":\"" + bonus + "\"}").allianceRivalData!;
        rival.oppnID = "C2";
        // The rival's row stands second whatever its rank, so the bonus has to come from the row's
        // rank field, found by clan id, and not from its position.
        rival.AllianceGameScores = new KX_GameScores { global = [new KX_GameScore { clanId = "C9", rank = 1 }, new KX_GameScore { clanId = "C2", rank = rank }] };
        rival.RefreshBonus();
        Assert.Equal(expected, rival.FightBonus);
        if (!bonus.Contains(',')) Assert.Empty(rival.bonusList!);
    }

    /// <summary>
    /// For a reference of 1000 the windows are 950 to 1050 and 900 to 1100, ends included: 950 is
    /// drawn and 949 is not. In the second row nothing falls in the narrow window, so the wide one
    /// supplies 900 and 1100, and the draw stays at two although fightMax is 8.
    /// </summary>
    [Theory]
    [InlineData("2", new[] { 949, 950, 1050, 1051, 900 }, new[] { 950, 1050 })]       // two found in the first window: no second pass
    [InlineData("8", new[] { 899, 900, 1100, 1101 }, new[] { 900, 1100 })]
    public void The_rating_windows_widen_from_five_to_ten_percent_of_the_reference(string fightMax, int[] ratings, int[] drawn)
    {
        AllianceRivalData.ReferenceRating = () => 1000;
        var rival = War("{\"fightMax\":\"" + fightMax + "\"}").allianceRivalData!;
        // Each entry gets its own character id, so none is a duplicate of another and the rating
        // decides who is drawn.
        rival.botCharDataList = [.. ratings.Select((cr, i) => new CharacterData { charID = (ePlayerCharacter)(10 + i), level = 1, CR = cr, index = i })];
        rival.SelectOpponent(Clan("B", bot: true), null, false);
        // The order of the draw is random, so the ratings are sorted before comparing. The indexes
        // must still run from 0 in list order, whatever index each defender had in the bot list.
        Assert.Equal(drawn, rival.oppnCharDataList!.Select(c => c.CR).Order());
        Assert.Equal(Enumerable.Range(0, drawn.Length), rival.oppnCharDataList!.Select(c => c.index));
        // The best defender is the one with the highest rating among those drawn, not among all
        // the bots.
        Assert.Equal(drawn[^1], rival.oppnBestDefender!.CR);
        Assert.Equal([(950, 1050), (900, 1100)], rival.Windows(1000));
    }

    /// <summary>
    /// The trailing comma in the configured list adds no empty defender, so exactly one is read.
    /// </summary>
    [Fact]
    public void A_bot_clan_with_one_configured_defender_fights_the_events_own_mission_of_at_most_eight()
    {
        var rival = War("{\"botCharList\":\"1|2,\"}").allianceRivalData!;
        Assert.Single(rival.botCharDataList!);
        rival.SelectOpponent(Clan("B", bot: true), null, false);
        Assert.True(rival.IsProgressionAvailable);
        // The size of this line-up is not fixed, so the test holds it to a range and then demands
        // one mission scenario for each defender.
        Assert.InRange(rival.oppnCharDataList!.Count, 1, 8);
        Assert.Equal(rival.oppnCharDataList!.Count, rival.missionSeedData.Scenarios!.Count);
    }

    [Fact]
    public void The_draw_from_members_entries_is_fixed_by_its_seed_and_keeps_the_first_members_level()
    {
        // The seed fixes the order of the draw. Changing how often or in what order the code takes
        // random numbers changes the expected list below, even if the same defenders are chosen.
        AllianceRivalData.NewRandom = () => new Random(1234);
        AllianceRivalData.ReferenceRating = () => 1;
        var war = War();
        var rival = war.allianceRivalData!;
        // Three characters survive: 0 at Ada's level 3, 2 at level 2, and 1, whose level 9 comes
        // out as 5. Dane's text holds no character list and Edda has no entry for the league, so
        // both are passed over without an error.
        var members = new List<KX_User>
        {
            Member("Ada", "L1", "0|3|0,2|2|1,"),
            Member("Bram", "L1", "0|5|0,7|2|1,40|2|2,"),   // 0 again (level 5 ignored), 7 not owned by the roster, 40 outside it
            Member("Cora", "L1", "1|9|0,"),                // one entry without a "," pair is read too (two parts)
            new KX_User { userName = "Dane", existingEventsData = new() { ["L1"] = "x~{}" } },
            new KX_User { userName = "Edda" },
        };
        Assert.False(rival.SelectOpponent(Clan("B", rank: 300), members, false));   // no facade: the league is not selected
        // The line-up is filled even though the call returned false, so the result must not be
        // read as "no opponent drawn".
        var drawn = rival.oppnCharDataList!.Select(c => (c.charID, c.level)).ToList();
        Assert.Equal([(ePlayerCharacter.Brannoc, 2), (ePlayerCharacter.Meliska, 5), (ePlayerCharacter.Korvath, 3)], drawn);
        Assert.Equal(("Clan B", "B", "open", 0), (rival.oppnName, rival.oppnID, rival.oppnPrivacy, rival.fight));
        // The quit cost is kept as a deduction, so it is zero or negative.
        Assert.True(rival.quitCost <= 0);
        // The last argument of SelectOpponent was false, and so nothing was written.
        Assert.Empty(saved);
    }

    [Fact]
    public void The_saved_text_carries_the_series_only_while_it_runs_and_packs_names_without_separators()
    {
        var rival = War().allianceRivalData!;
        rival.botCharDataList = [new CharacterData { charID = ePlayerCharacter.Korvath, level = 1, CR = 5 }, new CharacterData { charID = ePlayerCharacter.Meliska, level = 1, CR = 6 }];
        // Passing true as the last argument stores the record at once, which puts the text checked
        // next at the end of the list.
        rival.SelectOpponent(Clan("B", bot: true), null, true);
        var text = saved[^1].text;
        Assert.StartsWith("2~", text);
        Assert.Contains("missionSeedData", text);
        // The caret parts the fields of the packed data, so one left inside a name would shift
        // every field after it. The name is packed as BadName and the count of separators stays at
        // ten.
        rival.oppnName = "Bad^Name~";
        var data = (string)rival.Pack()["data"]!;
        Assert.Equal(10, data.Split('^').Length - 1);
        Assert.Contains("^BadName^", data);

        // Once the series is reset, a further save must leave the mission out, or a later load
        // could bring back a finished series.
        rival.ResetProgression();
        rival.Save(false, false);
        Assert.DoesNotContain("missionSeedData", saved[^1].text);
    }

    [Fact]
    public void A_saved_series_read_twice_keeps_one_defender_per_scenario()
    {
        var rival = War().allianceRivalData!;
        rival.botCharDataList = [new CharacterData { charID = ePlayerCharacter.Korvath, level = 1, CR = 5 }, new CharacterData { charID = ePlayerCharacter.Meliska, level = 1, CR = 6 }];
        rival.SelectOpponent(Clan("B", bot: true), null, true);
        var packed = rival.Pack();
        int scenarios = rival.missionSeedData.Scenarios!.Count;
        // Loading has to replace the defenders already held. If it appended them, the second load
        // would leave more defenders than scenarios and the indexes would no longer run from 0
        // without a gap.
        rival.Load(packed);
        rival.Load(packed);
        Assert.Equal(scenarios, rival.oppnCharDataList!.Count);
        Assert.Equal(Enumerable.Range(0, scenarios), rival.oppnCharDataList.Select(c => c.index));
    }

    /// <summary>
    /// The fields run league, paid flag, fight, rival name, rival id, group, icon, privacy, quit
    /// cost, bonus. The first text stops after the fight and is dropped whole, leaving L1 and -1 in
    /// place. The second ends with the group, and the third fills all ten, its 0 in second place
    /// meaning unpaid.
    /// </summary>
    [Fact]
    public void A_data_text_of_four_fields_is_ignored_and_six_or_more_are_read()
    {
        var rival = War().allianceRivalData!;
        rival.Load("L9^1^3^");
        Assert.Equal(("L1", -1), (rival.leagueID, rival.fight));
        rival.Load("L9^1^3^Clan B^B^G7^");
        Assert.Equal(("L9", 3, "Clan B", "B", "G7"), (rival.leagueID, rival.fight, rival.oppnName, rival.oppnID, rival.groupID));
        rival.Load("L9^0^1^Clan C^C^G7^ClanIcon_4^closed^-12^3^");
        Assert.Equal(("ClanIcon_4", "closed", -12, 3, false), (rival.oppnIconName, rival.oppnPrivacy, rival.quitCost, rival.FightBonus, rival.IsPaid));
    }

    /// <summary>
    /// Against three defenders it takes three wins to finish, while a single loss ends the series
    /// at once.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void A_series_ends_once_on_its_last_win_or_a_loss(bool win, int fights)
    {
        var rival = War().allianceRivalData!;
        // All ratings are 0 and the reference is set to 0 as well, so all three bots fall inside
        // the rating window and the series has a known length of three.
        rival.botCharDataList = [.. Enumerable.Range(0, 3).Select(i => new CharacterData { charID = (ePlayerCharacter)i, level = 1, CR = 0 })];
        AllianceRivalData.ReferenceRating = () => 0;
        rival.SelectOpponent(Clan("B", bot: true), null, false);
        Assert.Equal(3, rival.oppnCharDataList!.Count);
        int finished = 0;
        void OnFinished(AllianceRivalData _) => finished++;
        // The event is static, so the handler is taken off in the finally block; left on, it would
        // go on counting series finished by other tests.
        AllianceRivalData.OnAllianceRivalProgressionFinished += OnFinished;
        try
        {
            for (int i = 0; i < fights; i++)
            {
                // Checked before each update, so an announcement that comes one fight too early
                // fails here.
                Assert.Equal(0, finished);
                rival.UpdateProgress(win);
            }
            // One more result after the end must be ignored: the count stays at one and the fight
            // stays at -1, the value for no running series.
            rival.UpdateProgress(win);
        }
        finally { AllianceRivalData.OnAllianceRivalProgressionFinished -= OnFinished; }
        Assert.Equal(1, finished);
        Assert.Equal(-1, rival.fight);
        Assert.False(rival.IsProgressionAvailable);
    }

    /// <summary>
    /// The fight number is the index of the current defender, counted from zero. At 2, scenarios 0
    /// and 1 are behind, 2 is being fought and 3 has yet to open.
    /// </summary>
    [Fact]
    public void Four_defenders_at_fight_two_give_two_completed_the_active_and_a_locked_scenario()
    {
        var rival = new AllianceRivalData(null, null) { fight = 2, oppnName = "Clan B" };
        for (int i = 0; i < 4; i++) rival.oppnCharDataList!.Add(new CharacterData { charID = (ePlayerCharacter)i, level = 1, index = i });
        rival.missionSeedData = Qorvanguard.Game.Rules.Missions.MissionSeedData.Generate(4);
        // The series gets its record through this delegate, so it is set before the series is
        // created.
        AllianceRivalProgressionData.RivalSource = () => rival;
        var series = new AllianceRivalProgressionData();
        series.QuitMatchCost = -5;
        try
        {
            series.InitScenarios();
            Assert.Equal([eStatus.COMPLETED, eStatus.COMPLETED, eStatus.ACTIVE, eStatus.LOCKED], series.ScenarioLst.Select(s => s.Status));
            Assert.Equal((2, 2, 4), (series.ScenarioIndex, series.ScenariosCompleted, series.ScenarioMax));
            Assert.Equal(-5, series.QuitMatchCost);   // no rival clan: the cost stays
            Assert.True(series.bIsValid);

            GameManager.PersistentData.CurrentGameMode = eGameMode.VERSUS_RIVAL;
            // Three scenarios now read as completed, yet in this mode the count stays at 2:
            // changing a scenario's status alone does not move the series on.
            series.ScenarioLst[2].Status = eStatus.COMPLETED;
            Assert.Equal(2, series.ScenariosCompleted);

            series.Reset();
            Assert.False(series.bIsValid);
        }
        finally { series.ClearListners(); }
    }

    /// <summary>
    /// With two defenders, the first win moves the index from 0 to 1 and activates the next
    /// scenario. The second has nowhere to go, so the index stays at 1 while the completed count
    /// reaches 2, and a third call returns false.
    /// </summary>
    [Fact]
    public void Winning_in_rival_mode_moves_the_series_on_and_the_last_win_stays_on_the_last_scenario()
    {
        var rival = new AllianceRivalData(null, null) { fight = 0, oppnName = "Clan B" };
        for (int i = 0; i < 2; i++) rival.oppnCharDataList!.Add(new CharacterData { charID = (ePlayerCharacter)i, level = 1, index = i });
        AllianceRivalProgressionData.RivalSource = () => rival;
        var series = new AllianceRivalProgressionData();
        try
        {
            // The mode is set before the scenarios are built, since a win moves the series on in
            // rival mode.
            GameManager.PersistentData.CurrentGameMode = eGameMode.ALLIANCE_RIVAL;
            series.InitScenarios();
            Assert.True(series.CompleteScenario());
            Assert.Equal((1, 1, eStatus.ACTIVE), (series.ScenarioIndex, series.ScenariosCompleted, series.ScenarioLst[1].Status));
            Assert.True(series.CompleteScenario());
            Assert.False(series.CompleteScenario());
            Assert.Equal((1, 2), (series.ScenarioIndex, series.ScenariosCompleted));
        }
        finally { series.ClearListners(); }
    }

    /// <summary>
    /// The first text has a single field, and the second has the word two where a number belongs.
    /// Both must end in an empty opponent name and index -1.
    /// </summary>
    [Theory]
    [InlineData("x^88;")]
    [InlineData("A^9;1^9;^9;^88;two^88;^88;^88;0^88;0^88;0^88;")]
    public void A_malformed_series_text_is_caught_on_load_and_left_empty(string text)
    {
        var p = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        try
        {
            p.Load(new Dictionary<string, object?> { ["alliancerivalmode"] = text, ["eulaAccepted"] = "1" });
            // The other value in the same dictionary is still loaded, so one bad text does not
            // cost the player the rest of the progress.
            Assert.True(p.IsEulaAccepted);
            Assert.Equal(("", -1), (p.AllianceProgressData.OpponentAllianceData.Name, p.AllianceProgressData.ScenarioIndex));
        }
        finally { p.AllianceProgressData.ClearListners(); p.PVPRivalModeData.ClearAllListeners(); p.StoryModeData.ClearListeners(); }
    }

    /// <summary>
    /// The quit cost is 30, but no more is taken than the player has above the minimum: 20 above
    /// loses 20, and none above loses 0. The score request goes out even then, written as -0.
    /// </summary>
    [Theory]
    [InlineData(20, "scores rank=-20")]
    [InlineData(0, "scores rank=-0")]
    public void A_quit_costs_what_the_trophies_allow_and_gives_the_rival_one_defence_win(int aboveMin, string rankSent)
    {
        var profile = NewProfile();
        // AddTrophies takes a change and not a total, so the present amount is subtracted to land
        // exactly aboveMin over the minimum.
        profile.AddTrophies(PlayerData.MinTrophies + aboveMin - (int)profile.Trophies);
        var progression = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        GameManager.ProgressionData = progression;
        var facade = new Engine.GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        var sent = new List<string>();
        AllianceSquadManager.RequestSeam = sent.Add;
        var manager = new AllianceSquadManager();
        try
        {
            KX_AsyncMultiplayer.SetInstanceForTests(facade, new KX_Player { userName = "wren" });
            var rival = War().allianceRivalData!;
            rival.botCharDataList = [new CharacterData { charID = ePlayerCharacter.Korvath, level = 1 }, new CharacterData { charID = ePlayerCharacter.Meliska, level = 1 }];
            rival.SelectOpponent(Clan("B", bot: true), null, false);
            manager.RivalData = rival;
            progression.AllianceProgressData.QuitMatchCost = -30;
            manager.OnQuittingOpponent();
            // The player's own loss is sent first and the rival's gain second; the list comparison
            // also fails on a changed order or an extra request.
            Assert.Equal([rankSent, "rival B x10=+1"], sent);
            Assert.Equal(PlayerData.MinTrophies, profile.Trophies);
            Assert.False(rival.IsProgressionAvailable);
            Assert.Equal(-1, progression.AllianceProgressData.ScenarioIndex);
        }
        finally
        {
            // The clean-up sits in the finally block because these handlers and static slots would
            // outlive a failed assertion and reach the next test.
            manager.Dispose();
            AllianceSquadManager.RequestSeam = null;
            progression.AllianceProgressData.ClearListners();
            progression.PVPRivalModeData.ClearAllListeners();
            progression.StoryModeData.ClearListeners();
            facade.UnRegisterEventHandlers();
            KX_AsyncMultiplayer.SetInstanceForTests(null, null);
        }
    }

    /// <summary>
    /// Each win is worth the bonus plus three, and the panel shows that for the whole line-up: 5 x
    /// (1 + 3) = 20 and 3 x (2 + 3) = 15. Without defenders the total is 0, though the worth of one
    /// win is unchanged.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "+20")]
    [InlineData(3, 2, "+15")]
    [InlineData(0, 1, "+0")]
    public void The_match_panels_reward_is_every_defender_times_the_bonus_and_three(int defenders, int bonus, string shown)
    {
        var rival = new AllianceRivalData(null, null) { fight = defenders > 0 ? 0 : -1, oppnName = "B", bonus = bonus };
        for (int i = 0; i < defenders; i++) rival.oppnCharDataList!.Add(new CharacterData { charID = (ePlayerCharacter)i, index = i });
        Assert.Equal(shown, "+" + PanelMenuAllianceRivalsdd.GetMaxCrownReward(rival));
        Assert.Equal(bonus + 3, PanelMenuAllianceRivalsdd.CrownsPerWin(rival));
    }

    /// <summary>
    /// The rival list shares tab 1 with the versus squad, so the mapping can't be turned round to
    /// find the state from a tab. NONE gives -1, which is no tab.
    /// </summary>
    [Theory]
    [InlineData(eAllianceRivalState.DEFENSE_SQUAD, 0)]
    [InlineData(eAllianceRivalState.VERSUS_SQUAD, 1)]
    [InlineData(eAllianceRivalState.RIVALLIST, 1)]
    [InlineData(eAllianceRivalState.LEADERBOARD, 2)]
    [InlineData(eAllianceRivalState.REWARDS, 3)]
    [InlineData(eAllianceRivalState.NONE, -1)]
    public void Each_state_marks_its_tab(eAllianceRivalState state, int tab) =>
        Assert.Equal(tab, PanelMenuAllianceRivalsdd.GetSubNavigationState(state));

    [Fact]
    public void The_entry_is_paid_then_refunded_and_stored_unpaid_when_the_clans_first_group_request_fails()
    {
        var profile = NewProfile();
        // The wallet starts at 120 Gold, so the fee of 50 leaves 70, and a refund must bring back
        // exactly 120.
        profile.Wallet.AttemptCredit(eCurrency.Gold, 120, null, false, null, "test");
        var sent = new List<string>();
        AllianceSquadManager.RequestSeam = sent.Add;
        var manager = new AllianceSquadManager();
        var entry = new AllianceRivalEntry(manager);
        try
        {
            var war = War("{\"charMin\":\"2\"}", "{\"cost\":{\"curr\":\"Gold\",\"qty\":\"50\"}}");
            var rival = war.allianceRivalData!;
            (manager.SelectedEvent, manager.RivalData) = (war, rival);
            // The league is grouped, so paying is followed by a request to join a group, and it is
            // the failure of that request that undoes the payment.
            war.league!.bIsGroupingBased = true;
            rival.characterDataList!.Add(new CharacterData { charID = ePlayerCharacter.Korvath, level = 1, index = 0 });
            Assert.False(entry.Pay());   // one defender of the two asked for
            rival.characterDataList.Add(new CharacterData { charID = ePlayerCharacter.Meliska, level = 1, index = 1 });

            Assert.True(entry.Pay());
            Assert.Equal((70L, true), (profile.Wallet.Gold, rival.IsPaid));
            // The field after the league id is the paid flag. It is stored as 1 here and must be
            // stored again as 0 after the refund, or the entry would load as paid.
            Assert.Contains("\"data\":\"L1^1^", saved[^1].text);
            Assert.Equal(["group " + AllianceSquadManager.TagNewParticipation], sent);

            // A failed request from a clan that already takes part carries another tag and leaves
            // the payment alone.
            entry.OnGroupFailed(-1, "no group", AllianceSquadManager.TagAlreadyParticipated);
            Assert.True(rival.IsPaid);
            entry.OnGroupFailed(-1, "no group", AllianceSquadManager.TagNewParticipation);
            Assert.Equal((120L, false), (profile.Wallet.Gold, rival.IsPaid));
            Assert.Contains("\"data\":\"L1^0^", saved[^1].text);
            // The same failure reported again finds the record unpaid, so no second 50 Gold is
            // credited.
            entry.OnGroupFailed(-1, "no group", AllianceSquadManager.TagNewParticipation);
            Assert.Equal(120L, profile.Wallet.Gold);   // refunded once
        }
        finally
        {
            entry.Dispose();
            manager.Dispose();
            AllianceSquadManager.RequestSeam = null;
        }
    }

    // ---- slot records ----

    [Fact]
    public void A_slot_round_trips_and_keeps_a_stamp_beyond_32_bits()
    {
        var slot = new SlotData { _ownedby = "Ada", _status = eStatus.ACTIVE, _basefactor = 20 };
        slot._baseCharacter.Load("2^1;3^1;100^1;");
        slot._resultantCharacter.Load("2^1;3^1;120^1;");
        // This stamp is above 2,147,483,647, the largest 32-bit signed value, so reading it as an
        // int would fail or change it.
        slot._memberList.Add(new MemberContribution { _charId = ePlayerCharacter.Brannoc, _username = "Ada", _timestamp = 3_000_000_000L });
        slot._memberList.Add(new MemberContribution { _charId = ePlayerCharacter.Brannoc, _username = "Bram", _timestamp = 5 });
        var again = new SlotData();
        again.Load(slot.Pack());
        // Comparing the two packed texts checks all that Pack writes in one step, without naming
        // each field.
        Assert.Equal(slot.Pack(), again.Pack());
        Assert.Equal((3_000_000_000L, "Bram", 20), (again._memberList[0]._timestamp, again._memberList[1]._username, again._basefactor));
    }

    /// <summary>
    /// The fields are character id, name and time stamp, each closed by ^2;. Two fields are too
    /// few, and the id and name that could be read must not be taken over, so a contribution is
    /// never half changed.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("5^2;Ada^2;", false)]
    [InlineData("5^2;Ada^2;3000000000^2;", true)]
    public void A_contribution_short_of_its_three_fields_changes_nothing(string text, bool loads)
    {
        var m = new MemberContribution { CharId = ePlayerCharacter.Brannoc, Name = "Bram", TimeStamp = 9 };
        Assert.Equal(loads, m.Load(text));
        Assert.Equal(loads ? ((ePlayerCharacter)5, "Ada", 3_000_000_000L) : (ePlayerCharacter.Brannoc, "Bram", 9L), (m.CharId, m.Name, m.TimeStamp));
        // After a reset the character is None and not 0, because 0 is a real character's id.
        m.Reset();
        Assert.Equal((ePlayerCharacter.None, "", 0L), (m.CharId, m.Name, m.TimeStamp));
    }

    /// <summary>
    /// The slot's own fields end in ^33;, while characters use ^1;, members' values ^2; and whole
    /// members ^3;, so nested texts do not break the outer split. The first row stops after the
    /// member list, so the factor stays 7 and the lone ^3; adds no member. The second has a sixth
    /// field and one member, giving 3 and 1.
    /// </summary>
    [Theory]
    [InlineData("Ada^33;-1^33;1^1;1^1;9^1;^33;1^1;1^1;9^1;^33;^3;^33;", 7, 0)]
    [InlineData("Ada^33;-1^33;1^1;1^1;9^1;^33;1^1;1^1;9^1;^33;1^2;Ada^2;4^2;^3;^33;3^33;", 3, 1)]
    public void Five_fields_keep_the_factor_and_a_bare_member_separator_reads_as_no_members(string text, int factor, int members)
    {
        // The factor is set to 7 beforehand, so a load that wrote a default in place of the absent
        // field would show.
        var slot = new SlotData { _basefactor = 7 };
        slot.Load(text);
        Assert.Equal((factor, members, "Ada"), (slot._basefactor, slot._memberList.Count, slot._ownedby));
    }
}
