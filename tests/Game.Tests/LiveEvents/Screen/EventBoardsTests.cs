using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.Screen;

/// <summary>
/// INFO's REWARDS and LEADERBOARD tabs on the shown event: the boards asked for by the event's configurations, the
/// answers filling the rows with the player's own entry pinned, the rank brackets with the player's pinned, and a
/// failed board sending the screen HOME.
/// </summary>
[Trait("Category", "EventsPlay")]
public sealed class EventBoardsTests : EventsScreenFixture
{
    readonly List<string> requests = [];
    readonly KX_Player player = new() { userName = "wren" };
    readonly KX_AsyncMultiplayer facade;

    public EventBoardsTests()
    {
        facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        player.Initialize();
        player.Uploader = (_, _, _) => { };
        SetInstanceForTests(facade, player);
        facade.LeagueRequestSeam = (kind, id, limit, extra, tag) => requests.Add(kind + " " + id + " " + limit + " " + tag);
        PanelMenuEvents.HasClan = static () => true;
    }

    public override void Dispose()
    {
        // Taken down here: the host does not destroy its objects, and a live facade keeps its handlers.
        EngineObject.DestroyNow(facade.GameObject);
        GameVariableAPI.ResetForTests();
        base.Dispose();
    }

    static void Variables(params (string Name, object? Value)[] values)
    {
        var vars = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (n, v) in values) vars[n] = v;
        GameVariableAPI.Install(new JsonSchema { gameVariables = vars });
    }

    EventData ShowOnInfo(string fixture)
    {
        var e = Add(fixture);
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1.5f);
        Assert.Equal(eEventsState.INFO, Screen.State);
        return e;
    }

    static KX_GameScore Entry(string user, long rank, double score, string? name = null, long? delta = null) =>
        new() { userName = user, name = name ?? user, rank = rank, score = score, delta = delta };

    static KX_GameScores Board(string id, KX_GameScore? you, params KX_GameScore[] global) =>
        new() { id = id, you = you, global = [.. global], totalEntries = global.Length };

    string Label(string path) => Text(path);

    List<string> RowNames() => Screen.leaderboardObjects.Where(r => r.GameObject.ActiveSelf).Select(r => r.labelName!.Text).ToList();

    [Fact]
    public void The_row_layouts_check_clean()
    {
        foreach (var t in new[] { PanelMenuEvents.LeaderboardTemplate, PanelMenuEvents.PitRewardTemplate, PanelMenuEvents.RankTemplate })
            Assert.Empty(UILayout.Check(t));
    }

    [Fact]
    public void INFO_asks_for_every_board_of_the_event_with_three_above_and_below()
    {
        var e = ShowOnInfo("event");
        Assert.Equal(["nearby event_progress 7 ", "nearby event_ranked 7 "], requests);
        Assert.True(Screen.StateLoading);
        Assert.False(Screen.LeaderboardLoaded);
        Assert.True(Screen.ClanLeaderboardLoaded);
        Assert.Equal(PanelMenuEvents.INIT_LEADERBOARD, Screen.leaderboardObjects.Count);
        Assert.Equal(PanelMenuEvents.INIT_RANKS, Screen.rankObjects.Count);
        Assert.Equal(["Leaderboard_00", "Leaderboard_09"], new[] { Screen.leaderboardObjects[0].GameObject.Name, Screen.leaderboardObjects[9].GameObject.Name });
        Assert.Equal("RewardContainer_You", Screen.youRankObject!.GameObject.Name);
        Assert.Equal("Leaderboard_You", Screen.youLeaderBoardObject!.GameObject.Name);
        _ = e;
    }

    [Theory]
    // LB_TOP_COUNT as set (null: absent), the entries a clan board asks for
    [InlineData("25", 25)]
    [InlineData("", 10)]
    [InlineData(null, 10)]
    [InlineData("many", 10)]
    public void The_top_count_comes_from_the_game_variable_with_ten_as_fallback(string? value, int asked)
    {
        if (value is not null) Variables(("LB_TOP_COUNT", value));
        Assert.Equal((asked, 3), PanelMenuEvents.BoardCounts());
        ShowOnInfo("alliance_event");
        Assert.Equal(["user alliance_clans " + asked + " "], requests);
    }

    [Fact]
    public void The_own_entry_in_the_list_takes_no_row_and_shows_pinned_with_its_rank_and_score()
    {
        var e = ShowOnInfo("event");
        var you = Entry("wren", 3, 1234.6, "Wren", delta: 40);
        Screen.OnLeaderboardFetched(Board("event_ranked", you,
            Entry("Amberfen", 1, 880, "Amberfen"), Entry("Brightwater", 2, 1500.2, "[FF0000]Bright[-]water"),
            Entry("wren", 3, 1234.6, "Wren", 40), Entry("Coldharrow", 4, 90, "Coldharrow")), "");
        // Four entries, the player's among them: three rows, the player in the pinned one.
        Assert.Equal(["Amberfen", "Brightwater", "Coldharrow"], RowNames());
        Assert.Equal("#3", Screen.youLeaderBoardObject!.labelRank!.Text);
        Assert.Equal("Wren", Screen.youLeaderBoardObject.labelName!.Text);
        Assert.Equal("1,234", Screen.youLeaderBoardObject.labelScore!.Text);
        Assert.Equal("1,500", Screen.leaderboardObjects[1].labelScore!.Text);
        Assert.Equal("#4", Screen.leaderboardObjects[2].labelRank!.Text);
        Assert.Equal(3, e.milestoneRank);
        Assert.Equal(1234.6, e.milestoneScore);
        Assert.False(Shown("Info/LeaderboardTab/Board/User/Empty"));
        Assert.True(Screen.LeaderboardLoaded);
        Assert.False(Screen.StateLoading);
    }

    [Fact]
    public void Opening_the_board_tab_asks_again_so_a_score_made_meanwhile_by_another_player_shows()
    {
        ShowOnInfo("event");
        var you = Entry("wren", 1, 1500, "Wren", delta: 0);
        Screen.OnLeaderboardFetched(Board("event_ranked", you, you, Entry("Quillholt", 2, 870, "Quillholt")), "");
        Assert.Equal(["Quillholt"], RowNames());
        requests.Clear();

        Screen.EventSubState = eEventSubstate.LEADERBOARD;
        Assert.Equal(["nearby event_progress 7 ", "nearby event_ranked 7 "], requests);
        Screen.OnLeaderboardFetched(Board("event_ranked", you, you, Entry("bram", 2, 1125, "Bram"), Entry("Quillholt", 3, 870, "Quillholt")), "");
        Assert.Equal(["Bram", "Quillholt"], RowNames());
        // Staying on the tab asks nothing more; coming back to it asks again.
        Screen.EventSubState = eEventSubstate.LEADERBOARD;
        Assert.Equal(2, requests.Count);
        Screen.EventSubState = eEventSubstate.REWARDS;
        Screen.EventSubState = eEventSubstate.LEADERBOARD;
        Assert.Equal(4, requests.Count);
    }

    [Fact]
    public void An_own_entry_that_played_below_the_list_is_pinned_after_it()
    {
        var e = ShowOnInfo("event");
        Screen.OnLeaderboardFetched(Board("event_ranked", Entry("wren", 57, 20, delta: 1), Entry("Amberfen", 1, 880)), "");
        Assert.Single(RowNames());
        Assert.Equal("#57", Screen.youLeaderBoardObject!.labelRank!.Text);
        Assert.Equal(57, e.milestoneRank);
    }

    [Fact]
    public void An_empty_board_the_player_has_not_played_reads_YOU_100_and_says_it_is_empty()
    {
        ShowOnInfo("event");
        Screen.OnLeaderboardFetched(Board("event_ranked", Entry("wren", 0, 0)), "");
        Assert.Empty(RowNames());
        Screen.EventSubState = eEventSubstate.LEADERBOARD;
        Assert.True(Shown("Info/LeaderboardTab/Board/User/Empty"));
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_EV_LB_EMPTY"), Label("Info/LeaderboardTab/Board/User/Empty"));
        Assert.Equal("YOU", Screen.youLeaderBoardObject!.labelName!.Text);
        Assert.Equal("100", Screen.youLeaderBoardObject.labelScore!.Text);
    }

    [Fact]
    public void Another_events_board_or_another_screens_failure_leaves_the_tabs_alone()
    {
        ShowOnInfo("event");
        Screen.OnLeaderboardFetched(Board("versus_trophies", null, Entry("Amberfen", 1, 10)), "");
        Assert.Empty(RowNames());
        Assert.False(Screen.LeaderboardLoaded);
        // Both asked-for boards answer; a later stray failure is someone else's.
        Screen.OnLeaderboardFetched(Board("event_ranked", null, Entry("Amberfen", 1, 10)), "");
        Screen.OnLeaderboardFetched(Board("event_progress", null), "");
        Screen.OnLeaderboardFetchedFailed(500, "boom", "");
        Assert.Equal(eEventsState.INFO, Screen.State);
    }

    [Fact]
    public void A_failed_board_drops_the_event_and_goes_HOME_with_the_popup()
    {
        var e = ShowOnInfo("event");
        PanelMenuEvents._eventID = e.LeagueId!;
        Screen.OnLeaderboardFetchedFailed(500, "boom", "");
        Seconds(1f);
        Assert.Equal(eEventsState.HOME, Screen.State);
        Assert.Null(Screen.Data);
        Assert.Equal("", PanelMenuEvents._eventID);
        Assert.False(Screen.StateLoading);
        Assert.False(Screen.IsLeaderboardFetched);
        var popup = Assert.IsType<PanelPopupOk>(PopupManager.Current);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_POP_EV_LB_F"), popup.labelInfo!.Text);
    }

    [Fact]
    public void A_side_event_takes_the_other_sides_board_as_side_scores_only()
    {
        var e = Add("allegiance");
        e.selectedGroup = "Korvath,3";
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1.5f);
        Assert.Contains(requests, r => r.StartsWith("nearby allegiance_sides 7 user.attrib.event_group_id|~|", StringComparison.Ordinal));
        Screen.OnLeaderboardFetched(Board("allegiance_sides", null, Entry("Amberfen", 1, 400)), "user.attrib.event_group_id|~|Meliska,3");
        Assert.Empty(RowNames());
        Assert.False(Screen.LeaderboardLoaded);
        Assert.False(Screen.StateLoading);
        // Its own side's board fills the rows.
        Screen.OnLeaderboardFetched(Board("allegiance_sides", null, Entry("Amberfen", 1, 400)), "user.attrib.event_group_id|~|Korvath,3");
        Assert.Single(RowNames());
    }

    [Theory]
    // An alliance event has no sides: a group in its clan board's tag is not another side's, so the rows fill.
    [InlineData("user.attrib.event_group_id|~|north")]
    [InlineData("")]
    public void An_alliance_events_clan_board_fills_its_rows_whatever_group_its_tag_names(string tag)
    {
        ShowOnInfo("alliance_event");
        var mine = Entry("wren", 2, 300, "Wren");
        Screen.OnClanLeaderboardFetched(Board("alliance_clans", mine, Entry("Amberfen", 1, 400), mine), tag);
        Assert.Equal(["Amberfen"], Screen.leaderboardClanObjects.Where(r => r.GameObject.ActiveSelf).Select(r => r.labelName!.Text));
        Assert.True(Screen.ClanLeaderboardLoaded);
    }

    [Theory]
    // A clan that played below the list: its rank and score are the event's alliance standing, pinned as on the
    // user board; one that has not played keeps the placeholder.
    [InlineData(1L, 57L, "#57")]
    [InlineData(null, 0L, "")]
    public void An_alliance_events_clan_that_played_below_the_list_keeps_its_rank_and_is_pinned(long? delta, long rank, string pinned)
    {
        var e = ShowOnInfo("alliance_event");
        e.allianceRank = 0;
        string before = Screen.youLeaderboardClanObject!.labelRank!.Text;
        Screen.OnClanLeaderboardFetched(Board("alliance_clans", Entry("wren", 57, 20, delta: delta), Entry("Amberfen", 1, 400)), "");
        Assert.Equal(["Amberfen"], Screen.leaderboardClanObjects.Where(r => r.GameObject.ActiveSelf).Select(r => r.labelName!.Text));
        Assert.Equal(rank, e.allianceRank);
        Assert.Equal(pinned.Length > 0 ? pinned : before, Screen.youLeaderboardClanObject.labelRank.Text);
    }

    [Theory]
    // The facade folds the player's own entry of a clan board into the clan: the clan's name with the player's
    // display name kept. Listed or below the list, the pinned row reads the clan.
    [InlineData(true)]
    [InlineData(false)]
    public void A_clan_boards_own_entry_is_pinned_under_its_clans_name(bool listed)
    {
        ShowOnInfo("alliance_event");
        var mine = new KX_GameScore { userName = "Hollow Court", name = "Wren", IsClanBased = true, rank = listed ? 2 : 16, score = 90, delta = 0 };
        var top = new KX_GameScore { userName = "Ashfield", name = "Ashfield", IsClanBased = true, rank = 1, score = 900, delta = 0 };
        Screen.OnClanLeaderboardFetched(listed ? Board("alliance_clans", mine, top, mine) : Board("alliance_clans", mine, top), "");
        Assert.Equal("Hollow Court", Screen.youLeaderboardClanObject!.labelName!.Text);
        Assert.Equal(["Ashfield"], Screen.leaderboardClanObjects.Where(r => r.GameObject.ActiveSelf).Select(r => r.labelName!.Text));
    }

    [Theory]
    // A full clan board (ten clans) is taller than its view: a drag on its rows brings the last rows in.
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_on_a_full_boards_rows_scrolls_to_its_last_rows(bool clan)
    {
        ShowOnInfo("alliance_event");
        // The tab asks for its boards again on opening; the answers come after.
        Screen.EventSubState = eEventSubstate.LEADERBOARD;
        Screen.ToggleClan(clan);
        var rows = Enumerable.Range(1, 10).Select(i => new KX_GameScore { userName = "Clan" + i, name = "Clan" + i, IsClanBased = clan, rank = i, score = 1000 - i, delta = 0 }).ToArray();
        if (clan) Screen.OnClanLeaderboardFetched(Board("alliance_clans", null, rows), "");
        else Screen.OnLeaderboardFetched(Board("alliance_clans", null, rows), "");
        Host.RunFrames(30);
        var view = clan ? Screen.scrollLeaderboardClan! : Screen.scrollLeaderboard!;
        string path = "PanelMenuEvents/Info/LeaderboardTab/Board/" + (clan ? "Clan" : "User") + "/View";
        Assert.True(UIRoot.TryGetScreenRect(path, out var rect), path);
        Assert.True(view.ViewFraction < 1f);
        Assert.Equal(0f, view.ScrollValue);
        Backend.Drag(rect.Center, rect.Center - new System.Numerics.Vector2(0, 400 * UIRoot.PixelsPerUnit), frames: 8);
        Host.RunFrames(30);
        // Dragged to the end: the last row is in the window.
        Assert.Equal(1f, view.ScrollValue, 0.02f);
    }

    [Theory]
    // More brackets than the rewards view holds (the event's four; the alliance event's three clan brackets and
    // three more): a drag on the rows brings the last bracket in.
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_on_the_bracket_rows_scrolls_to_the_last_bracket(bool clan)
    {
        var e = Add(clan ? "alliance_event" : "event");
        (e.milestoneRank, e.milestoneScore, e.allianceRank) = (-1, -1, -1);
        if (clan) e.allianceRewards!.AddRange(e.allianceRewards.ToList());
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1.5f);
        Screen.EventSubState = eEventSubstate.REWARDS;
        Screen.ToggleClan(clan);
        // The boards answer (empty), which takes the loading overlay off the tab.
        foreach (var c in e.league!.leaderboardConfigs!)
            if (c.bIsClanBased) Screen.OnClanLeaderboardFetched(Board(c.id!, null), "");
            else Screen.OnLeaderboardFetched(Board(c.id!, null), "");
        Host.RunFrames(30);
        var view = clan ? Screen.scrollRanksClan! : Screen.scrollRanks!;
        string path = "PanelMenuEvents/Info/RanksTab/Ranks/" + (clan ? "Clan" : "User") + "/View";
        Assert.True(UIRoot.TryGetScreenRect(path, out var rect), path);
        Assert.True(view.ViewFraction < 1f, "the brackets fit their view");
        Assert.Equal(0f, view.ScrollValue);
        // Pressed on the rows' rank column, clear of their reward icons, and dragged up.
        var from = new System.Numerics.Vector2(rect.X + rect.Width * 0.12f, rect.Center.Y);
        Backend.Drag(from, from - new System.Numerics.Vector2(0, 600 * UIRoot.PixelsPerUnit), frames: 8);
        Host.RunFrames(30);
        Assert.Equal(1f, view.ScrollValue, 0.02f);
    }

    [Theory]
    // An alliance event that pays its clans only: the clan view lists its brackets with the clan's own pinned.
    // the clan's rank: the pinned row, the brackets left in the list
    [InlineData(16L, "YOU \n6 - 20", new[] { "1", "2 - 5" })]
    [InlineData(1L, "YOU \n1", new[] { "2 - 5", "6 - 20" })]
    [InlineData(-1L, "YOU \n -- -- --", new[] { "1", "2 - 5", "6 - 20" })]
    public void An_alliance_event_paying_clans_only_shows_the_clan_brackets(long rank, string pinned, string[] listed)
    {
        var e = Add("alliance_event");
        Assert.Empty(e.rankRewards ?? []);
        e.allianceRank = rank;
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1.5f);
        Screen.EventSubState = eEventSubstate.REWARDS;
        Assert.Equal(pinned, Screen.youRankClanObject!.labelRank!.Text);
        Assert.Equal(listed, Screen.rankClanObjects.Where(r => r.GameObject.ActiveSelf).Select(r => r.labelRank!.Text));
        // The user view has no bracket of its own to show.
        Assert.DoesNotContain(Screen.rankObjects, r => r.GameObject.ActiveSelf);
        Assert.Equal("YOU \n -- -- --", Screen.youRankObject!.labelRank!.Text);
    }

    [Fact]
    public void A_clan_board_alone_answering_pins_the_clans_bracket_by_the_rank_it_brought()
    {
        var e = ShowOnInfo("alliance_event");
        Assert.Equal("YOU \n -- -- --", Screen.youRankClanObject!.labelRank!.Text);
        var mine = new KX_GameScore { userName = "Hollow Court", name = "Wren", IsClanBased = true, rank = 16, score = 90, delta = 0 };
        Screen.OnClanLeaderboardFetched(Board("alliance_clans", mine, new KX_GameScore { userName = "Ashfield", IsClanBased = true, rank = 1, score = 900, delta = 0 }), "");
        Host.RunFrames(3);
        Assert.Equal(16, e.allianceRank);
        Assert.Equal("YOU \n6 - 20", Screen.youRankClanObject.labelRank.Text);
        Assert.False(Screen.StateLoading);
    }

    [Theory]
    [InlineData(eGameMode.EVENT, "")]
    [InlineData(eGameMode.PITRUN, "group")]
    public void A_league_whose_user_group_is_not_known_asks_for_no_board(eGameMode mode, string asked)
    {
        var e = Add(mode == eGameMode.PITRUN ? "pitrun" : "event");
        e.league!.bIsGroupingBased = e.league.bIsUserGroupingBased = true;
        e.league.groupInfo = null;
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1.5f);
        Assert.DoesNotContain(requests, r => r.StartsWith("nearby", StringComparison.Ordinal) || r.StartsWith("user", StringComparison.Ordinal));
        Assert.Equal(asked.Length > 0, requests.Any(r => r.StartsWith(asked + " ", StringComparison.Ordinal)));
        Assert.False(Screen.LeaderboardLoaded);
        Assert.False(Screen.StateLoading);
    }

    [Theory]
    // the player's rank: the text of the pinned row, the rows left in the list
    [InlineData(1, "YOU \n1", 3)]
    [InlineData(5, "YOU \n2 - 10", 3)]
    [InlineData(-1, "YOU \n -- -- --", 4)]
    public void The_rank_brackets_pin_the_players_own_as_YOU(long rank, string pinned, int listed)
    {
        var e = Add("event");
        e.milestoneRank = rank;
        e.milestoneScore = -1;
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1.5f);
        Screen.EventSubState = eEventSubstate.REWARDS;
        Assert.Equal(pinned, Screen.youRankObject!.labelRank!.Text);
        // The pinned row wears the player's own plate, ranked or not.
        Assert.Equal("you_component_bg", Screen.youRankObject.spriteBottom!.SpriteName);
        var shown = Screen.rankObjects.Where(r => r.GameObject.ActiveSelf).Select(r => r.labelRank!.Text).ToList();
        Assert.Equal(listed, shown.Count);
        Assert.DoesNotContain(shown, t => t.StartsWith("YOU", StringComparison.Ordinal));
        if (rank == -1) Assert.Equal(["1", "2 - 10", "11 - 50", "51 - 100"], shown);
    }

    [Fact]
    public void Equal_limits_give_the_score_bracket_the_earlier_place_too()
    {
        var e = Add("event");
        e.milestoneRank = -1;
        e.milestoneScore = 5;
        // The last bracket made the top half by score, up to the same 50 as the rank range before it.
        var half = e.rankRewards![3];
        half.conditions = [new RwdCondition("per;<=;50")];
        (half.field, half.operation, half.limit) = ("per", RwdCondition.eOperator.lte, 50);
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1.5f);
        // 11 - 50 by rank, then the top half by score with the same limit 50: both rows show the score bracket.
        var rows = Screen.rankObjects.Take(4).ToList();
        Assert.Equal(rows[3].labelRank!.Text, rows[2].labelRank!.Text);
        Assert.Equal(rows[3].Items[0].spriteReward!.SpriteName, rows[2].Items[0].spriteReward!.SpriteName);
    }

    [Fact]
    public void The_pit_runs_rows_show_what_its_levels_pay_and_the_most_a_run_is_worth()
    {
        var e = Add("pitrun");
        // A run of three fights, as the paid entry starts it: the level-0 chest, nothing won yet.
        e.pitRunProgression = new PitRunProgression(e, Game.Rules.Missions.MissionSeedData.Generate(3), 2);
        OpenEvents();
        Screen.OnEventEnter(e);
        Seconds(1.5f);
        static List<(eRewardType, int)> Icons(List<PanelMenuEventsRewardObject> row) =>
            row.Where(i => i.GameObject.ActiveSelf).Select(i => (i.Reward, i.Amount)).ToList();
        Assert.Equal([(eRewardType.CURRENCY_SOFT, 150)], Icons(Screen.pitrunRewardObjects));
        Assert.Equal([(eRewardType.CURRENCY_SOFT, 250), (eRewardType.CURRENCY_HARD, 10), (eRewardType.CHARACTER_RARITY, 1)], Icons(Screen.pitrunRewardNextObjects));
        Assert.Equal([(eRewardType.CURRENCY_SOFT, 400), (eRewardType.CURRENCY_HARD, 10), (eRewardType.CHARACTER_RARITY, 1)], Icons(Screen.pitrunRewardMaxObjects));
        Assert.True(Screen.pitrunRewardMaxObjects[0].GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // a hidden screen runs no routine: its ladder is laid out at once
    public void The_milestone_row_grows_to_a_longer_ladder_and_its_hidden_grid_shows_once_laid_out(bool screenShown)
    {
        var e = ShowOnInfo("event");
        var grid = Screen.gridMilestones!;
        // A ladder longer than the rows made at start: one step more, each from the limit before it.
        var last = e.progressRewards![^1];
        var extra = new RwdData(e, eGameMode.EVENT, new Dictionary<string, object?> { ["cond"] = "score;>=;" + (last.limit + 100) });
        e.progressRewards.AddRange(Enumerable.Repeat(0, PanelMenuEvents.INIT_MILESTONE).Select(_ => extra));
        grid.GameObject.SetActive(false);
        if (!screenShown) Screen.GameObject.SetActive(false);
        Screen.LoadMilestoneRewards(e);
        Assert.Equal(!screenShown, grid.GameObject.ActiveSelf);   // a shown screen lays it out once the rows have settled
        Seconds(0.2f);
        Assert.True(grid.GameObject.ActiveSelf);
        Assert.Equal(e.progressRewards.Count, Screen.milestoneObjects.Count);
        Assert.Equal("Milestone_" + (e.progressRewards.Count - 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), Screen.milestoneObjects[^1].GameObject.Name);
    }
}
