/*
 * Checks how the popup manager picks, shows, reorders and closes popups. A test opens popups
 * through Open or CreateForced, drives them with ClosePopup, the button clicks or
 * AttemptClosePopup, then reads the outcome through Visible, QueueTags and the answers list.
 * Current and the manager instance are static, so the state is reset before and after each test.
 * The tests that involve a delay or a second manager step frames through Host; the others see
 * their result at once.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Liveops;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The popup queue: one visible at a time, priority order as a stable sort, closes of the popup asked for.</summary>
public sealed class PopupQueueTests : LiveopsServiceTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this constructor and Dispose bracket every
    /// one. Popups or floating texts left by an earlier test would otherwise shift the queue order
    /// and the creation numbers.
    /// </summary>
    public PopupQueueTests()
    {
        PopupManager.ResetForTests();
        FloatingText.ResetForTests();
    }

    public override void Dispose()
    {
        PopupManager.ResetForTests();
        FloatingText.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Looked up on each use instead of being held in a field, so a test works on whichever manager
    /// is current after the reset.
    /// </summary>
    static PopupManager Q => PopupManager.GetInstance;

    /// <summary>
    /// Filled by the callbacks of popups opened here, in the order the reports arrive. It starts
    /// empty in each test because the test class is built anew.
    /// </summary>
    readonly List<(string Tag, PopupButtonClick Button)> answers = [];

    /// <summary>
    /// Sets priority and force after the activation has returned, so the activation itself sees the
    /// template's flags. The values given here count from the next sort on; a popup that must be
    /// forced while it is being activated goes through CreateForced.
    /// </summary>
    PanelPopupOk Open(string tag, float priority = 0f, bool force = false, bool withCallback = true)
    {
        var p = withCallback ? Q.ActivatePopUp<PanelPopupOk>("PanelOk", tag, (t, b, _) => answers.Add((t, b))) : Q.ActivatePopUp<PanelPopupOk>("PanelOk", tag);
        p.priorityOrder = priority;
        p.forceOrderbypriority = force;
        return p;
    }

    /// <summary>
    /// The visible popup is part of the queue and stands at its front, so the first tag normally
    /// equals Visible().
    /// </summary>
    static string[] QueueTags() => Q.Queue.Select(p => p.CallbackTag).ToArray();

    static string? Visible() => PopupManager.Current?.CallbackTag;

    [Fact]
    public void Popups_opened_without_priority_show_one_at_a_time_in_order_of_opening()
    {
        var a = Open("a");
        var b = Open("b");
        var c = Open("c");
        Assert.Equal("a", Visible());
        Assert.True(a.GameObject.ActiveSelf);
        // Shown where its template puts it: the queue runs no panel transition (none parks it off screen).
        Assert.Equal(System.Numerics.Vector3.Zero, a.Transform.LocalPosition);
        Assert.True(a.Init);
        Assert.False(b.GameObject.ActiveSelf);
        // Popups opened with a callback are numbered from 1. The number is checked here because
        // one opened without a callback keeps 0.
        Assert.Equal([1, 2, 3], new[] { a, b, c }.Select(p => p.creationOrder));
        foreach (var next in new[] { "b", "c" })
        {
            PopupManager.Current!.ClosePopup(true);
            Assert.Equal(next, Visible());
        }
        c.ClosePopup(true);
        Assert.Null(Visible());
        Assert.False(Q.isPopupActive);
    }

    // Each case: the visible popup's priority, then the newcomer's (forced, with a callback) → which shows, the queue after.
    [Theory]
    [InlineData(0f, 0f, "new", new[] { "new", "old" })]
    [InlineData(1f, 0f, "old", new[] { "old", "new" })]
    [InlineData(1.5f, 0f, "old", new[] { "old", "new" })]
    [InlineData(0f, 3f, "new", new[] { "new", "old" })]
    public void A_forced_popup_displaces_the_visible_one_unless_that_one_ranks_more_than_one_above(float oldPriority, float newPriority, string shown, string[] order)
    {
        // The visible popup's key is its priority less 1, the newcomer's is its plain priority,
        // and a tie keeps queue order. Old 0 gives -1 against 0, so the new one shows; old 1 gives
        // 0 against 0, a tie that old keeps; old 1.5 gives 0.5 and stays; old 0 against 3 loses.
        var old = Open("old", oldPriority);
        var forced = CreateForced(newPriority);
        Assert.Equal(shown, Visible());
        Assert.Equal(order, QueueTags());
        // The displaced popup is hidden, not destroyed, and shows again once the other closes.
        PopupManager.Current!.ClosePopup(true);
        Assert.Equal(order[1], Visible());
        // This pair of checks bears on the popup that waited: if it was the old one it must still
        // exist, if it was the forced one it must now be open. The one just closed may be
        // destroyed, so its state is left out.
        Assert.False(old.IsDestroyed && order[1] == "old");
        Assert.True(forced.IsOpen || order[1] == "old");
    }

    /// <summary>
    /// The activation reads the flags while it runs, so they must be on the template before the
    /// call. The loaded template is shared with later activations, hence the saved values go back
    /// in the finally block even if the activation throws; otherwise each later popup in the run
    /// would be forced too.
    /// </summary>
    PanelPopupOk CreateForced(float priority)
    {
        // A template that asks for priority: the popup's flags as its template would hold them.
        var template = Resources.Load<GameObject>(PopupManager.pathPrefix + "PanelOk")!;
        var popup = template.GetComponent<PanelPopupOk>()!;
        var (savedPriority, savedForce) = (popup.priorityOrder, popup.forceOrderbypriority);
        popup.priorityOrder = priority;
        popup.forceOrderbypriority = true;
        try { return Q.ActivatePopUp<PanelPopupOk>("PanelOk", "new", (t, b, _) => answers.Add((t, b))); }
        finally { (popup.priorityOrder, popup.forceOrderbypriority) = (savedPriority, savedForce); }
    }

    [Fact]
    public void Priority_order_is_a_stable_sort_with_the_visible_popup_one_lower()
    {
        // None of these is forced, so nothing is sorted yet: the queue stays v, w1, w2, w3 and v
        // shows, although w2 has the same priority and w1 a lower one. The forced popup below sets
        // off the first sort.
        Open("v", 2f);
        Open("w1", 1f);
        Open("w2", 2f);
        Open("w3", 1f);
        Assert.Equal("v", Visible());
        var forced = CreateForced(1f);
        // Keys: v 2-1 = 1, w1 1, w2 2, w3 1, new 1 → w2 first, then the ones at 1 in queue order.
        Assert.Equal(["w2", "v", "w1", "w3", "new"], QueueTags());
        Assert.Equal("w2", Visible());
        // Index 1 is v, which was visible until the sort and must have been hidden when w2 took
        // its place.
        Assert.False(Q.Queue[1].GameObject.ActiveSelf);
        _ = forced;
    }

    [Fact]
    public void A_forced_popup_opened_without_a_callback_waits_and_reorders_at_the_next_activation()
    {
        // Without a callback the new popup neither takes the front at once nor gets a creation
        // number. Its priority takes effect when first closes and the next popup is chosen: late
        // at 5 goes ahead of mid at 0, though mid was opened earlier.
        var first = Open("first", 0f);
        Open("mid", 0f);
        var template = Resources.Load<GameObject>(PopupManager.pathPrefix + "PanelOk")!.GetComponent<PanelPopupOk>()!;
        template.priorityOrder = 5f;
        template.forceOrderbypriority = true;
        PanelPopupOk late;
        try { late = Q.ActivatePopUp<PanelPopupOk>("PanelOk", "late"); }
        finally { template.priorityOrder = 0f; template.forceOrderbypriority = false; }
        Assert.Equal("first", Visible());
        Assert.Equal(0, late.creationOrder);
        first.ClosePopup(true);
        Assert.Equal("late", Visible());
        Assert.Equal(["late", "mid"], QueueTags());
    }

    [Fact]
    public void A_delayed_close_waits_for_the_delay_and_the_end_of_the_frame_and_closes_only_its_own_popup()
    {
        // Even a delay of 0 does not close within the call: the popup is still visible straight
        // after it and gone once one frame has run.
        var a = Open("a");
        a.delayClosepopup = 0f;
        a.ClosePopup(false);
        Assert.Equal("a", Visible());
        Host.RunFrames(1);
        Assert.Null(Visible());

        // Two closes are asked for on b, one delayed and one immediate. The immediate one does not
        // call off the other, which comes due while c is showing and must act on b alone, not on
        // whatever is current.
        var b = Open("b");
        b.delayClosepopup = 0.5f;
        b.ClosePopup(false);
        b.ClosePopup(true);
        var c = Open("c");
        Assert.Equal("c", Visible());
        Host.RunFrames(30);
        // b's late close found b gone: c, shown since, stays.
        Assert.Equal("c", Visible());
    }

    [Fact]
    public void Closing_a_waiting_popup_takes_it_out_of_the_queue_and_leaves_the_visible_one()
    {
        Open("a");
        var b = Open("b");
        Open("c");
        b.ClosePopup(true);
        Assert.Equal("a", Visible());
        Assert.Equal(["a", "c"], QueueTags());
        // Accepts either outcome for the closed popup, destroyed or merely no longer open, since
        // the queue's behaviour does not depend on which it is.
        Assert.True(b.IsDestroyed || !b.IsOpen);
    }

    [Fact]
    public void The_close_button_reports_then_closes_once_even_when_the_callback_closed_it_and_the_next_stays()
    {
        // The callback closes the popup itself, so the close that CloseButtonClick makes
        // afterwards is the second one for a. If that second close went to the current popup, b
        // would vanish as well.
        var a = Q.ActivatePopUp<PanelPopupOk>("PanelOk", "a", (t, b, p) => { answers.Add((t, b)); p.ClosePopup(true); });
        Open("b");
        a.CloseButtonClick();
        Assert.Equal([("a", PopupButtonClick.CloseButtonClick)], answers);
        Assert.Equal("b", Visible());

        // Without a callback the close button still closes.
        PopupManager.Current!.ClosePopup(true);
        var bare = Open("bare", withCallback: false);
        bare.CloseButtonClick();
        Assert.Null(Visible());
    }

    [Fact]
    public void The_answer_buttons_report_to_the_callback_and_leave_the_popup_open()
    {
        var a = Open("a");
        a.LeftButtonClick();
        a.CenterButtonClick();
        a.RightButtonClick();
        Assert.Equal([("a", PopupButtonClick.LeftButtonClick), ("a", PopupButtonClick.CenterButtonClick), ("a", PopupButtonClick.RightButtonClick)], answers);
        Assert.Equal("a", Visible());
    }

    [Fact]
    public void The_back_key_closes_a_free_popup_refuses_a_restricted_one_twice_and_stays_silent_for_a_manual_one()
    {
        // With no popup open the back key is not taken, and the result is false. In the cases
        // below it is true even when the popup refuses to close, because the key has been dealt
        // with.
        Assert.False(Q.AttemptClosePopup());

        var free = Open("free");
        // With this flag set, a back key close is reported to the callback as if the close button
        // had been clicked.
        free.callbackOnEscape = true;
        Assert.True(Q.AttemptClosePopup());
        Assert.Equal([("free", PopupButtonClick.CloseButtonClick)], answers);
        Assert.Null(Visible());

        var restricted = Open("restricted");
        restricted.restrictBackbutton = true;
        using (var log = EngineLog.Capture())
        {
            Assert.True(Q.AttemptClosePopup());
            Assert.Contains(log.Lines, l => l.Text.Contains("restricted Back button action for popup -->", StringComparison.Ordinal));
        }
        Assert.Equal([PopupManager.RefusalText], FloatingText.Shown);
        Assert.Equal("restricted", Visible());

        // Set on top of restrictBackbutton, which stays true, so this shows that manual handling
        // comes first: the key is taken, but no refusal text appears. The earlier refusal is
        // cleared first so that it cannot be mistaken for a new one.
        restricted.handleBackManually = true;
        FloatingText.ResetForTests();
        Assert.True(Q.AttemptClosePopup());
        Assert.Empty(FloatingText.Shown);
        Assert.Equal("restricted", Visible());
    }

    [Fact]
    public void A_popup_destroyed_elsewhere_is_dropped_at_the_next_activation()
    {
        Open("a");
        var b = Open("b");
        // Destroys b behind the manager's back while it waits. Closing a makes the manager look
        // for the next popup, and it must pass over the dead entry and end with an empty queue,
        // not show or touch b.
        EngineObject.DestroyNow(b.GameObject);
        PopupManager.Current!.ClosePopup(true);
        Assert.Null(Visible());
        Assert.Empty(Q.Queue);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_queue()
    {
        Open("a");
        var first = Q;
        using var log = EngineLog.Capture();
        // The duplicate is named differently on purpose: the logged message carries its object's
        // name, which proves that the newcomer complained and not the first manager. One frame is
        // run before its destruction is checked.
        var second = new GameObject("PopupManager2").AddComponent<PopupManager>();
        Host.RunFrames(1);
        Assert.Same(first, PopupManager.GetInstance);
        Assert.True(second.IsDestroyed);
        Assert.Contains(log.Lines, l => l.Text.Contains("Appears to be two instances of PopupManager2.  Only one is allowed", StringComparison.Ordinal));
        Assert.Equal("a", Visible());
    }
}
