/*
 * Checks which message each input button sends for a toolkit event, with what argument, to which
 * target, and whether it still acts while disabled. Most tests build a button beside a Receiver on
 * one object, send events through UIEvents, and compare the list the Receiver recorded. Swipe,
 * repeat and scale buttons keep state between events, so their tests send press, drag and release
 * in a set order. Repeats and scaling also need frames to run between those events.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The input buttons: which toolkit event sends which message with which argument, where it goes, and what still acts while disabled.</summary>
public sealed class InputButtonFamilyTests : HeadlessTest
{
    /// <summary>
    /// Messages are found by method name, so the tests name these handlers with nameof and a rename
    /// cannot silently break the link. The list keeps the order of arrival.
    /// </summary>
    sealed class Receiver : GameBehaviour
    {
        public readonly List<(string Message, object? Argument)> Got = [];
        public void Hit(object? argument) => Got.Add((nameof(Hit), argument));
        public void Out(object? argument) => Got.Add((nameof(Out), argument));
        public void Dropped(GameObject? surface) => Got.Add((nameof(Dropped), surface));
        public void DragBegan() => Got.Add((nameof(DragBegan), null));
    }

    /// <summary>
    /// Opens the drag hooks to the tests, so a drag can be started and released without moving a
    /// pointer.
    /// </summary>
    sealed class DropProbe : PanelInputButtonDrop
    {
        public void Begin() => OnDragDropStart();
        public void Release(GameObject? surface) => OnDragDropRelease(surface);
    }

    static readonly Vector2 Delta = new(12f, -3f);

    public override void Dispose()
    {
        // The time scale is static, and a test that stops the clock would otherwise freeze the
        // ones after it.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// The Receiver sits on the button's own object, where messages go when no target is set. The
    /// button is configured first and then enabled or disabled, so the disabled cases differ from
    /// the enabled ones in nothing else.
    /// </summary>
    static (GameObject Go, Receiver Receiver) Button<T>(bool enabled, Action<T> setUp) where T : Component
    {
        var go = new GameObject("Button");
        var receiver = go.AddComponent<Receiver>();
        var button = go.AddComponent(typeof(T)) as T;
        setUp(button!);
        if (button is Behaviour b) b.Enabled = enabled;
        return (go, receiver);
    }

    /// <summary>One toolkit event on one member: the messages it sends; "self" is the button's own object and "delta" the drag delta.</summary>
    public static TheoryData<string, bool, string> Events => new()
    {
        { "click", true, "Hit:self" },
        { "click", false, "" },
        { "click-scale", false, "" },
        { "press", true, "Hit:self" },
        { "release", true, "Out:self" },
        { "press", false, "" },
        { "drag", true, "Hit:delta" },
        { "drag", false, "Hit:delta" },
        { "dragstart", true, "Hit:self" },
        { "dragover", true, "Hit:self" },
        { "dragout", true, "Out:self" },
        { "dragover", false, "" },
        { "drop", true, "Hit:self" },
        { "drop", false, "" },
    };

    /// <summary>
    /// In this table a drag is the one event that still sends its message while the button is
    /// disabled; the disabled click, press, dragover and drop rows expect nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Each_member_turns_its_event_into_its_message(string ev, bool enabled, string expected)
    {
        GameObject go;
        Receiver receiver;
        switch (ev)
        {
            case "click":
                (go, receiver) = Button<PanelInputButton>(enabled, b => b.inputFunction = nameof(Receiver.Hit));
                UIEvents.Send(go, UIEvents.Click);
                break;
            case "click-scale":
                (go, receiver) = Button<PanelInputButtonScale>(enabled, b => b.inputFunction = nameof(Receiver.Hit));
                UIEvents.Send(go, UIEvents.Click);
                break;
            case "press" or "release":
                (go, receiver) = Button<PanelInputButtonPress>(enabled, b => { b.inputFunction = nameof(Receiver.Hit); b.inputFunctionRelease = nameof(Receiver.Out); });
                UIEvents.Send(go, UIEvents.Press, ev == "press");
                break;
            // The Receiver has no method called "Nothing", so whatever is recorded must have come
            // from the separate drag function.
            case "drag":
                (go, receiver) = Button<PanelInputButtonDrag>(enabled, b => { b.inputFunction = "Nothing"; b.inputFunctionDrag = nameof(Receiver.Hit); });
                UIEvents.Send(go, UIEvents.Drag, Delta);
                break;
            case "dragstart" or "dragover" or "dragout":
                (go, receiver) = Button<PanelInputButtonHighlight>(enabled, b => { b.inputFunction = nameof(Receiver.Hit); b.inputFunctionRelease = nameof(Receiver.Out); });
                UIEvents.Send(go, ev == "dragstart" ? UIEvents.DragStart : ev == "dragover" ? UIEvents.DragOver : UIEvents.DragOut);
                break;
            default:
                (go, receiver) = Button<PanelInputButtonRelease>(enabled, b => b.inputFunction = nameof(Receiver.Hit));
                // The dropped object is a new one, yet the expected argument is "self": the
                // message carries the button that was dropped on, not the thing dropped.
                UIEvents.Send(go, UIEvents.Drop, new GameObject("Dragged"));
                break;
        }
        // Turns the record into text such as "Hit:self". Object identity is tested first, and any
        // argument that is neither the button nor the delta is written as it is, so it shows up in
        // the failure.
        var got = string.Join(",", receiver.Got.Select(g => g.Message + ":" + (ReferenceEquals(g.Argument, go) ? "self" : g.Argument is Vector2 v && v == Delta ? "delta" : g.Argument)));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_target_defaults_to_the_own_object_and_stays_and_an_empty_name_sends_nothing()
    {
        var go = new GameObject("Button");
        var own = go.AddComponent<Receiver>();
        var button = go.AddComponent<PanelInputButton>();
        button.OnClick();
        Assert.Empty(own.Got);
        // With an empty function name the click ends before the default target is filled in.
        Assert.Null(button.inputTarget);

        button.inputFunction = nameof(Receiver.Hit);
        button.OnClick();
        Assert.Single(own.Got);
        // The first real send stores the button's own object as the target, and it stays there
        // until someone assigns another.
        Assert.Same(go, button.inputTarget);

        var other = new GameObject("Screen").AddComponent<Receiver>();
        button.inputTarget = other.GameObject;
        button.Send();
        Assert.Single(own.Got);
        // Changing the target moves the message, but the argument is still the button's own
        // object.
        Assert.Equal([(nameof(Receiver.Hit), (object?)go)], other.Got);

        button.inputFunction = "NoSuchHandler";
        button.OnClick(); // a target without the handler is no error
        Assert.Single(other.Got);
    }

    /// <summary>
    /// The defaults matter to the tests below, which never set them: 250 is the distance a swipe
    /// must reach and 0.1 the delay between repeats.
    /// </summary>
    [Fact]
    public void The_scale_and_swipe_members_start_from_their_defaults()
    {
        var swipe = new GameObject("Swipe").AddComponent<PanelInputButtonSwipe>();
        Assert.Equal((0.1f, new Vector3(1.1f), false, 0.1f, 250f, false, 0f),
            (swipe.scaleTime, swipe.scale, swipe.continuous, swipe.delay, swipe.swipeThreshold, swipe.swipeActive, swipe.swipeDist));
        Assert.Equal("", swipe.inputFunction + swipe.swipeFunction);
    }

    /// <summary>
    /// Distances are added with their sign and the limit counts as reached: 249 gives nothing, 250
    /// gives 1 and -250 gives -1. With 300 then -100 the swipe has already fired at 300, so turning
    /// back does not undo it, whereas 200 - 100 + 149 ends at 249 without ever reaching the limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100f, 100f, 49f }, 0)]
    [InlineData(new[] { 100f, 100f, 50f }, 1)]
    [InlineData(new[] { -200f, -50f }, -1)]
    [InlineData(new[] { 300f, -100f }, 1)]
    [InlineData(new[] { 200f, -100f, 149f }, 0)]
    public void A_swipe_adds_up_the_horizontal_drags_of_one_press(float[] drags, int direction)
    {
        foreach (bool enabled in new[] { true, false })
        {
            var (go, receiver) = Button<PanelInputButtonSwipe>(enabled, b => b.swipeFunction = nameof(Receiver.Hit));
            UIEvents.Send(go, UIEvents.Press, true);
            // The large vertical part must not count; if it did, the short rows would fire as
            // well.
            foreach (var dx in drags) UIEvents.Send(go, UIEvents.Drag, new Vector2(dx, 500f));
            Assert.Equal(direction == 0 ? [] : new object?[] { direction }, receiver.Got.Select(g => g.Argument).ToArray());
        }
    }

    [Fact]
    public void A_swipe_fires_once_per_press_and_a_new_press_arms_it_again()
    {
        var (go, receiver) = Button<PanelInputButtonSwipe>(true, b => b.swipeFunction = nameof(Receiver.Hit));
        UIEvents.Send(go, UIEvents.Drag, new Vector2(400f, 0f)); // not pressed: not armed
        UIEvents.Send(go, UIEvents.Press, true);
        UIEvents.Send(go, UIEvents.Drag, new Vector2(260f, 0f));
        // This goes far enough the other way to fire -1, but the press has already been used up by
        // the 260 before it.
        UIEvents.Send(go, UIEvents.Drag, new Vector2(-600f, 0f));
        UIEvents.Send(go, UIEvents.Press, false);
        UIEvents.Send(go, UIEvents.Press, true);
        UIEvents.Send(go, UIEvents.Drag, new Vector2(-250f, 0f));
        Assert.Equal(new object?[] { 1, -1 }, receiver.Got.Select(g => g.Argument).ToArray());
    }

    /// <summary>
    /// Holding for 0.35 passes 0.1, 0.2 and 0.3, so three repeats are sent, and 0.05 is too short
    /// for one. A time scale of 0 stops them. Being disabled does not, although it does stop the
    /// click that follows.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, true, 0)]
    [InlineData(0.35f, 1f, true, 3)]
    [InlineData(0.35f, 1f, false, 3)]
    [InlineData(0.35f, 0f, true, 0)]
    public void A_continuous_button_repeats_on_game_time_while_held(float held, float timeScale, bool enabled, int repeats)
    {
        var (go, receiver) = Button<PanelInputButtonScale>(enabled, b => { b.inputFunction = nameof(Receiver.Hit); b.continuous = true; });
        Host.RunFrames(1);
        Time.TimeScale = timeScale;
        UIEvents.Send(go, UIEvents.Press, true);
        // The small margin keeps rounding in the summed floats from adding one step too many.
        for (float t = 0f; t < held - 0.001f; t += 0.01f) Host.Step(0.01f);
        UIEvents.Send(go, UIEvents.Press, false);
        Assert.Equal(repeats, receiver.Got.Count);
        UIEvents.Send(go, UIEvents.Click);
        Assert.Equal(repeats + (enabled ? 1 : 0), receiver.Got.Count);
        // Release must end the repeating, so further frames may not add to the count.
        Host.RunFrames(30);
        Assert.Equal(repeats + (enabled ? 1 : 0), receiver.Got.Count);
    }

    [Fact]
    public void A_scale_button_grows_its_scale_target_while_pressed_and_returns_on_release()
    {
        var target = new GameObject("Icon");
        // Starting the target at 0.5 shows where the scale returns to: release brings it to the
        // button's scaleInit of 1, not back to the 0.5 it had.
        target.Transform.LocalScale = new Vector3(0.5f);
        var go = new GameObject("Button");
        var button = go.AddComponent<PanelInputButtonScale>();
        button.scaleTarget = target;
        // Growing and shrinking must work even on a disabled button.
        button.Enabled = false;
        Host.RunFrames(1);
        UIEvents.Send(go, UIEvents.Press, true);
        Host.RunFrames(6);
        Assert.Equal(1.1f, target.Transform.LocalScale.X, 3);
        UIEvents.Send(go, UIEvents.Press, false);
        Host.RunFrames(6);
        Assert.Equal(1f, target.Transform.LocalScale.X, 3);
        Assert.Equal(Vector3.One, button.scaleInit);
    }

    [Fact]
    public void A_drop_item_tells_its_own_object_and_a_missing_release_handler_is_an_error()
    {
        var go = new GameObject("Item");
        var receiver = go.AddComponent<Receiver>();
        var item = go.AddComponent<DropProbe>();
        item.dragStartMethodName = nameof(Receiver.DragBegan);
        item.methodName = nameof(Receiver.Dropped);
        var surface = new GameObject("Surface");
        item.Begin();
        item.Release(surface);
        // The start message carries no argument, while the release message carries the surface the
        // item was let go over.
        Assert.Equal([(nameof(Receiver.DragBegan), null), (nameof(Receiver.Dropped), (object?)surface)], receiver.Got);

        // The log is captured because the two missing handlers differ there alone: the release
        // name must be reported, and the drag start name must pass in silence.
        using var log = EngineLog.Capture();
        item.methodName = "NoDropHandlerAnywhere";
        item.dragStartMethodName = "NoStartHandlerAnywhere";
        item.Begin();
        item.Release(null);
        Assert.Contains(log.Texts, t => t.Contains("NoDropHandlerAnywhere"));
        Assert.DoesNotContain(log.Texts, t => t.Contains("NoStartHandlerAnywhere"));
    }
}
