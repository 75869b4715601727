using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Player;

namespace Qorvanguard.Game.Shell;

/// <summary>The events lesson: an event's marker on the map, then its rank rewards and its milestone ladder.</summary>
public partial class UIManager
{
    public const string EventsTutorialListText = "k_TUTORIAL_M_EV_1_1", EventsTutorialRewardsText = "k_TUTORIAL_M_EV_2_1",
        EventsTutorialSummaryText = "k_TUTORIAL_M_EV_3_1";
    /// <summary>Real seconds the lesson waits for the event to open before it gives up.</summary>
    const float EventsTutorialOpenWait = 10f;

    public IEnumerator DelayedMenuTutorialEvents(PanelMenuEvents screen, EventData? e)
    {
        const string name = nameof(DelayedMenuTutorialEvents);
        // The list lays its markers over the map first.
        while (screen.InTransition || screen.StateTransition) yield return null;
        yield return WaitRealSeconds.For(0.5f);
        if (e?.LeagueId is not { } id || screen.GetEventObject(id) is not { } tile || screen.State != eEventsState.HOME)
        {
            AbandonTutorial(name, "event marker");
            yield break;
        }
        _tutorialActive = true;
        // A long list may hold the event's marker below the window: it is scrolled into sight first.
        screen.ScrollIntoView(tile);
        Enable(true, false, false);
        Hide(false, false);
        Lift(tile.GameObject);
        Point(tile.GameObject);
        yield return Tell(EventsTutorialListText);
        Unpoint();
        Drop(tile.GameObject);
        ClearText();
        Hide(true, false);

        PanelMenuEvents.RaiseEventsSelect(e);
        yield return WaitRealSeconds.For(0.5f);
        PanelMenuEvents.RaiseEventEnter(e);
        double start = Time.RealtimeSinceStartupAsDouble;
        while (screen.State != eEventsState.INFO || screen.InTransition || screen.StateTransition)
        {
            if (Time.RealtimeSinceStartupAsDouble - start >= EventsTutorialOpenWait)
            {
                AbandonTutorial(name, "event to open");
                yield break;
            }
            yield return null;
        }
        yield return WaitRealSeconds.For(0.25f);

        PanelMenuEvents.RaiseSubNavigation(eEventSubstate.REWARDS);
        yield return Guide(EventsTutorialRewardsText);
        PanelMenuEvents.RaiseSubNavigation(eEventSubstate.SUMMARY);
        yield return Guide(EventsTutorialSummaryText);
        Hide(true, false);
        Enable(false, false, false);
        GameManager.ProgressionData?.TutorialData.SetTutorialComplete(eTutorial.EVENTS);
        GameManager.RequestSave(false, false);
        _tutorialActive = false;
    }

    /// <summary>A tab's text read over it; the tab stays where it is, so the banner and its tap are never covered.</summary>
    IEnumerator Guide(string text)
    {
        Hide(false, false);
        Enable(true, false, false);
        yield return Tell(text);
        ClearText();
    }
}
