/*
 * Steps the engine by hand in fixed quarter-second frames and counts what scheduled calls and
 * destroys have done by then. The time scale is set before scheduling where a test depends on it,
 * and a first check before the delay is over guards against firing early. A nested behaviour that
 * reschedules itself covers changes made to the schedule from inside a running call.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

/// <summary>Delayed calls and destroys in game seconds stop while the game is paused; their real-time forms do not.</summary>
public sealed class RealTimeDelayTests : EngineTest
{
    const float Frame = 0.25f;

    [Theory]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 0f, 1)]
    [InlineData(false, 1f, 1)]
    [InlineData(true, 1f, 1)]
    public void A_delayed_call_fires_after_its_delay_unless_game_time_stands_still(bool realTime, float timeScale, int pings)
    {
        var h = new GameObject("H").AddComponent<RoutineHost>();
        Time.TimeScale = timeScale;
        if (realTime) h.CallLaterRealtime("Ping", 0.5f); else h.CallLater("Ping", 0.5f);
        // One frame is half the delay, so nothing may have fired; the eight after it reach 2.25 s,
        // where a one-shot call must have run exactly once.
        Host.Step(Frame);
        Assert.Equal(0, h.Pings);
        Host.RunFrames(8, Frame);
        Assert.Equal(pings, h.Pings);
        // A call held up by paused game time stays pending; it is not dropped.
        Assert.Equal(pings == 0, h.IsCallPending("Ping"));
    }

    [Fact]
    public void A_real_time_repeat_keeps_its_rate_while_paused_and_cancels_by_name()
    {
        var h = new GameObject("H").AddComponent<RoutineHost>();
        Time.TimeScale = 0f;
        h.CallRepeatingRealtime("Ping", 0.5f, 0.5f);
        Host.RunFrames(8, Frame); // 2 s: at 0.5, 1.0, 1.5 and 2.0
        Assert.Equal(4, h.Pings);
        h.CancelCall("Ping");
        Host.RunFrames(8, Frame);
        Assert.Equal(4, h.Pings);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_delayed_destroy_at_time_scale_zero_happens_only_in_its_real_time_form(bool realTime, bool destroyed)
    {
        var go = new GameObject("Doomed");
        Time.TimeScale = 0f;
        if (realTime) EngineObject.DestroyRealtime(go, 0.5f); else EngineObject.Destroy(go, 0.5f);
        Host.Step(Frame);
        Assert.False(go.IsDestroyed);
        // Together with the first step this is 1.25 s of real time, well past the 0.5 s delay.
        Host.RunFrames(4, Frame);
        Assert.Equal(destroyed, go.IsDestroyed);
    }

    [Fact]
    public void A_delayed_call_that_cancels_itself_and_schedules_another_keeps_both_straight()
    {
        var h = new GameObject("H").AddComponent<Rescheduler>();
        h.CallRepeating(nameof(Rescheduler.Tick), 0.25f, 0.25f);
        // Tick runs at 0.25 s and Tock at 0.5 s; the remaining two frames would push Ticks above 1
        // if the repeat had survived its cancellation.
        Host.RunFrames(4, Frame);
        Assert.Equal(1, h.Ticks);
        Assert.Equal(1, h.Tocks);
        Assert.False(h.IsCallPending(nameof(Rescheduler.Tick)));
    }

    sealed class Rescheduler : GameBehaviour
    {
        public int Ticks, Tocks;

        public void Tick()
        {
            Ticks++;
            // Cancels the very repeat that is running now, then adds a new call before returning,
            // so the schedule changes twice during its own callback.
            CancelCall(nameof(Tick));
            CallLater(nameof(Tock), 0.25f);
        }

        public void Tock() => Tocks++;
    }
}
