using System.Collections;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

/// <summary>A long frame is logged with where its time went; short frames, and every frame while the trace is off, are not.</summary>
public sealed class FrameTraceTests : EngineTest
{
    // Started before the first frame: its first frame only waits, its second is slow.
    static IEnumerator SlowAfterAFrame()
    {
        yield return null;
        yield return null;
        Thread.Sleep(30);
    }

    [Fact]
    public void A_long_frame_names_its_slow_part_and_routine_and_short_or_untraced_frames_are_quiet()
    {
        var probe = NewProbe("slow");
        probe.OnUpdateDo = _ => { if (Time.FrameCount == 2) Thread.Sleep(40); };
        probe.StartRoutine(SlowAfterAFrame());

        FrameTrace.SlowFrameMs = 0;
        Host.Step(1f / 30f);
        Assert.DoesNotContain(Log.Texts, t => t.StartsWith("Frame ", StringComparison.Ordinal));

        try
        {
            FrameTrace.SlowFrameMs = 25;
            Host.Step(1f / 30f);
            var line = Assert.Single(Log.Texts, t => t.StartsWith("Frame ", StringComparison.Ordinal));
            Assert.StartsWith("Frame 2: ", line);
            Assert.Matches(@"updates (4\d|[5-9]\d|\d{3})\b", line);
            Assert.Matches(@"routine <SlowAfterAFrame>\S* (2\d|[3-9]\d|\d{3}) ms", line);

            Log.Clear();
            Host.Step(1f / 30f);
            Assert.DoesNotContain(Log.Texts, t => t.StartsWith("Frame ", StringComparison.Ordinal));
        }
        finally { FrameTrace.SlowFrameMs = 0; }
    }
}
