/*
 * Prepares the static layer under the analytics and plug-in tests and offers helpers for reading
 * sent events. The constructor clears that layer, then installs the time probe and one World
 * object in all five AnalyticsWorld roles. Derived tests drive the game code and read the outcome
 * through Recorder, Sent and FieldsOf. Dispose clears the layer again before the base class cleans
 * up.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Native;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Tests.Platform;

namespace Qorvanguard.Game.Tests.Liveops;

/// <summary>
/// A fresh run for the analytics, native-bridge, social and plug-in-manager tests: the layer's statics cleared, the
/// world filled by <see cref="World"/>, the native library the recorder, time probes that never leave the process.
/// </summary>
public abstract class LiveopsTest : PlatformTest
{
    protected readonly AnalyticsTestWorld World = new();

    protected LiveopsTest()
    {
        // Has to precede the assignments below, because it also resets KXInternet and
        // AnalyticsWorld.
        ResetAll();
        KXInternet.Probe = new SilentTimeProbe();
        AnalyticsWorld.Player = World;
        AnalyticsWorld.Game = World;
        AnalyticsWorld.Menus = World;
        AnalyticsWorld.Online = World;
        AnalyticsWorld.Inbox = World;
    }

    protected static void ResetAll()
    {
        KXA.ResetForTests();
        AnalyticsWorld.Reset();
        KXPluginsCPPManager.ResetForTests();
        FacebookController.ResetForTests();
        PluginsManager.ResetForTests();
        KXPlayerPref.ResetForTests();
        KXCountryUtil.ResetForTests();
        KXTimer.ResetForTests();
        KXInternet.ResetForTests();
        GameBalancingPlugin.ResetForTests();
        PluginLayerStartup.ResetForTests();
    }

    /// <summary>
    /// Looked up on each access, so it follows the manager's current recorder; it must not be used
    /// before one exists.
    /// </summary>
    protected static NativePluginsRecorder Recorder => KXPluginsCPPManager.Recorder!;

    /// <summary>The events sent so far, as (name, record).</summary>
    protected static List<(string Name, string Record)> Sent() =>
        Recorder.CallsOf("_SendEvent").Select(c => (c.Arg(0) ?? "", c.Arg(1) ?? "")).ToList();

    /// <summary>
    /// Throws when no event has been sent, as the list then has no last element.
    /// </summary>
    protected static (string Name, string Record) LastSent() => Sent()[^1];

    /// <summary>
    /// Empty fields are kept, so positions stay fixed: "1;;2" gives three fields.
    /// </summary>
    protected static string[] FieldsOf(string record) => record.Split(';');

    public override void Dispose()
    {
        ResetAll();
        base.Dispose();
    }

    sealed class SilentTimeProbe : ITimeServerProbe
    {
        /// <summary>
        /// Both probes answer at once with status 404 and the value 0, so no server time is
        /// obtained, and Sleep returns without waiting.
        /// </summary>
        public long ProbeHttp(string server, int timeoutMillis, out int statusCode) { statusCode = 404; return 0; }
        public long ProbeNtp(string server, out int statusCode) { statusCode = 404; return 0; }
        public void Sleep(int millis) { }
    }
}
