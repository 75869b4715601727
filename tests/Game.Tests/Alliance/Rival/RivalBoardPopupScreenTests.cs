/*
 * Tests the leaderboard popup inside the whole alliance screen: how the rival history button opens
 * it and how back closes it. The screen builds the popup with its rows up front and hidden. Its
 * data comes from the static History hook, which a test sets before pressing the button and which
 * Dispose resets. The second test lays other popups over the board to fix the order in which back
 * closes them.
 */
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Alliance.Screens;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>The board popup in the alliance screen: made hidden with the screen, opened by the rival tile's history button, closed by back.</summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalBoardPopupScreenTests : AllianceScreenFixture
{
    public override void Dispose()
    {
        PanelMenuAllianceLeaderBoard.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_history_button_opens_the_last_wars_board_and_back_closes_it()
    {
        LoggedIn();
        BuildScreen();
        var popup = Screen.panelPopupLeaderBoard;
        Assert.NotNull(popup);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(PanelMenuAllianceLeaderBoard.INIT_ENTRIES, popup.listObjects.Count);

        // The hook is set after the screen is built, which works because the popup asks for the
        // history when it opens.
        PanelMenuAllianceLeaderBoard.History = () => new KX_GameScores
        {
            global = [new KX_GameScore { userName = "Stoneharbor", name = "Stoneharbor", score = 24, rank = 1, IsClanBased = true }],
        };
        Screen.OnButton_RivalsHistory();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(eRivalLBStates.HISTORY, popup.Shown);
        Assert.Equal("Stoneharbor", popup.listObjects[0].labelName!.Text);
        Assert.Equal("#1", popup.listObjects[0].labelRank!.Text);

        Screen.OnAllianceBack();
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_closes_the_popups_in_their_order_a_member_card_over_the_board_first()
    {
        LoggedIn();
        BuildScreen();
        Show();
        var board = Screen.panelPopupLeaderBoard!;
        var user = Screen.panelPopupUser!;
        var create = Screen.panelPopupCreate!;
        // An empty list is still a history, so the board opens without rows.
        PanelMenuAllianceLeaderBoard.History = () => new KX_GameScores { global = [] };
        Screen.OnButton_RivalsHistory();
        user.EnableInfo(new KX_User { userName = "vr_ash", name = "Ash" }, null);
        Host.RunFrames(3);
        Assert.True(board.GameObject.ActiveSelf && user.GameObject.ActiveSelf);
        Screen.OnAllianceBack();
        Host.RunFrames(3);
        // Each back closes one popup only. The pair reads as user card closed, board still open.
        Assert.Equal((false, true), (user.GameObject.ActiveSelf, board.GameObject.ActiveSelf));
        // The founding form comes before the board too.
        create.EnableMenu();
        Host.RunFrames(3);
        Screen.OnAllianceBack();
        Host.RunFrames(3);
        Assert.Equal((false, true), (create.Active, board.GameObject.ActiveSelf));
        // With nothing left above it, the board itself takes this back.
        Screen.OnAllianceBack();
        Assert.False(board.GameObject.ActiveSelf);
    }
}
