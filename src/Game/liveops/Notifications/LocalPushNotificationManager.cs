/*
 * Turns player facts and game-variable switches into local notifications that are scheduled or
 * withdrawn by id. A reminder goes through Schedule, which looks up its localized text, then
 * ScheduleText, which hands the record to KXPushNotification. Delays enter as seconds and leave as
 * milliseconds through Millis. Facts and LpnData are read at the moment of each call, so a
 * reminder reflects only what was loaded by then.
 */
using Qorvanguard.Game.Liveops.Push;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Rules.Variables;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;
using GameVariables = Qorvanguard.Game.Rules.Variables.GameVariables;

namespace Qorvanguard.Game.Liveops.Notifications;

/// <summary>
/// The game's local reminders: ids, texts, payloads and delays; the push plug-in hands them to the system.
/// Return reminders are set when the player leaves and withdrawn when the player comes back.
/// </summary>
public sealed class LocalPushNotificationManager : IDisposable, IPlayerAttackNotifier
{
    // The plug-in's own name for the id table.
#pragma warning disable CS8981
    public enum indexes
#pragma warning restore CS8981
    {
        /// <summary>
        /// Each number is the id under which the plug-in replaces or cancels a notification, so a
        /// changed number no longer reaches a reminder scheduled under the old one.
        /// </summary>
        DailyRewards = 2010,
        DailyRewardsUserReturn = 2011,
        InboxUserReturn = 2012,
        ScoutingUserReturn = 2013,
        SquadIncome = 2014,
        SquadIncomeUserReturn = 2015,
        TestLPN = 2016,
    }

    const string PAYLOAD_DAILY = "DAILYREWARD";
    const string PAYLOAD_INBOX = "INBOX";
    const string PAYLOAD_SCOUTING = "SCOUTING";
    const string PAYLOAD_VERSUS = "VERSUS";
    const string PAYLOAD_ATTACK = "Territory Attack";
    /// <summary>
    /// Added to the attack delay: a call with 10 seconds is scheduled at 12000 ms.
    /// </summary>
    const long AttackMarginMs = 2000;
    /// <summary>
    /// The one VersusSquadIncomeState value that lets the squad income return reminder be set.
    /// </summary>
    const int SquadIncomeReady = 2;

    /// <summary>Inbox rewards waiting to be claimed: the condition of the inbox reminder. The inbox sets it.</summary>
    public int InboxCliamCnt;

    /// <summary>The player's facts; none until the player data is loaded (nothing then counts as ready).</summary>
    public ILocalNotificationFacts? Facts { get; set; }

    /// <summary>The switches and times of the game variables.</summary>
    public Func<LPN_DATA> LpnData { get; set; } = () => GameVariables.Instance?.LpnData ?? new LPN_DATA();

    /// <summary>
    /// Limits this instance to one pause subscription; a second would run OnAppPaused twice per
    /// pause, and Dispose removes just one.
    /// </summary>
    bool attachedToPause;

    /// <summary>
    /// The event is static and keeps this instance reachable until Dispose unsubscribes it.
    /// </summary>
    public LocalPushNotificationManager() => KXPushNotification.onNotificationOpened += onRemoteNotificationOpened;

    /// <summary>
    /// Ends the event subscriptions only; notifications already scheduled stay scheduled.
    /// </summary>
    public void Dispose()
    {
        KXPushNotification.onNotificationOpened -= onRemoteNotificationOpened;
        if (attachedToPause) KXEngineMainThreadHelper.OnApplicationPaused -= OnAppPaused;
        attachedToPause = false;
    }

    /// <summary>
    /// Sets the return reminders whenever the app goes to the background and withdraws them when it comes back;
    /// the game manager's pause handling, until the game manager exists. Quitting calls <see cref="SetReturnNotifications"/>.
    /// </summary>
    public void AttachToAppPause()
    {
        if (attachedToPause) return;
        KXEngineMainThreadHelper.OnApplicationPaused += OnAppPaused;
        attachedToPause = true;
    }

    void OnAppPaused(bool paused)
    {
        if (paused) SetReturnNotifications();
        else CancelReturnNotifications();
    }

    public void onRemoteNotificationOpened(PushNotificationData[]? records)
    {
        // Null arrives when a collection found no opened payloads, because the event is raised
        // then too.
        if (records == null) return;
        foreach (var r in records)
        {
            Debug.Log("Notification Push Data: " + r.pushData);
            Debug.Log("Notification IsLocal: " + (r.isLocalNotification ? "True" : "False"));
        }
    }

    public void onLocalNotificationOpened(PushNotificationData record) { }

    public void SetReturnNotifications()
    {
        // Cancels before any condition is tested, so a reminder whose reason has gone since the
        // last pause does not survive.
        CancelReturnNotifications();
        var lpn = LpnData();
        if (InboxCliamCnt > 0 && lpn.INBOX_USERRETURN_LPN_ENABLE)
            Schedule(indexes.InboxUserReturn, "k_LOCALPUSH_INBOX", PAYLOAD_INBOX, Millis(lpn.INBOX_USERRETURN_TIME));
        // Without Facts the count is 0 and the scouting reminder is skipped; the squad state below
        // falls back to 0 in the same way, which is not SquadIncomeReady.
        int scouting = Facts?.ReadyClaimScoutingCount ?? 0;
        Qorvanguard.Engine.EngineLog.Warning("SetReturnNotifications()=" + scouting);
        if (scouting > 0 && lpn.SCOUTING_USERRETURN_LPN_ENABLE)
            Schedule(indexes.ScoutingUserReturn, "k_LOCALPUSH_SCOUTING", PAYLOAD_SCOUTING, Millis(lpn.SCOUTING_USERRETURN_TIME));
        if ((Facts?.VersusSquadIncomeState ?? 0) == SquadIncomeReady && lpn.VS_USERRETURN_LPN_ENABLE)
            Schedule(indexes.SquadIncomeUserReturn, "k_LOCALPUSH_VERSUS", PAYLOAD_VERSUS, Millis(lpn.VS_USERRETURN_TIME));
    }

    public void CancelReturnNotifications()
    {
        Cancel(indexes.InboxUserReturn);
        Cancel(indexes.ScoutingUserReturn);
        Cancel(indexes.SquadIncomeUserReturn);
    }

    public void SetSquadIncomeLocalNotification(long seconds)
    {
        if (!LpnData().VS_SQUADINCOME_LPN_ENABLE) return;
        // Runs before the delay is judged: with 0 seconds the old reminder is withdrawn and the
        // push layer refuses the new one, so none remains.
        Cancel(indexes.SquadIncome);
        Schedule(indexes.SquadIncome, "k_LOCALPUSH_VERSUS_GEN", PAYLOAD_VERSUS, Millis(seconds));
    }

    public void SetDailyRewardsNotification()
    {
        var lpn = LpnData();
        // Without Facts both durations are 0. An unlock of 0 gives a 0 ms delay, which the push
        // layer does not schedule.
        ulong unlock = Facts?.DailyRewardUnlockInterval ?? 0;
        ulong returnDuration = Facts?.DailyRewardUserReturnDuration ?? 0;
        if (lpn.DR_LPN_ENABLE)
        {
            Cancel(indexes.DailyRewards);
            Schedule(indexes.DailyRewards, "k_LOCALPUSH_DAILYREWARD", PAYLOAD_DAILY, Millis(unlock));
        }
        if (!lpn.DR_USERRETURN_LPN_ENABLE) return;
        Cancel(indexes.DailyRewardsUserReturn);
        // Both values become signed before the subtraction, because an unsigned result would wrap.
        // A duration of 3600 with a reset timer of 7200 gives -3600, which the next line can
        // detect.
        long reminder = Clamp(returnDuration) - Clamp(lpn.DR_RESET_TIMER);
        // Falls back to three quarters of the duration when the timer leaves no time: 3600 gives
        // 2700 seconds. Truncation turns a duration of 1 into 0, which the check below rejects.
        if (reminder < 1) reminder = (long)(returnDuration * 0.75f);
        if (reminder < 1)
        {
            Debug.LogFormat("ScheduleLocalNotification: DR_USERRETURN_LPN_ENABLE Failed because DailyRewardUnlockInterval = {0} Timefor_Reminder = {1}", unlock, reminder);
            return;
        }
        Schedule(indexes.DailyRewardsUserReturn, "k_LOCALPUSH_DAILYREW_FORGOT", PAYLOAD_DAILY, Millis(reminder));
    }

    public void SetTestLPN()
    {
        Cancel(indexes.TestLPN);
        ScheduleText((int)indexes.TestLPN, nameof(indexes.TestLPN), "Test Local Push Notification", "Test", 60000);
    }

    public void SchedulePlayerAttackedNotifier(int id, string message, long seconds)
    {
        // Cancels first and unconditionally, so a call with 0 seconds or with the switch off just
        // withdraws the notice. The caller's id shares one number space with the indexes values
        // and must not equal one of them.
        KXPushNotification.CancelLocalNotification(id);
        if (seconds > 0 && LpnData().AI_ATTACK_LPN)
            ScheduleText(id, "PlayerAttacked", message, PAYLOAD_ATTACK, SaturatingAdd(Millis(seconds), AttackMarginMs));
    }

    public void CancelPlayerAttackedNotifier(int id) => KXPushNotification.CancelLocalNotification(id);

    static void Cancel(indexes id) => KXPushNotification.CancelLocalNotification((int)id);

    static void Schedule(indexes id, string textKey, string payload, long delayMs) =>
        ScheduleText((int)id, id.ToString(), LocalizedText.Get(textKey), payload, delayMs);

    static void ScheduleText(int id, string name, string message, string payload, long delayMs)
    {
        // The record carries no channel name, so the push layer fills in its default channel.
        Debug.Log("ScheduleLocalNotification: " + name + " " + delayMs);
        KXPushNotification.ScheduleLocalNotification(new PushNotificationData { pnid = id, message = message, pushData = payload }, delayMs, null);
    }

    // Delays are 64-bit milliseconds: a 32-bit product overflows beyond about 24.8 days. Beyond 64 bits they saturate.
    internal static long Millis(ulong seconds) => seconds > long.MaxValue / 1000 ? long.MaxValue : (long)seconds * 1000;

    /// <summary>
    /// The bounds are tested before multiplying, since the product itself could wrap. 90 gives
    /// 90000; a negative input stays negative and is later refused as a delay.
    /// </summary>
    internal static long Millis(long seconds) => seconds > long.MaxValue / 1000 ? long.MaxValue : seconds < long.MinValue / 1000 ? long.MinValue : seconds * 1000;

    /// <summary>
    /// A plain cast of a value above long.MaxValue would turn negative.
    /// </summary>
    static long Clamp(ulong value) => value > long.MaxValue ? long.MaxValue : (long)value;

    /// <summary>
    /// Expects b to be zero or more, because long.MaxValue - b would overflow for a negative b. A
    /// delay already at long.MaxValue stays there when the 2000 ms margin is added.
    /// </summary>
    static long SaturatingAdd(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;
}
