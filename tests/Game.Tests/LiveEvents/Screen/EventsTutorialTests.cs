using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.LiveEvents.Screen;

/// <summary>The events lesson on the first visit of the list: the event's marker, its rank rewards, its ladder, once.</summary>
[Trait("Category", "EventsScreen")]
public sealed class EventsTutorialTests : EventsScreenFixture
{
    readonly List<string> texts = [];
    PanelTutorial.TutorialTextCallback? done;

    public EventsTutorialTests()
    {
        GameManager.ProgressionData!.TutorialData.ResetTutorial(eTutorial.EVENTS);
        PanelTutorial.OnTutorialTextEvent += OnText;
    }

    void OnText(IReadOnlyList<string>? keys, bool block, PanelTutorial.TutorialTextCallback? callback)
    {
        if (keys is null) return;
        texts.AddRange(keys);
        done = callback;
    }

    public override void Dispose()
    {
        PanelTutorial.OnTutorialTextEvent -= OnText;
        base.Dispose();
    }

    /// <summary>Steps until the lesson says that text.</summary>
    void Await(string key)
    {
        for (int i = 0; i < 600 && !texts.Contains(key); i++) Host.RunFrames(1, Dt);
        Assert.Contains(key, texts);
    }

    /// <summary>The player has read the text on show.</summary>
    void Dismiss()
    {
        var read = done;
        done = null;
        read?.Invoke();
        Host.RunFrames(2, Dt);
    }

    /// <summary>
    /// The lesson hides the navigation bar: the backdrop of the screen on show (the list's dim, the event's back)
    /// reaches the left edge, so the strip the bar leaves shows no bare menu world.
    /// </summary>
    void AssertBackdropWithoutBar(string path)
    {
        Assert.False(ui[UIPanelId.MenuNavigation]!.Active, "the bar stays up in the lesson");
        var back = Screen.Transform.Find(path)!.GameObject.GetComponent<Qorvanguard.Engine.UISprite>()!;
        Assert.True(back.GameObject.ActiveInHierarchy, path + " is hidden");
        var r = back.ScreenRect;
        Assert.True(r.X <= 0.5f && r.X + r.Width >= Qorvanguard.Engine.Screen.Width - 0.5f && r.Y <= 0.5f && r.Y + r.Height >= Qorvanguard.Engine.Screen.Height - 0.5f,
            path + " covers " + r + " of " + Qorvanguard.Engine.Screen.Width + "x" + Qorvanguard.Engine.Screen.Height);
    }

    [Fact]
    public void A_marker_below_the_lists_window_is_scrolled_into_it_before_the_lesson_points_at_it()
    {
        // Twenty bounties of a lower rating come first: the event's tile is the fifth row's, under the window's edge.
        AddCopies("bounty", 20, minCR: 0);
        var e = Add("event", minCR: 100);
        OpenEvents();
        Await(UIManager.EventsTutorialListText);
        int index = Screen.eventObjects.FindIndex(t => ReferenceEquals(t.Data, e));
        Assert.Equal(20, index);
        // The lesson lifts the marker over its dim, out of the window's clip: it must already stand inside the window.
        Host.RunFrames(1, Dt);
        // The window on screen: the panel's rectangle moved back by its clip offset, as it is drawn.
        var panel = Screen.panelScrollHome!.GetComponent<Qorvanguard.Engine.UIPanel>()!;
        var clip = panel.ScreenRect;
        clip = new Qorvanguard.Engine.Rect(clip.X + panel.ClipOffset.X * Qorvanguard.Engine.UIRoot.PixelsPerUnit, clip.Y - panel.ClipOffset.Y * Qorvanguard.Engine.UIRoot.PixelsPerUnit, clip.Width, clip.Height);
        var tile = Screen.eventObjects[index].GetComponent<Qorvanguard.Engine.UIWidget>()!.ScreenRect;
        Assert.True(tile.Y >= clip.Y - 0.5f && tile.YMax <= clip.YMax + 0.5f, "the marker " + tile + " is not inside the window " + clip);
    }

    [Fact]
    public void The_first_visit_shows_an_events_marker_then_its_rank_rewards_and_its_ladder_and_marks_the_lesson_taught()
    {
        var e = Add("event");
        Add("event", remaining: 30).league!.id = "almost_over";
        OpenEvents();
        Assert.Equal(eEventsState.INFO, Screen.TutorialState);
        Assert.True(ui.TutorialActive);

        Await(UIManager.EventsTutorialListText);
        Assert.Equal(eEventsState.HOME, Screen.State);
        AssertBackdropWithoutBar("Home/Dim");
        Dismiss();
        Await(UIManager.EventsTutorialRewardsText);
        Assert.Equal((eEventsState.INFO, eEventSubstate.REWARDS), (Screen.State, Screen.EventSubState));
        Assert.Same(e, Screen.Data);
        AssertBackdropWithoutBar("Info/Back");
        Dismiss();
        Await(UIManager.EventsTutorialSummaryText);
        Assert.Equal(eEventSubstate.SUMMARY, Screen.EventSubState);
        AssertBackdropWithoutBar("Info/Back");
        Dismiss();
        Seconds(1f);
        Assert.False(ui.TutorialActive);
        Assert.Equal(eEventsState.NONE, Screen.TutorialState);
        Assert.True(GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.EVENTS));

        // Taught once: the next visit of the list runs nothing.
        texts.Clear();
        Screen.OnEventsBack();
        Seconds(1f);
        Screen.Enable(false);
        Seconds(1f);
        OpenEvents();
        Seconds(2f);
        Assert.Empty(texts);
    }

    [Fact]
    public void Without_a_running_event_with_a_minute_left_there_is_no_lesson()
    {
        Add("event", remaining: 60);
        OpenEvents();
        Seconds(2f);
        Assert.Equal(eEventsState.NONE, Screen.TutorialState);
        Assert.Empty(texts);
        Assert.False(GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.EVENTS));
    }
}
