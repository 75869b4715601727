/*
 * Checks the push layer from the game-side calls down to what the desktop plugin records. Tests
 * call KXPushNotification or KXPluginsManager, run host frames or pause the host, then read the
 * static state of DesktopPushPlugin: its registration, night config, call list and pending
 * notifications. Registration answers on a later frame, so those tests have to step the host
 * before they look. The night config comes from a game-variables fixture that must be in place
 * before balancing is initialised.
 */
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Liveops.Notifications;
using Qorvanguard.Game.Liveops.Push;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class PushNotificationTests : SecondShareTestBase
{
    /// <summary>
    /// One frame runs after Initialize, so a test starts with a manager that has already been
    /// through a frame.
    /// </summary>
    KXPluginsManager StartPluginManager()
    {
        var manager = KXPluginsManager.Initialize();
        Host.RunFrames(1);
        return manager;
    }

    [Fact]
    public void Registration_asks_the_permission_and_answers_with_the_id_on_a_later_frame()
    {
        StartPluginManager();
        var ids = new List<string>();
        KXPushNotification.onPushNotificationRegistration += ids.Add;
        KXPluginsManager.RegisterKXPushNotification();
        // The id must not arrive inside the registering call itself; it is heard only once frames
        // run.
        Assert.Empty(ids);
        RunUntil(() => ids.Count > 0, 10, "the registration id");
        Assert.StartsWith("desktop-", ids[0], StringComparison.Ordinal);
        Assert.Equal(ids[0], KXPushNotification.GetPushNotificationToken());
        var (projectId, gameId, url) = DesktopPushPlugin.Registration!.Value;
        Assert.Equal(ProjectManager.Instance.androidProjectId, projectId);
        Assert.Equal(PluginsManager.gameId, gameId);
        Assert.Equal(ProjectManager.Instance.pushNotificationUrl, url);
        Assert.True(DesktopPushPlugin.NotificationState);
        Assert.True(KXPushNotification.IsPushNotificationEnabled());
    }

    [Fact]
    public void On_ios_registration_switches_the_state_on_registers_nothing_and_sends_no_night_config()
    {
        // A config is supplied on purpose: without one, the null NightConfig below would hold on
        // any platform and prove nothing about iOS.
        SetNightConfig("{\\\"start\\\":22}");
        KXPushNotification.PlatformSource = () => Plateform.IOS;
        KXPushNotification.RegisterForPushNotification("g", "u");
        Host.RunFrames(2);
        Assert.Null(DesktopPushPlugin.Registration);
        Assert.Null(DesktopPushPlugin.NightConfig);
        Assert.True(DesktopPushPlugin.NotificationState);
    }

    [Fact]
    public void The_night_config_reaches_the_plugin_without_its_backslashes()
    {
        // At run time this text holds a backslash before each inner quote, which is not valid JSON
        // until the plugin call strips them.
        SetNightConfig("{\\\"start\\\":22,\\\"end\\\":7}");
        KXPushNotification.UpdateNotificationConfigData();
        Assert.Equal("{\"start\":22,\"end\":7}", DesktopPushPlugin.NightConfig);
    }

    /// <summary>
    /// Puts the value into the game-variables fixture and then loads it through
    /// InitializeGameBalancing. The order matters, because a fixture changed after loading would
    /// not be seen. ToJsonString escapes the value again, so its backslashes survive the trip to
    /// the client.
    /// </summary>
    void SetNightConfig(string value)
    {
        var backend = StartBackend();
        var reply = System.Text.Json.Nodes.JsonNode.Parse(backend.Fixtures.GetText(GameVariablesService.Fixture)!)!.AsObject();
        reply["gameVariables"]![KXPushNotification.NIGHT_CONFIG_VARIABLE] = value.Replace("\\\\", "\\", StringComparison.Ordinal);
        backend.Fixtures.Set(GameVariablesService.Fixture, reply.ToJsonString());
        InitializeGameBalancing();
    }

    [Fact]
    public void Pause_sends_true_resume_clears_before_collecting_and_sends_false()
    {
        StartPluginManager();
        var opened = new List<PushNotificationData[]?>();
        KXPushNotification.onNotificationOpened += opened.Add;
        DesktopPushPlugin.InjectOpenedNotification(new PushNotificationData { pnid = 7, pushData = "INBOX", isOpenedFromPush = true });
        Host.SetPaused(true);
        Assert.True(DesktopPushPlugin.IsGameInBackground);
        Host.SetPaused(false);
        Assert.False(DesktopPushPlugin.IsGameInBackground);
        var calls = DesktopPushPlugin.Calls.ToList();
        // The last index of each call is taken, so earlier calls from start-up do not count.
        // LastIndexOf gives -1 for a missing call, and the check below then fails for either one.
        int clear = calls.LastIndexOf("clearNotifications"), collect = calls.LastIndexOf("getSavedPushPayloadData");
        Assert.True(clear >= 0 && clear < collect);
        Assert.Equal("INBOX", Assert.Single(opened[^1]!).pushData);
        // Nothing opened since: listeners hear an empty collection as none.
        KXPushNotification.GetPendingPushData();
        Assert.Null(opened[^1]);
    }

    [Theory]
    [InlineData(0L, false)]
    [InlineData(1L, true)]
    public void A_local_notification_needs_a_delay_of_at_least_one_millisecond(long delay, bool scheduled)
    {
        KXPushNotification.ScheduleLocalNotification(new PushNotificationData { pnid = 3, message = "m" }, delay, null);
        // Being pending or being logged both count as scheduled, so the one-millisecond case does
        // not depend on the entry still waiting when it is checked.
        Assert.Equal(scheduled, DesktopPushPlugin.TryGetPending(3, out _) || DesktopPushPlugin.ScheduledLog.Count > 0);
    }

    [Fact]
    public void An_empty_channel_travels_as_the_default_channel_and_a_cancel_withdraws_by_id()
    {
        // The delay of 60000 milliseconds keeps the entry pending long enough to be read and then
        // cancelled by its id.
        KXPushNotification.ScheduleLocalNotification(new PushNotificationData { pnid = 2012, message = "m", channelName = "" }, 60000, null);
        Assert.True(DesktopPushPlugin.TryGetPending(2012, out var entry));
        Assert.Equal("TovrinGames", entry.Record.channelName);
        KXPushNotification.CancelLocalNotification(2012);
        Assert.Empty(DesktopPushPlugin.PendingIds);
        Assert.Equal([2012], DesktopPushPlugin.CancelledLog);
    }

    [Fact]
    public void A_refused_permission_registers_nothing()
    {
        // The refusing handler must be in place before registration asks for the permission.
        DesktopJavaBridge.Register(AndroidNativeManager.CLASS_UTIL, "isPermissionGranted", _ => false);
        StartPluginManager();
        KXPluginsManager.RegisterKXPushNotification();
        // Registration answers on a later frame, so a few frames must pass before its absence
        // means anything.
        Host.RunFrames(5);
        Assert.Null(DesktopPushPlugin.Registration);
    }
}
