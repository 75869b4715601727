/*
 * Tests the alliance events lobby as built from its own layout, without the alliance screen around
 * it. The lobby finds its event through a static hook that returns this class's event manager, so
 * a test adds the event first and then calls Make. Page steps are driven by calling the lobby's
 * handlers directly, with the gold debit's result passed in as a bool. Board answers are raised
 * through the static test hooks of KX_AsyncMultiplayer and read back from the visible rows with
 * Lines. Static state is reset in the constructor and in Dispose, so no test sees another's popup.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.Records;
using Qorvanguard.Tests.Support;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;
using Lobby = Qorvanguard.Game.Alliance.Screens.PanelMenuAllianceEvents;
using Object = Qorvanguard.Engine.EngineObject;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>The alliance events lobby made from its layout: its pages, its walk back, its board and the fight's price.</summary>
[Trait("Category", "AllianceRival")]
public sealed class EventsLobbyPanelTests : HeadlessTest
{
    /// <summary>
    /// The hook's lambda reads this field, so the lobby sees whatever events a test has added by
    /// the time it asks.
    /// </summary>
    readonly EventManager _events = new();

    public EventsLobbyPanelTests()
    {
        PopupManager.ResetForTests();
        Lobby.Events = () => _events;
    }

    public override void Dispose()
    {
        Lobby.ResetForTests();
        PopupManager.ResetForTests();
        _events.Dispose();
        base.Dispose();
    }

    /// <summary>The fixture alliance event, with a player board beside its clan board unless told otherwise.</summary>
    EventData AllianceEvent(bool playerBoard = true)
    {
        var l = EventContentTests.Read("alliance_event");
        // The player board is appended after the fixture's clan board. Its presence decides which
        // board the lobby opens on: with it the player board, without it the clan board.
        if (playerBoard) l.leaderboardConfigs!.Add(new KX_LeaderboardConfig { id = "players" });
        l.bIsEligible = true;
        l.Status = KX_LeagueStatus.Started;
        l.timeRemaining = 5400;
        return _events.AddEvent(l, false)!;
    }

    /// <summary>
    /// InitMenu already picks the event and the first page, so an event added after this call is
    /// too late for the assertions that follow it.
    /// </summary>
    static Lobby Make()
    {
        var lobby = Object.Instantiate(Resources.Load<GameObject>(Lobby.Template)!, null).GetComponent<Lobby>()!;
        lobby.InitMenu();
        return lobby;
    }

    /// <summary>
    /// Only active rows are read, since hidden ones may exist beside them. A board without visible
    /// rows gives an empty string, and a filled one reads like "#1 top 900|#2 next 800".
    /// </summary>
    static string Lines(Lobby lobby) => string.Join("|", lobby.boardLines.Where(l => l.GameObject.ActiveSelf)
        .Select(l => l.labelSerial!.Text + " " + l.labelName!.Text + " " + l.labelScore!.Text));

    [Fact]
    public void Without_a_started_alliance_event_the_lobby_shows_its_coming_soon_page()
    {
        // The event is eligible and known to the manager, so its UpComing status alone keeps it
        // from being selected.
        var l = EventContentTests.Read("alliance_event");
        l.bIsEligible = true;
        l.Status = KX_LeagueStatus.UpComing;
        _events.AddEvent(l, false);
        var lobby = Make();
        Assert.Equal(Lobby.SubState.ComingSoon, lobby.currentState);
        Assert.True(lobby.widgetComingSoon!.ActiveSelf);
        Assert.False(lobby.widgetEventStart!.ActiveSelf);
        Assert.Null(lobby.selectedEvent);
        Assert.True(lobby.AtFirstPage);
    }

    [Fact]
    public void The_landing_page_enters_the_event_and_back_walks_from_the_squad_pick_to_the_landing_page()
    {
        var e = AllianceEvent();
        var lobby = Make();
        Assert.Same(e, lobby.selectedEvent);
        Assert.Equal(Lobby.SubState.EventStarted, lobby.currentState);
        Assert.True(lobby.widgetEventStart!.ActiveSelf);
        Assert.Equal(e.league!.name, lobby.labelTitle!.Text);
        // The rank brackets are listed on the landing page, one line each (this event pays by the clan's place).
        Assert.Null(e.rankRewards);
        Assert.Equal(e.allianceRewards!.Count, lobby.rewardLines.Count(r => r.GameObject.ActiveSelf));
        // Each bracket starts one place after the one before it ends: after place 1 comes 2 to 5,
        // then 6 to 20. A bracket of a single place is written without a range.
        Assert.Equal(["#1", "#2 - 5", "#6 - 20"], lobby.rewardLines.Where(r => r.GameObject.ActiveSelf).Select(r => r.labelSerial!.Text));
        // No board answer has been raised yet, so the loading image is still on.
        Assert.True(lobby.loadingImg!.ActiveSelf);

        lobby.EntryEvent();
        Assert.Equal(Lobby.SubState.InTheEvent, lobby.currentState);
        Assert.True(lobby.widgetIntheEvent!.ActiveSelf);
        Assert.False(lobby.widgetEventStart.ActiveSelf);

        // Paid: the squad pick; leaving it returns to the in-event page (the gold stays spent).
        lobby.OnWalletGoldDebitSuccess(true);
        Assert.Equal(Lobby.SubState.SquadSelect, lobby.currentState);
        // None stands for leaving the pick without a fighter, so the lobby steps back instead of
        // starting a fight.
        lobby.OnSquadSelect(Qorvanguard.Game.Rules.Characters.ePlayerCharacter.None);
        Assert.Equal(Lobby.SubState.InTheEvent, lobby.currentState);

        lobby.OnWalletGoldDebitSuccess(true);
        // The static back reaches the open lobby and goes one page at a time: squad pick, in-event
        // page, landing page.
        Lobby.OnAllianceEventBack();
        Assert.Equal(Lobby.SubState.InTheEvent, lobby.currentState);
        Lobby.OnAllianceEventBack();
        Assert.Equal(Lobby.SubState.EventStarted, lobby.currentState);
        Assert.True(lobby.AtFirstPage);
        // Back on the landing page is not the lobby's own step.
        Lobby.OnAllianceEventBack();
        Assert.Equal(Lobby.SubState.EventStarted, lobby.currentState);

        // Opened again after the squad pick, the lobby comes back on its in-event page.
        lobby.OnWalletGoldDebitSuccess(true);
        lobby.EnableMenu();
        Assert.Equal(Lobby.SubState.InTheEvent, lobby.currentState);
    }

    [Fact]
    public void Without_the_gold_the_fight_is_refused_with_the_wallets_popup_and_the_page_stays()
    {
        // The refusal is simulated by passing false as the debit's result. The lobby must then
        // raise the popup itself and must not move on to the squad pick.
        AllianceEvent();
        var lobby = Make();
        lobby.EntryEvent();
        lobby.OnWalletGoldDebitSuccess(false);
        Assert.Equal(Lobby.SubState.InTheEvent, lobby.currentState);
        var ok = Assert.IsType<PanelPopupOk>(PopupManager.Current);
        Assert.Equal("InSufficient balance", ok.Body);
    }

    /// <summary>
    /// The score 41.7 tells cutting from rounding: the board shows 41, where rounding would give
    /// 42. The near-by ranks follow the own rank, so rank 4 gives rows 3 and 4, which continue the
    /// top list, while rank 3 gives rows 2 and 3, which would repeat place 2.
    /// </summary>
    static KX_GameScores Answer(long rank) => new()
    {
        you = new KX_GameScore { name = "me", rank = rank, score = 41.7 },
        global = [new KX_GameScore { name = "top", rank = 1, score = 900 }, new KX_GameScore { name = "next", rank = 2, score = 800 }],
        nearBy = [new KX_GameScore { name = "above", rank = rank - 1, score = 50 }, new KX_GameScore { name = "me", rank = rank, score = 41.7 }],
    };

    [Theory]
    [InlineData(3, "#1 top 900|#2 next 800")]
    [InlineData(4, "#1 top 900|#2 next 800|#3 above 50|#4 me 41")]
    public void Rank_three_sees_the_top_list_only_rank_four_the_near_by_list_too_and_a_second_answer_is_ignored(long rank, string lines)
    {
        AllianceEvent();
        var lobby = Make();
        RaiseNearByForTests(Answer(rank));
        Assert.Equal(lines, Lines(lobby));
        Assert.Equal(41, lobby.youTropies);
        Assert.False(lobby.loadingImg!.ActiveSelf);

        // The first answer ended the wait, so this one must leave the drawn rows alone even though
        // it carries a valid list.
        RaiseNearByForTests(new KX_GameScores { global = [new KX_GameScore { name = "late", rank = 1, score = 1 }] });
        Assert.Equal(lines, Lines(lobby));
    }

    [Fact]
    public void The_board_switch_asks_the_clan_board_then_the_player_board_again()
    {
        AllianceEvent();
        var lobby = Make();
        Assert.True(lobby.isUserLB);
        lobby.OnAllianceRank();
        Assert.False(lobby.isUserLB);
        Assert.Equal(LocalizedTextOf("k_AL_EV_LB_CLANS"), lobby.labelBoardTitle!.Text);
        // The clan board comes as a plain scores answer; a near-by one is not this board's.
        RaiseNearByForTests(Answer(4));
        Assert.Equal("", Lines(lobby));
        RaiseGameScoresForTests(new KX_GameScores { global = [new KX_GameScore { name = "Emberwatch", rank = 1, score = 30 }] });
        Assert.Equal("#1 Emberwatch 30", Lines(lobby));
        lobby.OnAllianceRank();
        Assert.True(lobby.isUserLB);
        Assert.Equal(LocalizedTextOf("k_AL_EV_LB_PLAYERS"), lobby.labelBoardTitle.Text);
    }

    [Fact]
    public void An_event_with_a_clan_board_only_opens_on_it_and_its_player_board_shows_empty_at_once()
    {
        AllianceEvent(playerBoard: false);
        var lobby = Make();
        Assert.False(lobby.isUserLB);
        RaiseGameScoresForTests(new KX_GameScores { global = [new KX_GameScore { name = "Old Bulwark", rank = 1, score = 4920 }] });
        Assert.Equal("#1 Old Bulwark 4920", Lines(lobby));
        // The event has no player board to ask for, so no answer will come. The switch must
        // therefore turn the loading image off and the empty label on by itself.
        lobby.OnAllianceRank();
        Assert.True(lobby.isUserLB);
        Assert.False(lobby.loadingImg!.ActiveSelf);
        Assert.True(lobby.labelBoardEmpty!.GameObject.ActiveSelf);
        Assert.Equal("", Lines(lobby));
    }

    [Fact]
    public void A_failed_board_fetch_shows_the_error_and_leaves_the_lines_empty()
    {
        AllianceEvent();
        var lobby = Make();
        // The failure has to end in a visible state: a popup with the error and the empty label in
        // place of rows.
        RaiseNearByFailureForTests();
        Assert.Equal("Error Fetching LeaderBoard", Assert.IsType<PanelPopupOk>(PopupManager.Current).Body);
        Assert.Equal("", Lines(lobby));
        Assert.True(lobby.labelBoardEmpty!.GameObject.ActiveSelf);
    }

    [Theory]
    // a fight of that mode, started from the lobby → the first menu screen after it
    [InlineData(eGameMode.ALLIANCE_EVENT, true, UIManager.MenuState.ALLIANCE)]
    [InlineData(eGameMode.ALLIANCE_EVENT, false, UIManager.MenuState.EVENTS)]
    [InlineData(eGameMode.EVENT, true, UIManager.MenuState.EVENTS)]
    public void A_fight_bought_in_the_lobby_returns_to_the_alliance_screen(eGameMode mode, bool fromLobby, UIManager.MenuState first)
    {
        // The game mode lives in shared persistent data, so it is put back even when the assertion
        // fails. The cases show that both the mode and the lobby's mark are needed to return to
        // ALLIANCE.
        var p = GameManager.PersistentData;
        var was = p.CurrentGameMode;
        try
        {
            p.CurrentGameMode = mode;
            Lobby.ReturnToLobby = fromLobby;
            Assert.Equal(first, UIManager.FirstScreen());
        }
        finally { p.CurrentGameMode = was; }
    }

    [Fact]
    public void Choosing_a_fighter_in_the_lobbys_squad_pick_marks_the_way_back_to_it()
    {
        AllianceEvent();
        var lobby = Make();
        lobby.EntryEvent();
        lobby.OnWalletGoldDebitSuccess(true);
        Assert.False(Lobby.ReturnToLobby);
        var was = GameManager.PersistentData.CurrentGameMode;
        var state = GameManager.State;
        try
        {
            // Value 0 counts as a real fighter here, unlike None. The pick sets the mark and the
            // game mode and may move the game's state, so mode and state are both restored
            // afterwards.
            lobby.OnSquadSelect((Qorvanguard.Game.Rules.Characters.ePlayerCharacter)0);
            Assert.True(Lobby.ReturnToLobby);
            Assert.Equal(eGameMode.ALLIANCE_EVENT, GameManager.PersistentData.CurrentGameMode);
        }
        finally
        {
            GameManager.PersistentData.CurrentGameMode = was;
            GameManager.AttemptChangeState(state);
        }
    }

    /// <summary>
    /// Expected titles are looked up by key, so the tests do not depend on the wording of the
    /// texts.
    /// </summary>
    static string LocalizedTextOf(string key) => Qorvanguard.Game.Liveops.LocalizedText.Get(key);
}
