/*
 * Drives tweens frame by frame and compares the tweened value with numbers worked out by hand. A
 * test starts a tween with Begin, sets its options before the first step, and advances the host in
 * quarter seconds, so a one-second tween passes a quarter, a half and three quarters and ends on
 * the fourth step. The tests cover the curves, completion and replay, delay, time scale, looping,
 * rotation, widget values, and the reuse of a tween already on the object.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class TweenTests : EngineTest
{
    /// <summary>
    /// A quarter is exact in binary, so sums of frames carry no rounding error and several tests
    /// can compare without a tolerance.
    /// </summary>
    const float Frame = 0.25f;
    readonly GameObject go;

    // Built after the base class has started the host, which clears the world.
    public TweenTests() => go = new GameObject("Panel");

    /// <summary>
    /// Begin takes the panel's present position as the start, which is 0 for a fresh panel, so X
    /// reads as the curve's factor times 100.
    /// </summary>
    TweenPosition MoveX(Ease ease, float duration = 1f)
    {
        var t = TweenPosition.Begin(go, duration, new Vector3(100f, 0f, 0f));
        t.Ease = ease;
        return t;
    }

    float X => go.Transform.LocalPosition.X;

    // Reference values of the standard curves: quadratic in and out, bounce out (0.765625 at the half),
    // and the overshooting back-out curve (1.0877 at the half).
    [Theory]
    [InlineData(Ease.Linear, 25f, 50f, 75f)]
    [InlineData(Ease.EaseIn, 6.25f, 25f, 56.25f)]
    [InlineData(Ease.EaseOut, 43.75f, 75f, 93.75f)]
    [InlineData(Ease.EaseInOut, 12.5f, 50f, 87.5f)]
    [InlineData(Ease.BounceOut, 47.265625f, 76.5625f, 97.265625f)]
    [InlineData(Ease.BounceIn, 2.734375f, 23.4375f, 52.734375f)]
    [InlineData(Ease.Spring, 81.7410f, 108.7698f, 106.4137f)]
    public void The_value_follows_the_curve_at_each_quarter_and_lands_on_the_end(Ease ease, float q1, float q2, float q3)
    {
        MoveX(ease);
        // For EaseIn the factors are 0.25², 0.5² and 0.75², which give 6.25, 25 and 56.25. The
        // fourth step ends on the target whatever the curve, even for Spring, which has gone past
        // it on the way.
        float[] expected = [q1, q2, q3, 100f];
        foreach (var e in expected)
        {
            Host.Step(Frame);
            Assert.Equal(e, X, 0.01f);
        }
        // Another second of frames must leave the end value alone.
        Host.RunFrames(4, Frame);
        Assert.Equal(100f, X, 0.001f);
    }

    [Fact]
    public void The_completion_comes_once_after_the_end_value_and_the_named_call_reaches_its_object()
    {
        int calls = 0;
        float atCall = float.NaN;
        var t = MoveX(Ease.Linear);
        // The position is read inside the callback, so 100 proves that the end value was applied
        // before the completion was announced.
        t.OnFinished = _ => { calls++; atCall = X; };
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        t.FinishedTarget = receiver.GameObject;
        t.FinishedMessage = nameof(Receiver.Hit);

        // The tween ends on the fourth frame, and the other sixteen would show a completion that
        // was repeated.
        Host.RunFrames(20, Frame);

        Assert.Equal(1, calls);
        Assert.Equal(100f, atCall);
        Assert.Equal(["Hit()"], receiver.Got);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Backward_play_runs_from_the_end_to_the_start_and_completes_once_more()
    {
        int calls = 0;
        var t = MoveX(Ease.EaseIn);
        t.OnFinished = _ => calls++;
        Host.RunFrames(5, Frame);
        Assert.Equal(1, calls);

        // The tween stands at its end with one completion behind it. Playing back must run from
        // there without a new Begin, keep the same callback and count a second completion at the
        // start value.
        t.PlayReverse();
        Host.Step(Frame);
        Assert.Equal(56.25f, X, 0.01f); // the curve read backward: factor 0.75
        Host.Step(Frame);
        Assert.Equal(25f, X, 0.01f);
        Host.RunFrames(10, Frame);
        Assert.Equal(0f, X);
        Assert.Equal(2, calls);
        Assert.False(t.IsForward);
    }

    [Fact]
    public void A_completion_may_start_the_tween_again_the_other_way()
    {
        var t = MoveX(Ease.Linear);
        // The direction check ends the chain: the backward run completes with IsForward false and
        // does not start another. The new run begins inside the callback, so the tween must not
        // mark itself stopped after calling it, or the next step would stay at 100 instead of
        // reaching 75.
        t.OnFinished = x => { if (x.IsForward) x.PlayReverse(); };
        Host.RunFrames(4, Frame);
        Assert.Equal(100f, X);
        Host.Step(Frame);
        Assert.Equal(75f, X);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void The_delay_holds_the_start_value_then_the_rest_of_the_frame_counts()
    {
        var t = MoveX(Ease.Linear);
        // The delay is not a multiple of the frame, so it ends inside the third one, at 0.75 - 0.6
        // = 0.15 s of play.
        t.Delay = 0.6f;
        Host.RunFrames(2, Frame);
        Assert.Equal(0f, X);
        Host.Step(Frame); // 0.15 s of this frame are past the delay
        Assert.Equal(15f, X, 0.01f);
    }

    [Fact]
    public void Reset_goes_back_to_the_start_and_waits_the_delay_again()
    {
        var t = MoveX(Ease.Linear);
        t.Delay = 0.5f;
        // Two seconds cover the half-second delay and the whole run.
        Host.RunFrames(8, Frame);
        Assert.Equal(100f, X);
        // The reset writes the start value at once, without a frame. The delay then uses up two
        // frames again, and the third gives the first quarter.
        t.ResetToBeginning();
        Assert.Equal(0f, X);
        t.PlayForward();
        Host.RunFrames(2, Frame);
        Assert.Equal(0f, X);
        Host.Step(Frame);
        Assert.Equal(25f, X);
    }

    [Theory]
    [InlineData(true, 50f)]
    [InlineData(false, 0f)]
    public void Tweens_run_on_unscaled_time_unless_told_otherwise(bool ignoreTimeScale, float expected)
    {
        var t = MoveX(Ease.Linear);
        t.IgnoreTimeScale = ignoreTimeScale;
        // With the time scale at 0, scaled time stands still. The tween that ignores it still gets
        // two real frames of 0.25 s and reaches the half.
        Time.TimeScale = 0f;
        Host.RunFrames(2, Frame);
        Assert.Equal(expected, X);
    }

    [Fact]
    public void A_ping_pong_pulse_turns_round_at_each_end_and_never_completes()
    {
        int calls = 0;
        var t = TweenScale.Begin(go, 1f, new Vector3(2f));
        t.Style = TweenStyle.PingPong;
        t.OnFinished = _ => calls++;
        Host.RunFrames(6, Frame); // 1.5 s: half way back
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 0.001f);
        Host.RunFrames(2, Frame);
        Assert.Equal(1f, go.Transform.LocalScale.X, 0.001f);
        // The count is 49 frames by now, 12.25 s, so the pulse has turned round many times without
        // a completion.
        Host.RunFrames(41, Frame);
        Assert.Equal(0, calls);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void A_loop_starts_over_from_the_beginning()
    {
        var t = MoveX(Ease.Linear);
        t.Style = TweenStyle.Loop;
        // Five frames are 1.25 s, one full pass and a quarter of the next.
        Host.RunFrames(5, Frame);
        Assert.Equal(25f, X, 0.01f);
    }

    [Fact]
    public void Rotation_interpolates_the_angles_so_a_full_turn_passes_half_way_round()
    {
        // Turns of 0 and 360 degrees are the same orientation, so blending quaternions would not
        // move at all. Blending the angles gives 180 at the half.
        TweenRotation.Begin(go, 1f, new Vector3(0f, 360f, 0f));
        Host.RunFrames(2, Frame);
        Assert.Equal(180f, go.Transform.LocalEulerAngles.Y, 0.01f);
        Host.RunFrames(2, Frame);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped before it is compared with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(go.Transform.LocalRotation, Quaternion.Identity)), 0.0001f);
    }

    /// <summary>
    /// Each number is the midpoint between the start set in the test and the target given to Begin:
    /// 1 to 0, 100 to 500, 40 to 200, and 255 to 0 for the colour channel.
    /// </summary>
    public static TheoryData<string, float> WidgetValues => new()
    {
        { "alpha", 0.5f },
        { "width", 300f },
        { "height", 120f },
        { "colour", 127.5f },
    };

    [Theory]
    [MemberData(nameof(WidgetValues))]
    public void Widget_tweens_drive_the_first_tweenable_component_of_their_object(string kind, float halfWay)
    {
        // The probe comes before the widgets on the object, so the tween has to pass over a
        // component it cannot drive.
        go.AddComponent<Probe>();
        var widget = go.AddComponent<TestWidget>();
        var second = go.AddComponent<TestWidget>();
        widget.Alpha = 1f; widget.Width = 100f; widget.Height = 40f; widget.Color = Color.White;
        Func<float> read;
        switch (kind)
        {
            case "alpha": TweenAlpha.Begin(go, 1f, 0f); read = () => widget.Alpha; break;
            case "width": TweenWidth.Begin(go, 1f, 500f); read = () => widget.Width; break;
            case "height": TweenHeight.Begin(go, 1f, 200f); read = () => widget.Height; break;
            default: TweenColor.Begin(go, 1f, new Color(0, 0, 0, 0)); read = () => widget.Color.G; break;
        }
        Host.RunFrames(2, Frame);
        // The tolerance lets a colour channel rounded to 127 or 128 stand for 127.5.
        Assert.Equal(halfWay, read(), 0.51f);
        // The second widget is never written to, so 100 and 1 are the values it was made with.
        Assert.Equal(100f, second.Width);
        Assert.Equal(1f, second.Alpha);
    }

    [Fact]
    public void A_widget_tween_on_an_object_without_a_widget_does_nothing_and_says_so_once()
    {
        TweenAlpha.Begin(go, 1f, 0f);
        // The tween meets the missing widget on frame after frame, yet the message may appear
        // once.
        Host.RunFrames(6, Frame);
        Assert.Single(Log.Texts, t => t.Contains("no widget to drive"));
    }

    [Fact]
    public void Begin_again_takes_the_current_value_as_the_start_and_drops_the_old_completion()
    {
        int oldCalls = 0;
        var t = MoveX(Ease.Linear);
        t.OnFinished = _ => oldCalls++;
        Host.RunFrames(2, Frame);
        // The panel stands at 50 here, so the new run goes from 50 to 0 and is at 25 after two
        // frames. The object keeps a single position tween, which Begin hands back with its old
        // callback cleared.
        var again = TweenPosition.Begin(go, 1f, Vector3.Zero);
        Assert.Same(t, again);
        Host.RunFrames(2, Frame);
        Assert.Equal(25f, X, 0.01f);
        Host.RunFrames(4, Frame);
        Assert.Equal(0, oldCalls);
    }

    /// <summary>
    /// A tween made ahead (a screen's load) stands stopped: frames leave its value alone, and the Begin that plays it
    /// later adds nothing and plays it as a tween added then would.
    /// </summary>
    [Theory]
    [InlineData("position")]
    [InlineData("width")]
    [InlineData("alpha")]
    public void A_prepared_tween_waits_stopped_and_the_later_Begin_plays_it_without_making_anything(string kind)
    {
        var widget = go.AddComponent<TestWidget>();
        widget.Alpha = 1f; widget.Width = 100f;
        Tweener prepared = kind switch
        {
            "position" => Tweener.Prepare<TweenPosition>(go),
            "width" => Tweener.Prepare<TweenWidth>(go),
            _ => Tweener.Prepare<TweenAlpha>(go),
        };
        Func<float> read = kind switch
        {
            "position" => () => X,
            "width" => () => widget.Width,
            _ => () => widget.Alpha,
        };
        float before = read();
        // Three frames would carry a playing one-second tween to three quarters, so an unchanged
        // value shows that it is stopped.
        Host.RunFrames(3, Frame);
        Assert.False(prepared.IsPlaying);
        Assert.Equal(before, read());

        var made = new List<EngineObject>();
        // A named handler can be removed again. The event is static, so a handler left on it would
        // go on hearing objects made by later tests.
        void Heard(EngineObject o) => made.Add(o);
        EngineObject.Created += Heard;
        Tweener begun;
        try
        {
            begun = kind switch
            {
                "position" => TweenPosition.Begin(go, 1f, new Vector3(100f, 0f, 0f)),
                "width" => TweenWidth.Begin(go, 1f, 300f),
                _ => TweenAlpha.Begin(go, 1f, 0f),
            };
        }
        finally { EngineObject.Created -= Heard; }
        Assert.Empty(made);
        Assert.Same(prepared, begun);
        Host.RunFrames(2, Frame);
        // The midpoints of 0 to 100, 100 to 300 and 1 to 0, reached after two frames as with a
        // tween added on the spot.
        float halfWay = kind switch { "position" => 50f, "width" => 200f, _ => 0.5f };
        Assert.Equal(halfWay, read(), 0.01f);
    }
}

