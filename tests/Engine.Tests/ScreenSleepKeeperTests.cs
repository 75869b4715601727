namespace Qorvanguard.Engine.Tests;

/// <summary>The display is kept awake only while the game asks for it, by a reset every period.</summary>
public sealed class ScreenSleepKeeperTests
{
    [Fact]
    public void A_never_sleeping_screen_is_reset_once_a_period_and_a_system_one_never()
    {
        var resets = new List<double>();
        double now = 0;
        var keeper = new ScreenSleepKeeper(() => resets.Add(now));
        try
        {
            Screen.sleepTimeout = SleepTimeout.SystemSetting;
            for (; now < 40; now += 1) keeper.Tick(now);
            Assert.Empty(resets);
            Screen.sleepTimeout = SleepTimeout.NeverSleep;
            for (; now < 105; now += 1) keeper.Tick(now);
            Assert.Equal([40, 70, 100], resets);
        }
        finally { Screen.sleepTimeout = SleepTimeout.SystemSetting; }
    }
}
