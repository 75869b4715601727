/*
 * Drives the alliance screen's home page as a clan member while an alliance event is running. The
 * constructor hands one event manager to the home and lobby panels through static hooks and
 * records menu transitions. The test adds the event, builds the screen through MemberHome, then
 * refreshes the tile. From there it follows two ways out: the tile raises a transition to EVENTS,
 * while the lobby button opens a panel and leaves the screen's state at HOME. Dispose unhooks the
 * static state before the base fixture is torn down.
 */
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Alliance.Screens;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.LiveEvents.Records;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;
using APIs = Qorvanguard.Game.Online.AsyncAlliance.AllianceAPIs;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>
/// The alliance home of a member: the event tile opens the events screen on the running alliance event, the lobby
/// button opens the lobby over HOME, and back from its landing page closes it again.
/// </summary>
[Trait("Category", "AllianceRival")]
public sealed class AllianceLobbyScreenTests : AllianceScreenFixture
{
    readonly EventManager _events = new();
    readonly List<UIManager.MenuState> _opened = [];

    public AllianceLobbyScreenTests()
    {
        PanelMenuAllianceHome.TileEvents = () => _events;
        PanelMenuAllianceEvents.Events = () => _events;
        UIManager.OnMenuUITransitionEvent += _opened.Add;
    }

    public override void Dispose()
    {
        // A delegate made anew from the same list and method equals the one added, so this removes
        // the constructor's handler.
        UIManager.OnMenuUITransitionEvent -= _opened.Add;
        PanelMenuAlliance.AllianceEventToOpen = null;
        Qorvanguard.Game.Events.Screens.PanelMenuEvents.CacheObject = null;
        PanelMenuAllianceEvents.ResetForTests();
        _events.Dispose();
        base.Dispose();
    }

    PanelMenuAllianceHome MemberHome()
    {
        LoggedIn();
        // The mark is taken before the request is queued, so the wait below is given a point that
        // lies ahead of the answer.
        int m = Mark;
        Queue.JoinRequest(KX_Clan.Create(ClanFixtures.IdOf("Emberwatch"), "Emberwatch", ClanPrivacy.open), ClanRole.member);
        AwaitAnswer(APIs.AutoJoined, m);
        BuildScreen();
        Unlock();
        Show();
        Assert.Equal(eAllianceState.HOME, Screen.State);
        return Screen.panelHome!;
    }

    [Fact]
    public void The_event_tile_opens_the_events_screen_and_the_lobby_button_opens_the_lobby_over_home()
    {
        var l = EventContentTests.Read("alliance_event");
        l.bIsEligible = true;
        l.Status = KX_LeagueStatus.Started;
        l.timeRemaining = 3600;
        var e = _events.AddEvent(l, false)!;
        var home = MemberHome();
        home.RefreshAllianceEventInfo();
        Assert.True(home.buttonLobby!.ActiveSelf);

        Click(Screen.GameObject.Transform.Find("Home/Event")!.GameObject);
        Assert.Equal([UIManager.MenuState.EVENTS], _opened);
        // The tile passes the event through a static field, as the very same instance, which is
        // why Dispose clears that field.
        Assert.Same(e, Qorvanguard.Game.Events.Screens.PanelMenuEvents.CacheObject);

        Click(home.buttonLobby);
        Frames(3);
        var lobby = Screen.panelEvents;
        Assert.NotNull(lobby);
        Assert.True(Screen.LobbyShown);
        Assert.Equal(eAllianceState.HOME, Screen.State);
        Assert.Same(e, lobby.selectedEvent);
        Assert.Equal(PanelMenuAllianceEvents.SubState.EventStarted, lobby.currentState);
        Assert.True(lobby.widgetEventStart!.ActiveSelf);

        // Back: from the in-event page to the landing page, then out of the lobby to HOME.
        lobby.EntryEvent();
        // The lobby takes the first back for its own page step. Only on its landing page does a
        // back close it.
        Screen.OnAllianceBack();
        Assert.Equal(PanelMenuAllianceEvents.SubState.EventStarted, lobby.currentState);
        Assert.True(Screen.LobbyShown);
        Screen.OnAllianceBack();
        Assert.False(Screen.LobbyShown);
        Assert.Equal(eAllianceState.HOME, Screen.State);
        // Back out of the lobby is not the quit question.
        Assert.IsNotType<PanelPopupYesNo>(PopupManager.Current);
    }
}
