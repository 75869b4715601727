/*
 * Drives the real screens from the versus tab to an event's summary and checks at each stop which
 * header button the player can see. Visibility is judged from the host's draw list, not from
 * active flags alone, so a button covered by the navigation bar counts as hidden. The constructor
 * sets up the event data and answers the guest and network questions with yes, and Dispose undoes
 * this shared state before the fixture's own cleanup.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.Records;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Versus.Screens;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>
/// The header's back arrow and settings gear as the player sees them after the versus team chooser: the chooser
/// hides the navigation bar and shows it again on leaving, and the header still has to be seen over the bar.
/// </summary>
[Trait("Category", "VersusScreen")]
public sealed class VersusHeaderButtonsTests : VersusScreenFixture
{
    readonly EventManager events;

    public VersusHeaderButtonsTests()
    {
        PanelMenuEvents.ResetForTests();
        EventData.ResetForTests();
        // The territory configuration is in place before the EventManager is created and before
        // Add gives it an event.
        GameManager.PersistentData.EventTerritoryConfig = BalanceJson.Read<Game.Rules.Events.EventTerritoryDataList>(
            Resources.Load<TextAsset>(Game.Rules.Events.EventTerritoryDataList.AssetPath)!.Bytes);
        events = new EventManager();
        GameManager.EventManager = events;
        // Set after the reset at the top of the constructor, so the reset cannot undo them.
        PanelMenuEvents.NotGuest = static () => true;
        PanelMenuEvents.NetworkAvailable = static () => true;
        PanelMenuEvents.NetworkConnected = static () => true;
    }

    public override void Dispose()
    {
        PanelMenuEvents.ResetForTests();
        events.Dispose();
        GameManager.EventManager = null;
        EventData.ResetForTests();
        Game.World.TerritoriesController.ResetForTests();
        base.Dispose();
    }

    PanelMenuPlayer Header => (PanelMenuPlayer)ui[UIPanelId.MenuPlayer]!;

    /// <summary>Whether the arrow and the gear are what the frame shows at their centres: drawn, and nothing drawn over them.</summary>
    (bool Back, bool Settings) HeaderButtonsSeen()
    {
        // Draws a fresh frame first; otherwise the draw list could still show the state before the
        // last click.
        Host.RunFrames(1);
        return (Seen(Header.backButton!), Seen(Header.settingsButton!));
    }

    bool Seen(GameObject button)
    {
        if (!button.ActiveInHierarchy) return false;
        var centre = button.GetComponent<UIWidget>()!.ScreenRect.Center;
        string? top = null;
        // Commands are taken in drawing order and the last one covering the centre wins, since it
        // lies on top. If the icon is drawn at 40 and an opaque bar over the same point at 57, top
        // ends as the bar's path and the button is not seen. Fully transparent commands are passed
        // over, and a point on a rectangle's edge counts as inside.
        for (int i = 0; i < Host.DrawList.Count; i++)
        {
            var c = Host.DrawList[i];
            if (c.Kind is DrawKind.Quad or DrawKind.Texture or DrawKind.Text && c.Color.A > 0
                && centre.X >= c.Rect.X && centre.X <= c.Rect.X + c.Rect.Width && centre.Y >= c.Rect.Y && centre.Y <= c.Rect.Y + c.Rect.Height)
                top = c.Path;
        }
        // With nothing drawn at the centre top is null, and the comparison with true makes that
        // false.
        return top?.EndsWith(button.Name + "/Icon", StringComparison.Ordinal) == true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_events_summary_shows_the_header_arrow_also_after_the_team_chooser_was_left_by_it(bool chooserFirst)
    {
        var ev = Add();
        OpenVersus();
        // Each pair reads back arrow, then gear: on the versus screen only the gear shows.
        Assert.Equal((false, true), HeaderButtonsSeen());
        if (chooserFirst)
        {
            PlaceDefender(0, Owned[0]);
            StartRivalAgainst(FixturePlayers().First(p => !p.IsBot));
            // Fight on the match panel leads to the row of enemies, whose own fight button opens
            // the team chooser.
            Click("Match/Fight");
            Click("Enemies/FightButton");
            Assert.Equal(eVersusState.SQUAD, Screen.State);
            Assert.False(ui.GetPanelNavigation()!.GameObject.ActiveSelf);
            Assert.Equal((true, false), HeaderButtonsSeen());
            Click(Header, "Top/GroupBack/BackButton");
            // The second lets the screen change finish before the state and the bar are read.
            Seconds(1f);
            Assert.Equal(eVersusState.ENEMY, Screen.State);
            Assert.True(ui.GetPanelNavigation()!.GameObject.ActiveSelf);
            Assert.Equal((false, true), HeaderButtonsSeen());
        }

        // The story button, then its events tab, as the player taps them.
        var nav = (Nav)ui.GetPanelNavigation()!;
        Click(nav, PanelMenuNavigation.ButtonPath(PanelMenuNavigation.NavigationState.STORY));
        Seconds(1f);
        // Single also fails the test if the events tab is missing or appears twice. The tab is
        // tapped with a press and a release, not with a click.
        var tab = nav.navSubOptions.Single(o => o.subNavRef?.state == Nav.NavigationSubState.STORY_EVENTS);
        UIEvents.Send(tab.GameObject, UIEvents.Press, true);
        UIEvents.Send(tab.GameObject, UIEvents.Press, false);
        Seconds(1f);
        var screen = (PanelMenuEvents)ui[UIPanelId.MenuEvents]!;
        Assert.Equal(eEventsState.HOME, screen.State);
        Assert.Equal((false, true), HeaderButtonsSeen());
        // Tapping the node selects the event, and Enter on the information panel then opens its
        // summary.
        Click(screen, "Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        Click(screen, "Home/InfoPanel/Bottom/Enter");
        Seconds(1f);
        Assert.Equal(eEventsState.INFO, screen.State);
        Assert.Equal(ev, screen.Data);
        // The summary swaps the two buttons: the arrow is seen and the gear is not, whether or not
        // the chooser was visited before.
        Assert.Equal((true, false), HeaderButtonsSeen());
    }

    /// <summary>
    /// Overrides what decides whether the event is open, so the result does not hang on the values
    /// in the sample: eligible, started, and 3 * 86400 = 259,200 seconds, three days, still to run.
    /// </summary>
    EventData Add()
    {
        var league = EventContentTests.Read("event");
        league.bIsEligible = true;
        league.Status = KX_LeagueStatus.Started;
        league.timeRemaining = 3 * 86400;
        return events.AddEvent(league, false)!;
    }
}
