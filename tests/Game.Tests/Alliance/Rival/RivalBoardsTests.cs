/*
 * Tests the rival war's boards in two settings: AllianceRivalBoards, which holds the clan board,
 * member board and rank rewards, and the popup PanelMenuAllianceLeaderBoard. Both get their data
 * through static hooks, here bound to the rival data and event held by this class. A test fills
 * those, calls a load method or opens the popup, and compares the rows through Shown. The
 * constructor wires a component by hand from bare objects, while the template tests build theirs
 * with Create or Popup. Dispose resets the hooks of both classes.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using Object = Qorvanguard.Engine.EngineObject;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>
/// The rival war's boards as the rivals screen hosts them: the clan and member boards with the own row apart, the
/// rank rewards beside the group's clans, the toggle, and the board popup over the alliance screen.
/// </summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalBoardsTests : HeadlessTest
{
    /// <summary>
    /// Starts without scores. The tests fill three separate boards on it: the global clans, the
    /// group's clans and the members.
    /// </summary>
    readonly AllianceRivalData _rival = new(null, null);
    /// <summary>
    /// The hook's lambda reads this field on each call, so a test can swap the event or set it to
    /// null after the constructor has run.
    /// </summary>
    EventData? _event = new();
    readonly AllianceRivalBoards _boards;

    /// <summary>
    /// The component's fields are filled by hand, and the two Init calls come last because they
    /// make the rows under the grids and the table assigned here.
    /// </summary>
    public RivalBoardsTests()
    {
        AllianceRivalBoards.Rival = () => _rival;
        AllianceRivalBoards.Event = () => _event;
        var host = new GameObject("Rivals");
        _boards = host.AddComponent<AllianceRivalBoards>();
        GameObject Child(string name) { var g = new GameObject(name); g.Transform.SetParent(host.Transform, false); return g; }
        UILabel Label(string name) => Child(name).AddComponent<UILabel>();
        _boards.holderClans = Child("Clans");
        _boards.holderMembers = Child("Members");
        _boards.gridClans = Child("ClanGrid").AddComponent<UIGrid>();
        _boards.gridMembers = Child("MemberGrid").AddComponent<UIGrid>();
        _boards.youClanWidget = Child("ClanYou");
        _boards.youMemberWidget = Child("MemberYou");
        _boards.youRankWidget = Child("RankYou");
        _boards.tableRewards = Child("Rewards").AddComponent<UITable>();
        _boards.labelEmptyClans = Label("ClansEmpty");
        _boards.labelEmptyMembers = Label("MembersEmpty");
        _boards.labelEmptyRewards = Label("RewardsEmpty");
        _boards.labelToggle = Label("Toggle");
        _boards.InitLeaderBoard();
        _boards.InitRankRewards();
    }

    public override void Dispose()
    {
        AllianceRivalBoards.ResetForTests();
        PanelMenuAllianceLeaderBoard.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// A null delta marks an entry that has not played and 0 one that has. Without an icon the
    /// custom data stays empty, so no icon name can be read from it. The x5 value is twice the
    /// rank, so the clan of rank 2 shows a defence of 4.
    /// </summary>
    static KX_GameScore Clan(string name, double score, long rank, string icon = "", bool played = true) => new()
    {
        userName = name, name = name, score = score, rank = rank, IsClanBased = true, clanId = "id-" + name,
        customData = icon.Length > 0 ? "{\"IconName\":\"" + icon + "\"}" : "", delta = played ? 0 : null,
        profileScores = new KX_ProfileScores { x5 = rank * 2 },
    };

    /// <summary>
    /// An empty list becomes a null global list, so Board(null) is an answer that exists but
    /// carries no rows. The id "lb" is the same one the redraw test puts into its event.
    /// </summary>
    static KX_GameScores Board(KX_GameScore? you, params KX_GameScore[] list) => new() { you = you, global = list.Length > 0 ? [.. list] : null, id = "lb" };

    /// <summary>
    /// Hidden rows are kept as "-", so a test sees at which position a row is missing and not just
    /// which rows remain.
    /// </summary>
    static IEnumerable<string> Shown(IEnumerable<PanelMenuAllianceRivalClanObject> rows) =>
        rows.Select(r => r.GameObject.ActiveSelf ? r.labelRank!.Text + " " + r.labelName!.Text + " " + r.labelScore!.Text : "-");

    [Fact]
    public void Rows_are_made_hidden_once_with_their_names_and_the_own_rows_start_empty()
    {
        Assert.Equal(["Rival_0", "Rival_1", "Rival_2", "Rival_3", "Rival_4"], _boards.listObjects.Select(r => r.GameObject.Name));
        Assert.Equal(["RivalMember0", "RivalMember1", "RivalMember2", "RivalMember3", "RivalMember4"], _boards.listObjectsMember.Select(r => r.GameObject.Name));
        Assert.Equal(["RewardContainer_00", "RewardContainer_01", "RewardContainer_02", "RewardContainer_03", "RewardContainer_04",
            "RewardContainer_05", "RewardContainer_06", "RewardContainer_07"], _boards.rankObjects.Select(r => r.GameObject.Name));
        Assert.All(_boards.listObjects.Concat(_boards.listObjectsMember), r => Assert.False(r.GameObject.ActiveSelf));
        Assert.Equal("Leaderboard_You", _boards.youLbObject!.GameObject.Name);
        Assert.Equal("Leaderboard_You_Memeber", _boards.youLbMemberObject!.GameObject.Name);
        Assert.Equal(PanelMenuAllianceRivalClanObject.EmptyRank, _boards.youLbObject.labelRank!.Text);
        Assert.Equal(PanelMenuAllianceRivalClanObject.EmptyScore, _boards.youLbObject.labelScore!.Text);
        Assert.Equal("", _boards.youLbObject.spriteIcon!.SpriteName);
        // A second creation makes nothing more; a row asked for past the made ones is made on demand.
        _boards.InitLeaderBoard();
        Assert.Equal(5, _boards.listObjects.Count);
        // Only five clan rows and eight reward rows exist at this point. The asked index goes into
        // the new row's name, and since index 9 of the reward list can be read below, the gap
        // before it is filled too.
        Assert.Equal("Rival_6", _boards.GetLeaderBoardObject(6)!.GameObject.Name);
        Assert.Equal("RewardContainer_9", _boards.GetRankRewardObject(9)!.GameObject.Name);
        Assert.True(_boards.rankObjects[9].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_own_clan_at_position_three_is_drawn_in_the_own_row_and_its_list_row_is_hidden()
    {
        var own = Clan("Emberwatch", 30, 4, "12");
        // The same entry is both the own one and the fourth of the list. Its list row is hidden
        // and not closed up, so Gloam keeps "#5" and the list shows a gap at position 4.
        _rival.AllianceGlobalGameScores = Board(own, Clan("Stoneharbor", 90, 1), Clan("Old Bulwark", 60, 2, ""), Clan("Ashfall", 45, 3), own, Clan("Gloam", 10, 5));
        _boards.LoadLeaderBoards();
        Assert.Equal(["#1 Stoneharbor 90", "#2 Old Bulwark 60", "#3 Ashfall 45", "-", "#5 Gloam 10"], Shown(_boards.listObjects));
        Assert.Equal("#4", _boards.youLbObject!.labelRank!.Text);
        Assert.Equal("Emberwatch", _boards.youLbObject.labelName!.Text);
        Assert.Equal("ClanIcon_12", _boards.youLbObject.spriteIcon!.SpriteName);
        Assert.Equal("id-Emberwatch", _boards.youLbObject.clanID);
        // A clan without an icon name shows the default emblem; defence reads x5.
        Assert.Equal("ClanIcon_0", _boards.listObjects[1].spriteIcon!.SpriteName);
        Assert.Equal("4", _boards.listObjects[1].labelDefense!.Text);
        Assert.All(_boards.listObjects, r => Assert.False(r.isClickable));
        Assert.False(_boards.labelEmptyClans!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The own rank shown comes from the position and not from the entry: with two clans listed it
    /// is "#3", although the entry's rank is 7. The list rows are alike in both cases, since the
    /// own entry is drawn only in the own row.
    /// </summary>
    [Theory]
    // the own entry played → it takes the own row and one more position; not played → nothing more
    [InlineData(true, "#1 Stoneharbor 90|#2 Old Bulwark 60|-|-|-", "#3")]
    [InlineData(false, "#1 Stoneharbor 90|#2 Old Bulwark 60|-|-|-", PanelMenuAllianceRivalClanObject.EmptyRank)]
    public void An_unlisted_own_entry_that_played_takes_the_own_row_and_one_more_position(bool played, string rows, string ownRank)
    {
        _rival.AllianceGlobalGameScores = Board(Clan("Emberwatch", 12, 7, played: played), Clan("Stoneharbor", 90, 1), Clan("Old Bulwark", 60, 2));
        _boards.LoadLeaderBoards();
        Assert.Equal(rows, string.Join("|", Shown(_boards.listObjects)));
        Assert.Equal(ownRank, _boards.youLbObject!.labelRank!.Text);
    }

    [Fact]
    public void Without_scores_the_empty_label_shows_and_an_empty_board_shows_it_too()
    {
        // The label is switched off first, so that finding it on proves the load did it.
        _boards.labelEmptyClans!.GameObject.SetActive(false);
        _boards.LoadLeaderBoards();
        Assert.True(_boards.labelEmptyClans.GameObject.ActiveSelf);
        Assert.True(_boards.labelEmptyMembers!.GameObject.ActiveSelf);

        // The score 7.9 is shown as 7, so the fraction is cut and not rounded. One listed member
        // is enough to hide the member board's empty label.
        _rival.MembersGameScores = Board(null, new KX_GameScore { userName = "ash", name = "Ash", score = 7.9, rank = 1 });
        // Here the scores object exists but has no list, which must count as empty just like
        // missing scores.
        _rival.AllianceGlobalGameScores = Board(null);
        _boards.LoadLeaderBoards();
        Assert.Equal(["#1 Ash 7", "-", "-", "-", "-"], Shown(_boards.listObjectsMember));
        Assert.False(_boards.labelEmptyMembers.GameObject.ActiveSelf);
        Assert.True(_boards.labelEmptyClans.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The bracket holds for ranks up to and including the limit. Its single chest is there only so
    /// that the bracket has a reward.
    /// </summary>
    static RwdData Bracket(double limit) => new()
    {
        operation = RwdCondition.eOperator.lte, limit = limit,
        rewards = [new Rwd(new ChestData(eChestType.GOLD, eGameMode.ALLIANCE_RIVAL, 1, 0, (string?)null), 1)],
    };

    [Fact]
    public void Eight_brackets_beside_a_group_of_five_clans_show_clans_beside_brackets_zero_to_four_only()
    {
        // The limits run from 1 to 8. Rank 2 fails the first bracket, as 2 is above 1, and meets
        // the second, so its bracket has index 1.
        _event!.allianceRewards = [.. Enumerable.Range(1, 8).Select(i => Bracket(i))];
        _event.allianceRank = 2;
        // The clans beside the brackets come from the group's scores and not from the global
        // board. Five clans against eight brackets leave the last three without a clan.
        _rival.AllianceGameScores = Board(null, Clan("Stoneharbor", 24, 1), Clan("Emberwatch", 12, 2), Clan("Old Bulwark", 8, 3), Clan("Ashfall", 4, 4), Clan("Gloam", 0, 5));
        _boards.LoadRankRewards();
        // ActiveSelf is a widget's own flag and ignores its parents. That is why Emberwatch still
        // appears at index 1 although that whole list row is hidden.
        var clans = _boards.rankObjects.Select(r => r.clanWidget!.ActiveSelf ? r.labelClanName!.Text + " " + r.labelScore!.Text : "-").ToList();
        Assert.Equal(["Stoneharbor 24", "Emberwatch 12", "Old Bulwark 8", "Ashfall 4", "Gloam 0", "-", "-", "-"], clans);
        // Rank 2 falls in bracket 1: the own bracket row shows it (with its clan) and list row 1 is hidden.
        Assert.False(_boards.rankObjects[1].GameObject.ActiveSelf);
        Assert.True(_boards.rankObjects[0].GameObject.ActiveSelf && _boards.rankObjects[7].GameObject.ActiveSelf);
        Assert.StartsWith("YOU", _boards.youRankObject!.labelRank!.Text);
        Assert.Equal("Emberwatch", _boards.youRankObject.labelClanName!.Text);
        Assert.False(_boards.labelEmptyRewards!.GameObject.ActiveSelf);
    }

    [Fact]
    public void No_event_reads_fetching_rewards_and_an_event_without_brackets_no_rewards_found()
    {
        // A missing event means the rewards are still awaited, while an event with an empty list
        // means there are none. The two cases show different texts in the same label.
        _event = null;
        _boards.LoadRankRewards();
        Assert.Equal(AllianceRivalBoards.Fetching, _boards.labelEmptyRewards!.Text);
        Assert.True(_boards.labelEmptyRewards.GameObject.ActiveSelf);
        Assert.All(_boards.rankObjects, r => Assert.False(r.GameObject.ActiveSelf));

        _event = new EventData { allianceRewards = [] };
        _boards.LoadRankRewards();
        Assert.Equal(AllianceRivalBoards.NoRewards, _boards.labelEmptyRewards.Text);
        // No bracket matched: the own row is shown empty.
        Assert.StartsWith("YOU", _boards.youRankObject!.labelRank!.Text);
        Assert.True(_boards.youRankObject.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_toggle_switches_to_the_member_board_and_back()
    {
        // Starts from the clan side explicitly, so the first press is known to lead to the
        // members.
        _boards.ToggleMember(false);
        _boards.OnButton_Toggle();
        Assert.True(_boards.toggleMemeber);
        Assert.True(_boards.holderMembers!.ActiveSelf);
        Assert.False(_boards.holderClans!.ActiveSelf);
        Assert.Equal(LocalizedText.Get("k_AL_MEMBERS"), _boards.labelToggle!.Text);
        _boards.OnButton_Toggle();
        Assert.False(_boards.holderMembers.ActiveSelf);
        Assert.Equal(LocalizedText.Get("k_AL_LB_CLANS"), _boards.labelToggle.Text);
    }

    [Fact]
    public void A_board_answer_of_the_events_board_redraws_and_another_boards_answer_does_not()
    {
        // The answer's id is matched against the ids in leaderboardConfigs, here "lb", and not
        // against the league's own id "war".
        _event = new EventData(new KX_League { id = "war", leaderboardConfigs = [new KX_LeaderboardConfig { id = "lb" }] });
        int redrawn = 0;
        _boards.BoardsRefreshed += () => redrawn++;
        _boards.OnGetGameScoresSuccessEvent(new KX_GameScores { id = "other" }, null);
        Assert.Equal(0, redrawn);
        // This goes through the near-by handler, the one above through the plain handler. The
        // count of 1 shows that the foreign answer added nothing.
        _boards.OnGetNearByGameScoresSuccessEvent(new KX_GameScores { id = "lb" }, null);
        Assert.Equal(1, redrawn);
    }

    [Fact]
    public void The_tabs_template_builds_its_rows_in_a_slot_and_shows_one_tab_at_a_time()
    {
        var slot = new GameObject("Slot");
        // The scores are set before Create because it also draws the boards: the first row is
        // checked below without a load call.
        _rival.AllianceGlobalGameScores = Board(null, Clan("Stoneharbor", 90, 1));
        var made = AllianceRivalBoards.Create(slot)!;
        Assert.Equal("RivalBoards", made.GameObject.Name);
        Assert.Equal(AllianceRivalBoards.INIT_ROWS, made.listObjects.Count);
        Assert.Equal(AllianceRivalBoards.INIT_REWARDS, made.rankObjects.Count);
        Assert.Equal("Leaderboard_You", made.youLbObject!.GameObject.Name);
        Assert.Equal("#1 Stoneharbor 90", Shown(made.listObjects).First());
        // Given a second slot, the rank rewards move under it.
        var rewardsSlot = new GameObject("RewardsSlot");
        var split = AllianceRivalBoards.Create(new GameObject("BoardsSlot"), rewardsSlot)!;
        Assert.Same(rewardsSlot.Transform, split.rewardsPanel!.Transform.Parent);
        // True shows the rewards and false the boards, each hiding the other. The boards come up
        // on the clan side.
        made.ShowTab(true);
        Assert.True(made.rewardsPanel!.ActiveSelf);
        Assert.False(made.boardsPanel!.ActiveSelf);
        made.ShowTab(false);
        Assert.True(made.boardsPanel.ActiveSelf);
        Assert.True(made.holderClans!.ActiveSelf);
        Assert.False(made.holderMembers!.ActiveSelf);
    }

    // The member board lists players: its name column once read "Clan" over their names.
    [Theory]
    [InlineData("Boards/Clans/Columns/Name", PanelMenuAllianceLeaderBoard.ClanColumnKey)]
    [InlineData("Boards/Members/Columns/Name", PanelMenuAllianceLeaderBoard.MemberColumnKey)]
    public void Each_tab_board_heads_its_name_column_for_what_it_lists(string column, string key)
    {
        var made = AllianceRivalBoards.Create(new GameObject("Slot"))!;
        var heading = made.Transform.Find(column)!.GetComponent<UILabel>()!;
        Assert.Equal(LocalizedText.Get(key), heading.Text);
        // If both keys gave the same text, the check above would pass even with the headings
        // swapped, so the two texts must differ.
        Assert.NotEqual(LocalizedText.Get(PanelMenuAllianceLeaderBoard.ClanColumnKey), LocalizedText.Get(PanelMenuAllianceLeaderBoard.MemberColumnKey));
    }

    // ---- the board popup ----

    PanelMenuAllianceLeaderBoard Popup()
    {
        // The popup is made from its template without a parent. InitMenu must run before it is
        // used, as the tests read its rows and header straight afterwards.
        var go = Object.Instantiate(Resources.Load<GameObject>(PanelMenuAllianceLeaderBoard.Template)!, null);
        var p = go.GetComponent<PanelMenuAllianceLeaderBoard>()!;
        p.InitMenu();
        return p;
    }

    [Fact]
    public void The_popup_lists_the_board_with_the_own_clan_among_them_and_appends_an_unlisted_one_that_played()
    {
        var p = Popup();
        Assert.Equal(PanelMenuAllianceLeaderBoard.INIT_ENTRIES, p.listObjects.Count);
        Assert.Equal("Rival_14", p.listObjects[14].GameObject.Name);
        // Rank 9 is set on purpose to differ from the place: the popup numbers rows by position,
        // so the own clan reads "#3" when appended after two clans and "#2" when listed second.
        var own = Clan("Emberwatch", 3, 9);
        _rival.AllianceGlobalGameScores = Board(own, Clan("Stoneharbor", 90, 1), Clan("Old Bulwark", 60, 2));
        PanelMenuAllianceLeaderBoard.Rival = () => _rival;
        p.EnablePopup(eRivalLBStates.GLOBAL);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.Equal(LocalizedText.Get("k_AL_GLOBALLB_HEADER"), p.header!.label!.Text);
        Assert.Equal("#1 Stoneharbor 90|#2 Old Bulwark 60|#3 Emberwatch 3|-", string.Join("|", Shown(p.listObjects).Take(4)));

        // The own clan listed: drawn in its place, nothing appended.
        _rival.AllianceGlobalGameScores = Board(own, Clan("Stoneharbor", 90, 1), own);
        // Opening again redraws the same rows. The third one, filled a moment ago, must be hidden
        // now that only two clans are left.
        p.EnablePopup(eRivalLBStates.GLOBAL);
        Assert.Equal("#1 Stoneharbor 90|#2 Emberwatch 3|-", string.Join("|", Shown(p.listObjects).Take(3)));
    }

    // One popup shows three boards: the name column follows the board, also when it switches back and forth.
    [Theory]
    [InlineData(new[] { eRivalLBStates.MEMBER }, PanelMenuAllianceLeaderBoard.MemberColumnKey)]
    [InlineData(new[] { eRivalLBStates.GLOBAL }, PanelMenuAllianceLeaderBoard.ClanColumnKey)]
    [InlineData(new[] { eRivalLBStates.MEMBER, eRivalLBStates.HISTORY }, PanelMenuAllianceLeaderBoard.ClanColumnKey)]
    [InlineData(new[] { eRivalLBStates.GLOBAL, eRivalLBStates.MEMBER }, PanelMenuAllianceLeaderBoard.MemberColumnKey)]
    public void The_popups_name_column_reads_warden_over_members_and_clan_over_clans(eRivalLBStates[] opened, string key)
    {
        // Each of the three boards gets data first, because a history that is null would leave the
        // popup as it was. The states are then opened in turn on one popup, and the last one
        // decides the heading.
        var p = Popup();
        _rival.MembersGameScores = Board(null, new KX_GameScore { userName = "ash", name = "Ash", score = 5, rank = 1 });
        _rival.AllianceGlobalGameScores = Board(null, Clan("Stoneharbor", 90, 1));
        PanelMenuAllianceLeaderBoard.Rival = () => _rival;
        PanelMenuAllianceLeaderBoard.History = () => Board(null, Clan("Old Bulwark", 60, 1));
        foreach (var state in opened) p.EnablePopup(state);
        Assert.Equal(LocalizedText.Get(key), p.labelNameColumn!.Text);
    }

    [Fact]
    public void A_history_popup_before_any_history_keeps_its_previous_header_and_rows()
    {
        var p = Popup();
        _rival.MembersGameScores = Board(null, new KX_GameScore { userName = "ash", name = "Ash", score = 5, rank = 1 });
        PanelMenuAllianceLeaderBoard.Rival = () => _rival;
        // Null means there is no history yet, unlike an empty list. Opening it then changes
        // nothing: header, rows and Shown stay with the member board opened before.
        PanelMenuAllianceLeaderBoard.History = () => null;
        p.EnablePopup(eRivalLBStates.MEMBER);
        string header = p.header!.label!.Text;
        p.EnablePopup(eRivalLBStates.HISTORY);
        Assert.Equal(header, p.header.label.Text);
        Assert.Equal(eRivalLBStates.MEMBER, p.Shown);
        Assert.Equal("#1 Ash 5", Shown(p.listObjects).First());
        p.OnButton_Close();
        Assert.False(p.GameObject.ActiveSelf);
    }
}
