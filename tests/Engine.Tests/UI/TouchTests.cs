/*
 * Follows pointer and key input from the backend to the events that widgets, buttons and world
 * objects receive. The backend queues input states and Frame or Host.Step plays them, so each test
 * runs enough frames for its whole gesture before it looks at the result. Px turns UI units,
 * measured from the window's centre, into the pixels the backend expects. Targets carry a TouchLog
 * that writes lines such as "T:click" to Events.Log, and most tests compare that log, often with
 * its exact order.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.UI;

public sealed class TouchTests : UITest
{
    [Fact]
    public void A_press_and_release_on_one_widget_is_one_click_and_the_topmost_target_takes_it()
    {
        Target("Under", Root.Transform, 0, 0, 300, 300);
        // Both targets lie under the pointer and the higher Depth wins. The exact log below also
        // proves that Under gets nothing, not even a hover.
        Target("Over", Root.Transform, 0, 0, 100, 100).Depth = 5;
        Frame();
        var p = Px(0, 0);
        Backend.Tap(p.X, p.Y);
        Frame(3);
        Assert.Equal(["Over:hover:True", "Over:press:True", "Over:press:False", "Over:click"], Events.Log);
    }

    /// <summary>
    /// The press and release fall between two frames, so reading only the button's final state
    /// would miss them. The second click reports its normal click first and then the double.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "T:press:True", "T:press:False", "T:click" })]
    [InlineData(2, new[] { "T:press:True", "T:press:False", "T:click", "T:press:True", "T:press:False", "T:click", "T:double" })]
    public void Clicks_pressed_and_released_between_two_frames_are_each_seen_in_order(int clicks, string[] expected)
    {
        Target("T", Root.Transform, 0, 0, 300, 300);
        Frame();
        var p = Px(0, 0);
        Backend.QuickClick(p.X, p.Y, clicks);
        Frame(4);
        Assert.Equal(expected, Events.Log.Where(e => !e.Contains(":hover:")));
        // After the queued clicks are played out, the pointer must not be left held.
        Assert.False(Input.PointerHeld);
    }

    [Fact]
    public void A_target_faded_out_on_top_lets_the_tap_through_to_the_one_shown_under_it()
    {
        Target("Shown", Root.Transform, 0, 0, 300, 300);
        var hidden = Add<UIPanel>("Hidden", Root.Transform, 0, 0, 300, 300);
        hidden.Depth = 5;
        Target("HiddenButton", hidden.Transform, 0, 0, 300, 300);
        // Only the panel is faded; the button inside it stays active with its own alpha untouched.
        // The touch test must therefore take the parent's alpha into account.
        hidden.Alpha = 0f;
        Frame();
        var p = Px(0, 0);
        Backend.Tap(p.X, p.Y);
        Frame(3);
        Assert.Contains("Shown:click", Events.Log);
        Assert.DoesNotContain(Events.Log, e => e.StartsWith("HiddenButton:"));
    }

    [Fact]
    public void A_release_away_from_the_pressed_widget_is_no_click()
    {
        Target("A", Root.Transform, -300, 0);
        Target("B", Root.Transform, 300, 0);
        Frame();
        // Pressed on A, released over B without moving in between (no drag): neither is clicked.
        var a = Px(-300, 0); var b = Px(300, 0);
        Backend.Enqueue(s => { s.PointerPosition = a; s.SetPointer(true); });
        Backend.Enqueue(s => { s.PointerPosition = b; s.SetPointer(false); });
        Frame(3);
        Assert.DoesNotContain(Events.Log, e => e.EndsWith(":click"));
    }

    [Fact]
    public void A_drag_reports_start_moves_over_out_drop_and_end_and_cancels_the_click()
    {
        Target("Item", Root.Transform, -300, 0);
        Target("Slot", Root.Transform, 300, 0);
        Frame();
        Backend.Drag(Px(-300, 0), Px(300, 0), frames: 3);
        Frame(6);
        var item = Events.Of("Item:").Where(e => !e.Contains(":hover:")).ToList();
        Assert.Equal("Item:press:True", item[0]);
        Assert.Contains("Item:dragstart", item);
        Assert.Equal(3, item.Count(e => e.StartsWith("Item:drag:")));
        // The pressed widget hears the release before the end of the drag, even though the pointer
        // is over Slot by then.
        Assert.Equal(["Item:press:False", "Item:dragend"], item.TakeLast(2));
        Assert.DoesNotContain("Item:click", item);
        Assert.Contains("Slot:over:Item", Events.Log);
        Assert.Contains("Slot:drop:Item", Events.Log);
        // Drag deltas are in window pixels: 600 units at 2/3 pixel per unit.
        float dragged = item.Where(e => e.StartsWith("Item:drag:")).Sum(e => float.Parse(e.Split(':')[2].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture));
        // An entry reads "Item:drag:x,y", so the sum is the whole travel in x. It comes to the
        // full 600 × 2/3 = 400, so the distance covered before the drag threshold was passed is
        // not lost.
        Assert.Equal(400f, dragged, 0.01f);
    }

    [Theory]
    [InlineData(1280, 720, 7f, false)]   // 7 px is 10.5 units: under the 12-unit threshold
    [InlineData(1280, 720, 9f, true)]    // 13.5 units
    [InlineData(2560, 1440, 14f, false)] // the same 10.5 units on a window twice as tall
    [InlineData(2560, 1440, 18f, true)]
    public void The_drag_threshold_is_in_ui_units_so_it_scales_with_the_window(int width, int height, float pixels, bool drags)
    {
        // A unit is 2/3 pixel at a height of 720 and 4/3 at 1440, so 9 and 18 pixels are both 13.5
        // units.
        Backend.SetResolution(width, height);
        Frame();
        Target("T", Root.Transform, 0, 0, 400, 400);
        Frame();
        var p = Px(0, 0);
        Backend.Drag(p, p + new Vector2(pixels, 0), frames: 1);
        Frame(4);
        Assert.Equal(drags, Events.Log.Contains("T:dragstart"));
        // A gesture is either a drag or a click: passing the threshold cancels the click, and
        // staying under it leaves the click intact.
        Assert.Equal(!drags, Events.Log.Contains("T:click"));
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void Two_clicks_close_in_time_are_a_double_click(float gap, bool isDouble)
    {
        Target("T", Root.Transform);
        Frame();
        var p = Px(0, 0);
        Backend.Tap(p.X, p.Y);
        // These two steps play the tap's press and release. The gap then passes without input, so
        // the clicks are about 0.3 s apart in the first case and 0.6 s in the second.
        Host.Step(0.05f); Host.Step(0.05f);
        Host.Step(gap);
        Backend.Tap(p.X, p.Y);
        Host.Step(0.05f); Host.Step(0.05f);
        Assert.Equal(2, Events.Log.Count(e => e == "T:click"));
        Assert.Equal(isDouble ? 1 : 0, Events.Log.Count(e => e == "T:double"));
    }

    [Fact]
    public void Right_button_wheel_and_hover_reach_the_widget_under_the_pointer()
    {
        Target("T", Root.Transform);
        Frame();
        var p = Px(0, 0);
        Backend.MoveTo(p.X, p.Y);
        Backend.RightClick(p.X, p.Y);
        Backend.Wheel(p.X, p.Y, -2f);
        // This is a window pixel near the corner, well away from the target at the centre, and it
        // brings the closing hover:False.
        Backend.MoveTo(5, 5);
        Frame(6);
        // The exact list also shows that the right button causes no press or click event.
        Assert.Equal(["T:hover:True", "T:right", "T:scroll:-2", "T:hover:False"], Events.Log);
        Assert.False(Input.RightButtonHeld);
    }

    [Fact]
    public void Touches_beside_the_ui_go_to_the_world_pick()
    {
        Target("Button", Root.Transform, -500, 0);
        var enemy = new GameObject("Enemy");
        enemy.AddComponent<TouchLog>();
        // The pick gets window pixels, and 640 is the middle of a window 1280 wide. The tap at 500
        // units lands near pixel 973 and finds the enemy; the button's, near 307, would find
        // nothing in the world.
        UITouchRouter.WorldHitTest = p => p.X > 640 ? enemy : null;
        Frame();
        var ui = Px(-500, 0); var world = Px(500, 0);
        Backend.Tap(ui.X, ui.Y);
        Backend.Tap(world.X, world.Y);
        Frame(5);
        Assert.Contains("Button:click", Events.Log);
        Assert.Contains("Enemy:click", Events.Log);
    }

    [Fact]
    public void A_hidden_or_clipped_widget_is_not_touched()
    {
        var clip = Add<UIPanel>("Clip", Root.Transform, 0, 0, 200, 200);
        clip.Stretch = false;
        clip.Clipping = true;
        // The panel covers -100 to 100 in y, so this target at 300 is active but wholly outside
        // the clip.
        Target("Outside", clip.Transform, 0, 300);
        var hidden = Target("Hidden", Root.Transform, 500, 0);
        // A frame runs while Hidden is still active, so the test covers a target that was live and
        // is then switched off.
        Frame();
        hidden.GameObject.SetActive(false);
        Frame();
        foreach (var (x, y) in new[] { (0f, 300f), (500f, 0f) })
        {
            var p = Px(x, y);
            Backend.Tap(p.X, p.Y);
        }
        Frame(5);
        // The log must be quite empty: neither tap may cause even a hover.
        Assert.Empty(Events.Log);
    }

    [Fact]
    public void A_button_calls_its_bound_handler_with_its_object_and_not_when_disabled()
    {
        var host = new GameObject("Screen");
        host.AddComponent<TestPanel>();
        var sprite = Target("Ok", Root.Transform);
        var button = sprite.GameObject.AddComponent<UIButton>();
        // A binding names its handler by a string, so renaming the method on TestPanel breaks it
        // without a compile error. Both bindings run, in the order they were added.
        button.OnClickBindings.Add(new UIEventBinding(host, "OnButton_Ok"));
        button.OnClickBindings.Add(new UIEventBinding(host, "OnButton_Close"));
        Frame();
        var p = Px(0, 0);
        Backend.Tap(p.X, p.Y);
        Frame(3);
        // The second tap is made with the button disabled; the log below holds just one pair of
        // handler lines, from the first.
        button.IsEnabled = false;
        Backend.Tap(p.X, p.Y);
        Frame(3);
        // The sprite's own touch lines start with "Ok:" and are filtered out. The comparison heeds
        // case, so the handler's "ok:Ok" stays.
        Assert.Equal(["ok:Ok", "close"], Events.Log.Where(e => !e.StartsWith("Ok:")));
        Assert.Equal(UIButton.DefaultDisabled, sprite.StateTint);
    }

    [Theory]
    // hidden while only hovered, or while held down (released while hidden); the pointer then goes to another target
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_hidden_under_the_pointer_shows_its_normal_tint_when_shown_again_away_from_it(bool held)
    {
        var group = new GameObject("Header");
        group.Transform.SetParent(Root.Transform, keepWorld: false);
        var sprite = Target("Back", group.Transform, -500, 300);
        sprite.GameObject.AddComponent<UIButton>();
        Target("Elsewhere", Root.Transform, 400, -200);
        Frame();
        var over = Px(-500, 300);
        Backend.MoveTo(over.X, over.Y);
        // The press is queued after the move, so the button is hovered first and then held when
        // the tint is checked.
        if (held) Backend.Enqueue(s => s.SetPointer(true));
        Frame(2);
        Assert.Equal(held ? UIButton.DefaultPressed : UIButton.DefaultHover, sprite.StateTint);
        // The screen hides the group under the pointer; the pointer goes to another button (and lets go) while it is hidden.
        group.SetActive(false);
        Frame();
        var away = Px(400, -200);
        Backend.MoveTo(away.X, away.Y);
        // The release happens while the button is inactive and can't receive it, so the pressed
        // tint has to be cleared by some other way than the release event.
        if (held) Backend.Enqueue(s => s.SetPointer(false));
        Frame(2);
        group.SetActive(true);
        Frame(2);
        Assert.Equal(Color.White, sprite.StateTint);
        // The drawn colour is checked as well as StateTint, so a correct tint that never reached
        // the draw command would still fail.
        Assert.Equal(Color.White, Commands("Header/Back").Single().Color);
        // Back under the pointer it answers the hover again.
        Backend.MoveTo(over.X, over.Y);
        Frame(2);
        Assert.Equal(UIButton.DefaultHover, sprite.StateTint);
    }

    [Theory]
    [InlineData(Key.LeftShift, true, false, false)]
    [InlineData(Key.RightShift, true, false, false)]
    [InlineData(Key.LeftControl, false, true, false)]
    [InlineData(Key.RightAlt, false, false, true)]
    [InlineData(Key.A, false, false, false)]
    public void Modifier_keys_read_as_held_while_either_side_is_down(Key key, bool shift, bool control, bool alt)
    {
        Backend.Enqueue(s => s.SetKey(key, true));
        Frame();
        // All three modifiers are compared together, so a key that also sets a wrong one fails;
        // the plain A must set none.
        Assert.Equal((shift, control, alt), (Input.Shift, Input.Control, Input.Alt));
        Backend.Enqueue(s => s.SetKey(key, false));
        Frame();
        Assert.Equal((false, false, false), (Input.Shift, Input.Control, Input.Alt));
    }

    [Fact]
    public void Event_delivery_allocates_nothing_once_its_handlers_are_bound()
    {
        var go = new GameObject("T");
        go.AddComponent<TouchLog>();
        Events.Log.Capacity = 64;
        // The first send to a component type binds its delegates, which allocates, so these sends
        // come before the count is taken.
        UIEvents.Send(go, UIEvents.Click);
        UIEvents.Send(go, UIEvents.Drag, Vector2.One);
        var sink = new GameObject("Silent");
        UIEvents.Send(sink, UIEvents.Click);
        UIEvents.Send(sink, UIEvents.Press, true);
        // The count is for this thread alone, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Silent is given no component to handle the events, so the loop measures the cost of
            // sending itself, including the bool passed with Press, which would show here if it
            // were boxed on each send.
            UIEvents.Send(sink, UIEvents.Click);
            UIEvents.Send(sink, UIEvents.Press, true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
