using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Notifications;

/// <summary>
/// The push plug-in's local-notification calls, standing in for the operating system: every scheduling and
/// withdrawal is recorded, and a notification still scheduled when its delay has passed shows as an on-screen
/// notice. The push plug-in's remote half comes with the rest of live operations.
/// </summary>
public static class KXPushNotification
{
    public const string DEFAULT_CHANNEL = "kx_default_channel";
    const float NoticeSeconds = 5f;

    public readonly record struct Scheduled(int Id, long DelayMs, PushNotificationData Record, string? ImagePath);

    static readonly Dictionary<int, (Scheduled Entry, int Generation)> pending = [];
    static readonly List<Scheduled> scheduledLog = [];
    static readonly List<int> cancelledLog = [];
    static int generation;

    /// <summary>Raised with the records of the notifications that opened the app.</summary>
    public static event Action<PushNotificationData[]?>? onNotificationOpened;

    /// <summary>Every accepted scheduling, in order.</summary>
    public static IReadOnlyList<Scheduled> ScheduledLog => scheduledLog;

    /// <summary>Every withdrawal, in order.</summary>
    public static IReadOnlyList<int> CancelledLog => cancelledLog;

    /// <summary>The notifications scheduled now, by id.</summary>
    public static IReadOnlyCollection<int> PendingIds => pending.Keys;

    public static bool TryGetPending(int id, out Scheduled entry)
    {
        bool found = pending.TryGetValue(id, out var p);
        entry = p.Entry;
        return found;
    }

    public static void ScheduleLocalNotification(PushNotificationData record, long timeInMillis, string? imagePath)
    {
        if (timeInMillis < 1)
        {
            Debug.LogFormat("Not scheduling Local Notification, timeInMillis <= 0, timeInMillis:{0}", timeInMillis);
            return;
        }
        if (string.IsNullOrEmpty(record.channelName)) record.channelName = DEFAULT_CHANNEL;
        var entry = new Scheduled(record.pnid, timeInMillis, record, imagePath);
        scheduledLog.Add(entry);
        // The operating system keeps one notification per id: a new one replaces the old.
        pending[record.pnid] = (entry, ++generation);
        KXEngineManager.StartRoutine(ShowWhenDue(record.pnid, generation, timeInMillis));
    }

    public static void CancelLocalNotification(int id)
    {
        cancelledLog.Add(id);
        pending.Remove(id);
    }

    static IEnumerator ShowWhenDue(int id, int expected, long delayMs)
    {
        yield return new WaitRealSeconds((float)(delayMs / 1000.0));
        if (!pending.TryGetValue(id, out var p) || p.Generation != expected) yield break;
        pending.Remove(id);
        DesktopNotices.Show(p.Entry.Record.message ?? p.Entry.Record.title ?? id.ToString(CultureInfo.InvariantCulture), NoticeSeconds);
    }

    /// <summary>Hands opened notifications to the game, as the plug-in does when the app starts from them.</summary>
    public static void RaiseNotificationOpened(PushNotificationData[]? records) => onNotificationOpened?.Invoke(records);

    internal static void ResetForTests()
    {
        pending.Clear();
        scheduledLog.Clear();
        cancelledLog.Clear();
        onNotificationOpened = null;
    }
}
