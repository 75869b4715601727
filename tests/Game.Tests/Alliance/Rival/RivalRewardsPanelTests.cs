/*
 * Checks when the rival war's reward panel builds its clan and member lists and when it asks for
 * the boards instead. The constructor swaps the panel's static sources for lambdas over this
 * class's fields, so a test sets the war and participation first and then wakes a panel through
 * Made. Board answers are fed straight to the panel's handlers, which write places and scores into
 * the shared event. The last test reaches the panel through AllianceRivalBoards and starts the war
 * only after the tab exists.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>
/// The rival war's reward-lists panel: what it reads at its making and on board answers, and its place in the rivals
/// screen's REWARDS tab, where it shows the war's description or says there is no war.
/// </summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalRewardsPanelTests : HeadlessTest
{
    EventData? _event;
    bool _participated = true;
    /// <summary>
    /// Collects the argument of each board request, so its count tells whether the panel asked and
    /// its first entry what it asked for.
    /// </summary>
    readonly List<string?> _asked = [];

    public RivalRewardsPanelTests()
    {
        // The lambdas read the fields at call time, so a war assigned after this constructor is
        // still seen by the panel and the boards.
        PanelMenuAllianceRewards.Event = () => _event;
        PanelMenuAllianceRewards.Participated = () => _participated;
        PanelMenuAllianceRewards.AskBoards = _asked.Add;
        AllianceRivalBoards.Event = () => _event;
        AllianceRivalBoards.Rival = () => null;
    }

    public override void Dispose()
    {
        // These sources are static and would otherwise carry this test's lambdas into the next
        // one.
        PanelMenuAllianceRewards.ResetForTests();
        AllianceRivalBoards.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// A rank of -1 stands for a place not yet known. The two clan rewards and one member reward
    /// give the list counts of 2 and 1 that the tests expect.
    /// </summary>
    static EventData War(long allianceRank, long memberRank) => new()
    {
        league = new KX_League { description = "Beat a rival clan's line to win crowns." },
        allianceRank = allianceRank, milestoneRank = memberRank,
        allianceRewards = [new RwdData { operation = RwdCondition.eOperator.lte, limit = 1 }, new RwdData { operation = RwdCondition.eOperator.lte, limit = 3 }],
        rankRewards = [new RwdData { operation = RwdCondition.eOperator.lte, limit = 10 }],
    };

    PanelMenuAllianceRewards Made()
    {
        // Made inactive so its fields are bound before it wakes, as a layout's binding does.
        var host = new GameObject("Rewards");
        host.SetActive(false);
        var info = new GameObject("Info");
        info.Transform.SetParent(host.Transform, false);
        var panel = host.AddComponent<PanelMenuAllianceRewards>();
        panel.widgetAllianceRivalSquad = info;
        panel.LabelNoEvent = new GameObject("NoEvent").AddComponent<UILabel>();
        host.SetActive(true);
        return panel;
    }

    /// <summary>
    /// With clan place 2 and own place -1, a participant's panel makes no lists and sends one
    /// request. With both at -1 but not taking part, it makes them at once, since there is no place
    /// to wait for.
    /// </summary>
    [Theory]
    // clan place, own place, taking part → lists made at once (else the boards are asked for)
    [InlineData(2L, 5L, true, true)]
    [InlineData(-1L, 5L, true, false)]
    [InlineData(2L, -1L, true, false)]
    [InlineData(-1L, -1L, false, true)]
    public void With_a_war_the_lists_are_made_once_both_places_are_known_or_the_player_is_not_in_it(long clanRank, long ownRank, bool taking, bool listsNow)
    {
        _event = War(clanRank, ownRank);
        _participated = taking;
        var panel = Made();
        Assert.Equal(listsNow ? 0 : 1, _asked.Count);
        Assert.Equal(listsNow ? 2 : 0, panel.UI_RivalAllianceRewards.Count);
        Assert.Equal(listsNow ? 1 : 0, panel.UI_RivalMemberRewards.Count);
        if (listsNow) Assert.Equal(("Beat a rival clan's line to win crowns.", ""), (panel.eventdesc, panel.LabelNoEvent!.Text));
        else Assert.Null(_asked[0]);
    }

    [Fact]
    public void Board_answers_set_the_clans_and_the_members_places_and_the_member_board_makes_the_lists()
    {
        _event = War(-1, -1);
        var panel = Made();
        // The score is ten times the rank, so rank 4 gives 40 and rank 7 gives 70. Being listed in
        // the global rows, or having a non-null delta, is each enough for a place to be taken; a
        // delta of 0 counts as played.
        static KX_GameScores Board(long rank, bool listed, bool played) => new()
        {
            id = "lb", you = new KX_GameScore { userName = "me", rank = rank, score = rank * 10, delta = played ? 0 : null },
            global = listed ? [new KX_GameScore { userName = "me", rank = rank }] : [new KX_GameScore { userName = "other", rank = 1 }],
        };
        // Unlisted and not played: the place is not taken.
        panel.OnGetGlobalGameScoresSuccessEvent(Board(4, false, false), "any");
        Assert.Equal(-1, _event.allianceRank);
        panel.OnGetGlobalGameScoresSuccessEvent(Board(4, true, false), "any");
        Assert.Equal((4L, 40.0), (_event.allianceRank, _event.allianceScore));
        // The clan's place is known now, but the member's is still -1, so the lists wait for the
        // second board.
        Assert.Empty(panel.UI_RivalAllianceRewards);
        panel.OnGetGameScoresSuccessEvent(Board(7, false, true), null);
        Assert.Equal((7L, 70.0), (_event.milestoneRank, _event.milestoneScore));
        Assert.Equal((2, 1), (panel.UI_RivalAllianceRewards.Count, panel.UI_RivalMemberRewards.Count));
    }

    [Fact]
    public void The_rewards_tab_holds_the_panel_which_says_no_war_until_one_runs_and_then_shows_its_description()
    {
        // No war is set yet, so the panel is created in its empty state with the info block
        // hidden.
        var boards = AllianceRivalBoards.Create(new GameObject("BoardsSlot"), new GameObject("RewardsSlot"))!;
        var panel = boards.rewardsPanel!.Transform.Find("War")?.GameObject.GetComponent<PanelMenuAllianceRewards>();
        Assert.NotNull(panel);
        var description = boards.rewardsPanel.Transform.Find("War/Info/Desc")!.GameObject.GetComponent<UILabel>()!;
        Assert.Equal((false, PanelMenuAllianceRewards.NoRivalEvent), (panel.widgetAllianceRivalSquad!.ActiveSelf, panel.LabelNoEvent!.Text));

        // The war begins after the tab was made: showing the tab's rewards draws it.
        _event = War(2, 5);
        boards.ShowTab(true);
        Assert.Equal((true, "", "Beat a rival clan's line to win crowns."), (panel.widgetAllianceRivalSquad.ActiveSelf, panel.LabelNoEvent.Text, description.Text));
        Assert.Equal(2, panel.UI_RivalAllianceRewards.Count);
    }
}
