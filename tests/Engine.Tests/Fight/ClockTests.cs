/*
 * Covers the two sources of variation that game code draws on: time and random numbers. The clock
 * tests step Host by fixed frames and compare scaled with unscaled time, partly through routines
 * that log the frame they wake on. The random tests swap or seed the source shared through Rand.
 */
using System.Collections;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.Fight;

public sealed class ClockTests : EngineTest
{
    [Fact]
    public void A_host_without_window_steps_frames_of_a_thirtieth_of_a_second()
    {
        Host.Step();
        Host.Step();
        Assert.Equal(1f / 30f, Time.UnscaledDeltaTime);
        Assert.Equal(2f / 30f, Time.UnscaledTime, 6);
        Assert.Equal(2.0 / 30.0, Time.RealtimeSinceStartupAsDouble, 6);
    }

    /// <summary>
    /// Waits once, then logs the frame on which the routine woke.
    /// </summary>
    static IEnumerator Waits(List<string> log, object wait, string tag)
    {
        yield return wait;
        log.Add(tag + "@" + Time.FrameCount);
    }

    // The fight's time scales: pause and tutorial freezes, hit slow motion, special selection, the speed special.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.225f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Game_time_follows_the_one_time_scale_while_unscaled_and_real_waits_do_not(float scale)
    {
        var host = new GameObject("H").AddComponent<RoutineHost>();
        var log = new List<string>();
        Time.TimeScale = scale;
        const float dt = 1f / 30f;
        host.StartRoutine(Waits(log, new WaitSeconds(0.1f), "game"));
        host.StartRoutine(Waits(log, new WaitRealSeconds(0.1f), "real"));
        host.StartRoutine(Waits(log, null!, "frame"));
        host.StartRoutine(Waits(log, WaitEndOfFrame.Instance, "end"));
        Host.RunFrames(60, dt);

        Assert.Equal(dt * scale, Time.DeltaTime, 6);
        Assert.Equal(dt, Time.UnscaledDeltaTime);
        Assert.Equal(60 * dt * scale, Time.TimeSinceStart, 4);
        Assert.Contains("real@3", log);
        Assert.Contains("frame@1", log);
        Assert.Contains("end@1", log);
        // Scaled time needs more frames to reach 0.1 s: 3 at scale 1, 6 at 0.5 and 15 at 0.2. At
        // 0.225 it is 13.3, rounded up to 14. At 0 the wait never ends.
        if (scale == 0f) Assert.DoesNotContain(log, l => l.StartsWith("game", StringComparison.Ordinal));
        else Assert.Contains("game@" + (int)Math.Ceiling(0.1 / (dt * scale) - 1e-3), log);
    }

    /// <summary>
    /// A negative value stands for the highest draw, maxValue - 1; others are added to minValue.
    /// Only this overload is fixed, so the test relies on Rand drawing through it.
    /// </summary>
    sealed class FixedDraws(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value < 0 ? maxValue - 1 : minValue + value;
    }

    [Theory]
    [InlineData(-1, 2f, 5f, 5f)]   // the highest draw gives the float range's top
    [InlineData(0, 2f, 5f, 2f)]
    [InlineData(-1, 5f, 5f, 5f)]
    public void Float_ranges_include_the_top_and_int_ranges_exclude_it(int draw, float min, float max, float expected)
    {
        Rand.Use(new FixedDraws(draw));
        try
        {
            Assert.Equal(expected, Rand.Range(min, max));
            Assert.Equal(draw < 0 ? 4 : 0, Rand.Range(0, 5));
            // An empty range gives its minimum. The highest draw from it would be 2, so that draw
            // cannot be returned as it is.
            Assert.Equal(3, Rand.Range(3, 3));
        }
        finally { Rand.Use(new Random()); }
    }

    [Fact]
    public void One_seed_gives_one_sequence()
    {
        // Alternates float and int draws, so both kinds must come from the seeded source.
        float[] Draw() { var r = new float[20]; for (int i = 0; i < r.Length; i++) r[i] = i % 2 == 0 ? Rand.Range(0f, 10f) : Rand.Range(0, 100); return r; }
        Rand.Seed(1234);
        var a = Draw();
        Rand.Seed(1234);
        Assert.Equal(a, Draw());
        Rand.Seed(4321);
        Assert.NotEqual(a, Draw());
    }
}
