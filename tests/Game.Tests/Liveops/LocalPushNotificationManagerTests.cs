/*
 * Checks which local notifications LocalPushNotificationManager schedules, with what delay, and
 * when it withdraws them. Settings come from lpn and game facts from Facts; the manager holds
 * references to both, so a test changes them before it calls the manager. The outcome is read from
 * DesktopPushPlugin, either by pending id or from its logs of scheduled and cancelled entries.
 * Settings are given in seconds, scheduled delays in milliseconds.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Notifications;
using Qorvanguard.Game.Liveops.Push;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class LocalPushNotificationManagerTests : LiveopsServiceTestBase
{
    sealed class Facts : ILocalNotificationFacts
    {
        public int ReadyClaimScoutingCount { get; set; }
        public int VersusSquadIncomeState { get; set; }
        public ulong DailyRewardUnlockInterval { get; set; }
        public ulong DailyRewardUserReturnDuration { get; set; }
    }

    readonly LPN_DATA lpn = new();
    /// <summary>
    /// With both facts at 2, the switches in lpn decide whether the scouting and versus reminders
    /// are set.
    /// </summary>
    readonly Facts facts = new() { ReadyClaimScoutingCount = 2, VersusSquadIncomeState = 2 };
    readonly LocalPushNotificationManager manager;

    public LocalPushNotificationManagerTests()
    {
        manager = new LocalPushNotificationManager { Facts = facts, LpnData = () => lpn };
    }

    public override void Dispose()
    {
        // The manager goes first, before the base class resets the services it works with.
        manager.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Id 2013 follows the scouting switch and 2015 the versus switch. The inbox reminder, 2012, is
    /// not expected in any case because no claim count is set.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { 2013, 2015 })]
    [InlineData(false, true, new[] { 2015 })]
    [InlineData(true, false, new[] { 2013 })]
    public void A_pause_sets_the_allowed_return_reminders_and_resume_withdraws_them(bool scouting, bool versus, int[] expected)
    {
        lpn.SCOUTING_USERRETURN_LPN_ENABLE = scouting;
        lpn.VS_USERRETURN_LPN_ENABLE = versus;
        manager.AttachToAppPause();
        Host.RunFrames(1);
        Host.SetPaused(true);
        Assert.Equal(expected, DesktopPushPlugin.PendingIds.Order());
        Assert.Equal(7200L * 1000, DesktopPushPlugin.ScheduledLog[0].DelayMs);
        Host.SetPaused(false);
        Assert.Empty(DesktopPushPlugin.PendingIds);
        // Cancelling covers all three ids whether or not they were scheduled, and it happens twice
        // over the pause and the resume: 2012 is in both rounds though it was never pending.
        Assert.Equal([2012, 2013, 2015, 2012, 2013, 2015], DesktopPushPlugin.CancelledLog);
    }

    [Fact]
    public void The_games_own_scheduler_times_the_daily_reminders_by_the_calendars_configuration()
    {
        // Left without the run's facts, the scheduler read 0 s for both and logged the come-back reminder's failure.
        var calendar = new Qorvanguard.Game.Quests.KX_DailyRewardManager();
        calendar.Init(new Qorvanguard.Game.Quests.KX_DailyRewards.KX_RewardData
        {
            Configuration = new Qorvanguard.Game.Quests.KX_DailyRewards.KX_DailyRewardConfig { DailyRewardUnlockInterval = 86400, DailyRewardUserReturnDuration = 172800 },
        }, 0);
        // The calendar is shared static state, so the previous one is kept here and put back in
        // the finally block.
        var before = Qorvanguard.Game.Shell.GameManager.DailyRewardManager;
        Qorvanguard.Game.Shell.GameManager.DailyRewardManager = calendar;
        using var game = Qorvanguard.Game.Shell.GameManager.NewLpnManager();
        game.LpnData = () => lpn;
        try
        {
            using var log = Qorvanguard.Engine.EngineLog.Capture();
            game.SetDailyRewardsNotification();
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("Failed because", StringComparison.Ordinal));
            // Both delays come from the calendar's configuration: 86,400 s for the daily reminder,
            // and 172,800 - 7,200 = 165,600 s for the come-back one.
            Assert.Equal([(2010, 86400L * 1000), (2011, (172800L - 7200) * 1000)],
                DesktopPushPlugin.ScheduledLog.Select(s => (s.Id, s.DelayMs)).ToList());
        }
        finally { Qorvanguard.Game.Shell.GameManager.DailyRewardManager = before; }
    }

    /// <summary>
    /// Without a claim count the call logs the warning and leaves 2012 out; a count of 1 is enough
    /// to schedule it.
    /// </summary>
    [Fact]
    public void The_inbox_reminder_needs_a_claim_count()
    {
        using var log = Qorvanguard.Engine.EngineLog.Capture();
        manager.SetReturnNotifications();
        Assert.Contains(log.Lines, l => l.Level == Qorvanguard.Engine.LogLevel.Warning && l.Text == "SetReturnNotifications()=2");
        Assert.DoesNotContain(2012, DesktopPushPlugin.PendingIds);
        manager.InboxCliamCnt = 1;
        manager.SetReturnNotifications();
        Assert.Contains(2012, DesktopPushPlugin.PendingIds);
    }

    /// <summary>
    /// Worked cases for id 2011: 10,800 s less the 7,200 s reset time leaves 3,600 s. A return time
    /// of 3,600 s is shorter than the reset time, and as the values are unsigned a subtraction
    /// could wrap to a huge number, so three quarters are taken instead: 2,700 s. A return time of
    /// 0 schedules no reminder, while id 2010 is set in all three cases.
    /// </summary>
    [Theory]
    [InlineData(3600UL, 7200UL, 2700000L)]
    [InlineData(10800UL, 7200UL, 3600000L)]
    [InlineData(0UL, 7200UL, null)]
    public void The_daily_reward_reminder_falls_back_to_three_quarters_of_the_return_time(ulong returnDuration, ulong reset, long? expected)
    {
        facts.DailyRewardUnlockInterval = 86400;
        facts.DailyRewardUserReturnDuration = returnDuration;
        lpn.DR_RESET_TIMER = reset;
        manager.SetDailyRewardsNotification();
        Assert.True(DesktopPushPlugin.TryGetPending(2010, out var daily));
        Assert.Equal(86400000L, daily.DelayMs);
        Assert.Equal(expected.HasValue, DesktopPushPlugin.TryGetPending(2011, out var reminder));
        if (expected.HasValue) Assert.Equal(expected.Value, reminder.DelayMs);
    }

    [Fact]
    public void Attacks_are_announced_two_seconds_late_and_a_zero_delay_only_cancels()
    {
        // The two extra seconds turn 30 s into 32,000 ms. With a delay of 0 the pending entry of
        // the same id is removed and nothing takes its place, not even an entry two seconds away.
        manager.SchedulePlayerAttackedNotifier(305, "Raiders at the gate", 30);
        Assert.True(DesktopPushPlugin.TryGetPending(305, out var attack));
        Assert.Equal(32000L, attack.DelayMs);
        Assert.Equal("Territory Attack", attack.Record.pushData);
        manager.SchedulePlayerAttackedNotifier(305, "Raiders at the gate", 0);
        Assert.False(DesktopPushPlugin.TryGetPending(305, out _));
    }

    [Fact]
    public void Delays_beyond_the_32_bit_range_stay_exact()
    {
        // 30 days are 2,592,000 s or 2,592,000,000 ms, above the int limit of 2,147,483,647, so
        // the product has to be computed in 64 bits.
        lpn.VS_USERRETURN_TIME = 30UL * 86400;
        manager.SetReturnNotifications();
        Assert.True(DesktopPushPlugin.TryGetPending(2015, out var entry));
        Assert.Equal(30L * 86400 * 1000, entry.DelayMs);
    }

    [Fact]
    public void A_due_notification_shows_as_a_notice_unless_withdrawn()
    {
        manager.SetSquadIncomeLocalNotification(1);
        manager.SchedulePlayerAttackedNotifier(401, "withdrawn", 1);
        // Cancelling goes by id, so 401 has to match the id used when the attack was scheduled.
        manager.CancelPlayerAttackedNotifier(401);
        RunUntilReal(() => DesktopNotices.Active.Count > 0, 10, "the due notice");
        Host.RunFrames(10);
        Assert.Equal([Localization.Get("k_LOCALPUSH_VERSUS_GEN")], DesktopNotices.Active.Select(n => n.Text));
    }

    /// <summary>
    /// ParseJson takes an array, hence the brackets around the single record. DataForDeveloper
    /// repeats the pushData text in the output, and reading back must cope with these read-only
    /// members. Empty input gives null, not an empty list.
    /// </summary>
    [Fact]
    public void The_record_travels_as_json_with_its_read_only_members_last()
    {
        var json = new PushNotificationData { pnid = 2016, pushData = "Test", message = "m" }.ToJsonString();
        Assert.EndsWith("\"DataForDeveloper\":\"Test\",\"IsLocalNotification\":false}", json, StringComparison.Ordinal);
        var back = PushNotificationData.ParseJson("[" + json + "]")!;
        Assert.Equal(2016, back.Single().pnid);
        Assert.Null(PushNotificationData.ParseJson(""));
    }
}
