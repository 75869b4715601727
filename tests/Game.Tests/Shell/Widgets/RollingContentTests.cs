/*
 * Checks the components that move content by themselves or by a drag: the one-way lerp, three
 * kinds of roll and the row that chooses between two scroll views. The tests build small object
 * trees, advance Host by fixed frame times and compare positions with distances worked out from
 * speed and time. RollTable and RollTableCredit are added to an inactive block and get their
 * fields before it is activated, so they start with their settings in place. Time.TimeScale is
 * static and is put back after each test.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell.Widgets;

/// <summary>The lerp panel's arrival, the endless roll, the credits roll's pauses, the wrapping roll, the two-view drag and the store rows that set it up.</summary>
public sealed class RollingContentTests : HeadlessTest
{
    public override void Dispose()
    {
        // One test sets the scale to 0; left that way, it would stop scaled time for the tests
        // that follow.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// The UIPanel is added because the lerp tests also read its ClipOffset, which moves against
    /// the content.
    /// </summary>
    static GameObject Panel(Vector3 at)
    {
        var go = new GameObject("Content");
        go.AddComponent<UIPanel>();
        go.Transform.LocalPosition = at;
        return go;
    }

    [Fact]
    public void An_upward_lerp_ends_on_the_first_frame_past_100_above_the_target_and_snaps_back_to_it_keeping_the_clip_window()
    {
        var go = Panel(Vector3.Zero);
        var lerp = LerpPanel.Begin(go, new Vector3(0f, 50f, 0f), 10f);
        int finished = 0;
        // The current lerp is captured inside the callback because it is set only while onFinished
        // runs; the check further down finds it null again.
        LerpPanel? during = null;
        lerp.onFinished += () => { finished++; during = LerpPanel.current; };
        // speed² = 100 units a second: 1.6 s carries it to y 160 (> 150), so it ends on the 16th frame of 0.1 s.
        for (int i = 0; i < 15; i++) Host.Step(0.1f);
        Assert.Equal(0, finished);
        Assert.True(go.Transform.LocalPosition.Y > 100f);
        Host.Step(0.1f);
        Assert.Equal(1, finished);
        Assert.Same(lerp, during);
        Assert.Null(LerpPanel.current);
        Assert.False(lerp.Enabled);
        Assert.Equal(new Vector3(0f, 50f, 0f), go.Transform.LocalPosition);
        // The clip offset went back by every step, so content + offset is where it began.
        Assert.Equal(-50f, go.GetComponent<UIPanel>()!.ClipOffset.Y, 3);
    }

    [Theory]
    [InlineData(0f, -50f)]
    [InlineData(80f, 0f)]
    public void A_lerp_downward_or_sideways_never_finishes(float x, float y)
    {
        var go = Panel(Vector3.Zero);
        var lerp = LerpPanel.Begin(go, new Vector3(x, y, 0f), 10f);
        bool finished = false;
        lerp.onFinished += () => finished = true;
        // 60 frames of 0.1 s at 100 units a second are enough for 600 units, far past either
        // target, so a finish would have been seen. The finite check guards the division by
        // distance that a direction needs.
        Host.RunFrames(60, 0.1f);
        Assert.False(finished);
        Assert.True(lerp.Enabled);
        Assert.All(new[] { go.Transform.LocalPosition.X, go.Transform.LocalPosition.Y }, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void A_lerp_begun_at_its_target_counts_as_arrived_instead_of_moving_by_no_number()
    {
        var go = Panel(new Vector3(5f, 7f, 0f));
        var lerp = LerpPanel.Begin(go, new Vector3(5f, 7f, 0f), 10f);
        // A zero distance has no direction, and normalising it would give NaN positions. The
        // offset must stay zero, and the first step must count as the arrival, with the position
        // and the clip window untouched.
        Assert.Equal(Vector3.Zero, lerp.offsetDistance);
        int finished = 0;
        lerp.onFinished += () => finished++;
        Host.Step(0.1f);
        Assert.Equal(1, finished);
        Assert.False(lerp.Enabled);
        Assert.Equal(new Vector3(5f, 7f, 0f), go.Transform.LocalPosition);
        Assert.Equal(Vector2.Zero, go.GetComponent<UIPanel>()!.ClipOffset);
    }

    [Fact]
    public void The_lerp_runs_on_real_time_while_the_game_is_paused()
    {
        var go = Panel(Vector3.Zero);
        LerpPanel.Begin(go, new Vector3(0f, 1000f, 0f), 10f);
        Time.TimeScale = 0f;
        // Ten frames of 0.1 s at 100 units a second give y = 100 even with scaled time stopped.
        // The target at 1000 is far enough away that the lerp can't finish first.
        Host.RunFrames(10, 0.1f);
        Assert.Equal(100f, go.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// The block has no widget of its own; its size comes from the child row, so a roll has to
    /// measure the content below it.
    /// </summary>
    GameObject Block(GameObject parent, Vector2 blockSize)
    {
        var block = new GameObject("Block");
        block.Transform.SetParent(parent.Transform, false);
        var row = new GameObject("Row");
        row.Transform.SetParent(block.Transform, false);
        row.AddComponent<UIWidget>().Size = blockSize;
        return block;
    }

    [Fact]
    public void A_blank_start_roll_begins_just_below_the_view_restarts_past_its_height_and_freezes_while_held()
    {
        var view = new GameObject("View");
        var viewWidget = view.AddComponent<UIWidget>();
        viewWidget.Size = new Vector2(300f, 100f);
        var block = Block(view, new Vector2(200f, 60f));
        var listenerGo = new GameObject("Listener");
        var listener = listenerGo.AddComponent<UIEventListener>();
        // Set up as a template would be: the fields are in place before the component is enabled.
        block.SetActive(false);
        var roll = block.AddComponent<RollTable>();
        roll.startBlank = true;
        roll.direction = new Vector2(0f, 1f);
        roll.speed = 100f;
        roll.parent = viewWidget;
        roll.listener = listener;
        block.SetActive(true);
        // This step runs the setup and must not move the block yet: 0.001 s at 100 units a second
        // would be 0.1 unit, which a comparison to three decimals would show.
        Host.Step(0.001f);
        Assert.Equal(-100f, block.Transform.LocalPosition.Y, 3);
        // The limit is the view's height plus the block's, 100 + 60 = 160.
        Assert.Equal(160f, roll.maxDistance, 3);

        UIEvents.Send(listenerGo, UIEvents.Press, true);
        float held = block.Transform.LocalPosition.Y;
        // One second under a press would be 100 units of travel if the hold did not work.
        Host.RunFrames(10, 0.1f);
        Assert.Equal(held, block.Transform.LocalPosition.Y, 3);
        UIEvents.Send(listenerGo, UIEvents.Press, false);

        float highest = float.MinValue;
        bool wrapped = false;
        // From -100 to 160 is 260 units, or 130 steps of 2 units, so 200 steps are enough to see
        // one restart. A drop in y is what marks it.
        for (int i = 0; i < 200 && !wrapped; i++)
        {
            float before = block.Transform.LocalPosition.Y;
            Host.Step(0.02f);
            highest = MathF.Max(highest, block.Transform.LocalPosition.Y);
            wrapped = block.Transform.LocalPosition.Y < before;
        }
        Assert.True(wrapped);
        Assert.Equal(-100f, block.Transform.LocalPosition.Y, 3);
        // The highest y seen has to lie within one step of 2 units below the limit, which shows
        // that the block neither restarts early nor overshoots.
        Assert.InRange(highest, 158f, 160.01f);
    }

    [Fact]
    public void The_credits_roll_stops_on_a_press_and_resumes_two_seconds_after_the_first_release_even_under_a_second_press()
    {
        var view = Panel(Vector3.Zero);
        view.AddComponent<UIScrollView>();
        var block = Block(view, new Vector2(100f, 400f));
        var listenerGo = new GameObject("Listener");
        var listener = listenerGo.AddComponent<UIEventListener>();
        block.SetActive(false);
        var credit = block.AddComponent<RollTableCredit>();
        credit.direction = new Vector2(0f, 1f);
        credit.speed = 10f;
        credit.parent = view.GetComponent<UIPanel>();
        credit.listener = listener;
        block.SetActive(true);
        Host.Step(0.1f);
        var lerp = credit.lerpPanel!;
        // The target is the block's own height, 400, along the roll's direction.
        Assert.Equal(new Vector3(0f, 400f, 0f), lerp.target);
        Assert.True(lerp.Enabled);

        UIEvents.Send(listenerGo, UIEvents.Press, true);
        Assert.False(lerp.Enabled);
        UIEvents.Send(listenerGo, UIEvents.Press, false);
        // Counted from the first release, these 10 frames reach 1.0 s, the 9 after the second
        // press reach 1.9 s with the roll still stopped, and the last 2 reach 2.1 s. The second
        // press neither cancels the wait nor starts it again.
        Host.RunFrames(10, 0.1f);
        UIEvents.Send(listenerGo, UIEvents.Press, true);
        Host.RunFrames(9, 0.1f);
        Assert.False(lerp.Enabled);
        Host.RunFrames(2, 0.1f);
        // 2 s after the first release, although the second press is still held.
        Assert.True(lerp.Enabled);
    }

    [Fact]
    public void The_wrapping_roll_starts_below_and_returns_to_its_start_at_the_top()
    {
        var go = new GameObject("Rows");
        var roll = go.AddComponent<PanelInputRollTable>();
        roll.direction = new Vector2(0f, 1f);
        roll.speed = 100f;
        // These arguments give a path from y = -200 up to 200, that is 400 units or 40 frames of
        // 0.1 s at speed 100. After 39 frames y is -200 + 390 = 190, and the 40th reaches the top
        // and returns to the start.
        roll.Init(new Vector2(0f, 300f), 100f);
        Assert.Equal(new Vector3(0f, -200f, 0f), go.Transform.LocalPosition);
        Assert.Equal(200f, roll.maxDistance);
        Host.RunFrames(39, 0.1f);
        Assert.Equal(190f, go.Transform.LocalPosition.Y, 2);
        Host.Step(0.1f);
        Assert.Equal(-200f, go.Transform.LocalPosition.Y, 2);
        // Reset also stops the roll: half a second later the rows are still at the start instead
        // of 50 units above it.
        roll.Reset();
        Host.RunFrames(5, 0.1f);
        Assert.Equal(-200f, go.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Both_rolls_step_along_their_own_axes_in_world_units_under_a_scaled_parent()
    {
        var parent = new GameObject("Scaled");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var rows = new GameObject("Rows");
        rows.Transform.SetParent(parent.Transform, keepWorld: false);
        var wrap = rows.AddComponent<PanelInputRollTable>();
        wrap.direction = new Vector2(0f, 1f);
        wrap.speed = 100f;
        wrap.Init(new Vector2(0f, 300f), 100f);
        var block = new GameObject("Block");
        block.Transform.SetParent(parent.Transform, keepWorld: false);
        block.SetActive(false);
        var roll = block.AddComponent<RollTable>();
        roll.direction = new Vector2(0f, 1f);
        roll.speed = 100f;
        var view = new GameObject("View").AddComponent<UIWidget>();
        // The view is made tall so that the block can't reach its restart during the half second
        // measured.
        view.Size = new Vector2(100f, 1000f);
        roll.parent = view;
        block.SetActive(true);
        Host.Step(0.001f);
        // Both starts are read after the setup step, so only the travel is compared and not where
        // each roll chose to begin.
        float wrapStart = rows.Transform.LocalPosition.Y, rollStart = block.Transform.LocalPosition.Y;
        Host.RunFrames(5, 0.1f);
        // 50 world units up are 25 units of the parent's space.
        Assert.Equal(25f, rows.Transform.LocalPosition.Y - wrapStart, 2);
        Assert.Equal(25f, block.Transform.LocalPosition.Y - rollStart, 1);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_store_offer_row_hands_its_drags_to_the_two_views_only_when_it_lies_in_both(bool horizontal, bool vertical)
    {
        var template = UILayout.Load("Prefabs/UI/Menu/PanelMenuStoreOfferTileItem")!;
        var row = EngineObject.Instantiate(template).GetComponent<Ui.Hub.PanelMenuStoreOfferItemObject>()!;
        var h = horizontal ? new GameObject("H").AddComponent<UIScrollView>() : null;
        var v = vertical ? new GameObject("V").AddComponent<UIScrollView>() : null;
        row.item = new Ui.Hub.UIItem { category = Store.UIProductCategory.GOLD, quantity = 100 };
        row.EnableItem(Store.UIProductCategory.GOLD, "", 100, false, h, v);
        var multi = row.GetComponent<PanelInputScrollMulti>()!;
        // Exactly one of the two drag components may be enabled, otherwise a single drag would be
        // handled twice or not at all. A row with only one view, or none, keeps the ordinary
        // UIDragScrollView.
        bool both = horizontal && vertical;
        Assert.Equal(both, multi.Enabled);
        Assert.Equal(!both, row.GetComponent<UIDragScrollView>()!.Enabled);
        if (both) Assert.Equal((h, v), (multi.scrollViewHorizontal, multi.scrollViewVertical));
    }

    /// <summary>
    /// The larger absolute component decides: (10, 40) goes to the vertical view and (-50, 5) to
    /// the horizontal one despite its sign. The tie (30, 30) goes to the horizontal view.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f, true)]
    [InlineData(10f, 40f, false)]
    [InlineData(-50f, 5f, true)]
    public void The_first_drag_of_a_row_in_two_views_picks_the_view_of_its_direction_and_is_not_forwarded(float dx, float dy, bool horizontal)
    {
        var h = new GameObject("H").AddComponent<UIScrollView>();
        var v = new GameObject("V").AddComponent<UIScrollView>();
        var row = new GameObject("Row").AddComponent<PanelInputScrollMulti>();
        row.scrollViewHorizontal = h;
        row.scrollViewVertical = v;
        Backend.MoveTo(100f, 100f);
        Host.Step(0.02f);
        // No direction is known at the press, so both views are pressed; the first drag then keeps
        // one and releases the other.
        row.OnPress(true);
        Assert.True(h.IsPressed && v.IsPressed);
        Backend.MoveTo(100f + dx, 100f + dy);
        Host.Step(0.02f);
        // Positions are saved after the pointer has moved, so the comparison isolates what OnDrag
        // does: the first drag only chooses a view and moves neither.
        var before = (h.Transform.LocalPosition, v.Transform.LocalPosition);
        row.OnDrag(new Vector2(dx, dy));
        Assert.Equal(before, (h.Transform.LocalPosition, v.Transform.LocalPosition));
        Assert.Same(horizontal ? h : v, row.mScroll);
        Assert.Equal(horizontal, h.IsPressed);
        Assert.Equal(!horizontal, v.IsPressed);
        row.OnPress(false);
        Assert.False(h.IsPressed || v.IsPressed);
        // The choice is cleared on release, so the next drag can pick the other view.
        Assert.Null(row.mScroll);
    }
}
