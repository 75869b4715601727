using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Notifications;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Liveops.Push;

/// <summary>
/// The desktop's stand-in for the maker's Android push plug-in, in the Java-bridge table under the plug-in's two
/// class names. Registration answers on a later frame through the plug-in manager object; local notifications are
/// recorded, and one still scheduled when its delay has passed shows as an on-screen notice; payloads of "opened"
/// notifications are injected (tests, the debug command) and collected by the game.
/// </summary>
public static class DesktopPushPlugin
{
    const float NoticeSeconds = 5f;

    public readonly record struct Scheduled(int Id, long DelayMs, PushNotificationData Record, string? ImagePath);

    static readonly object Gate = new();
    static readonly Dictionary<int, (Scheduled Entry, int Generation)> pending = [];
    static readonly List<Scheduled> scheduledLog = [];
    static readonly List<int> cancelledLog = [];
    static readonly List<string> calls = [];
    static readonly List<PushNotificationData> opened = [];
    static int generation;
    static DesktopJavaClass? pushClass, localClass;
    static string? token;

    /// <summary>Every accepted scheduling, in order.</summary>
    public static IReadOnlyList<Scheduled> ScheduledLog => scheduledLog;

    /// <summary>Every withdrawal, in order.</summary>
    public static IReadOnlyList<int> CancelledLog => cancelledLog;

    /// <summary>The notifications scheduled now, by id.</summary>
    public static IReadOnlyCollection<int> PendingIds => pending.Keys;

    /// <summary>The plug-in's methods in the order they were called.</summary>
    public static IReadOnlyList<string> Calls => calls;

    public static bool IsGameInBackground { get; private set; }
    public static bool? NotificationState { get; private set; }
    public static string? NightConfig { get; private set; }
    /// <summary>The arguments of the last "registerForGCM": project id, game id, push address.</summary>
    public static (string? ProjectId, string? GameId, string? Url)? Registration { get; private set; }

    /// <summary>False makes registration answer with an empty id, as a failed registration does.</summary>
    public static bool RegistrationSucceeds { get; set; } = true;

    public static bool TryGetPending(int id, out Scheduled entry)
    {
        bool found = pending.TryGetValue(id, out var p);
        entry = p.Entry;
        return found;
    }

    /// <summary>Queues the payload of a notification the player opened, for the game's next collection.</summary>
    public static void InjectOpenedNotification(PushNotificationData record)
    {
        lock (Gate) opened.Add(record);
    }

    /// <summary>Puts the plug-in in the Java table again when the table was rebuilt; cheap when it is in place.</summary>
    public static void EnsureInstalled()
    {
        if (!ReferenceEquals(DesktopJavaBridge.FindClass(KXPushNotification.CLASS_JAVA_KX_PUSH_NOTIFICATION), pushClass) || pushClass is null)
        {
            var name = KXPushNotification.CLASS_JAVA_KX_PUSH_NOTIFICATION;
            DesktopJavaBridge.Register(name, "setIsGameInBackground", a => Record("setIsGameInBackground", () => IsGameInBackground = Arg<bool>(a, 1)));
            DesktopJavaBridge.Register(name, "clearNotifications", _ => Record("clearNotifications", null));
            DesktopJavaBridge.Register(name, "setPushNotificationState", a => Record("setPushNotificationState", () => NotificationState = Arg<bool>(a, 1)));
            DesktopJavaBridge.Register(name, "registerForGCM", a => Record("registerForGCM", () => Register(Text(a, 1), Text(a, 2), Text(a, 3))));
            DesktopJavaBridge.Register(name, "registerForADM", a => Record("registerForADM", () => Register(null, Text(a, 1), Text(a, 2))));
            DesktopJavaBridge.Register(name, "updateNotificationConfigData", a => Record("updateNotificationConfigData", () => NightConfig = Text(a, 1)));
            DesktopJavaBridge.Register(name, "getSavedPushPayloadData", _ => { Record("getSavedPushPayloadData", null); return TakeOpened(); });
            DesktopJavaBridge.Register(name, "isNotificationEnabled", _ => { Record("isNotificationEnabled", null); return NotificationState ?? false; });
            DesktopJavaBridge.Register(name, "getPushNotificationToken", _ => { Record("getPushNotificationToken", null); return token ?? ""; });
            pushClass = DesktopJavaBridge.FindClass(name);
        }
        if (!ReferenceEquals(DesktopJavaBridge.FindClass(KXPushNotification.CLASS_JAVA_KX_LOCAL_NOTIFICATION), localClass) || localClass is null)
        {
            var name = KXPushNotification.CLASS_JAVA_KX_LOCAL_NOTIFICATION;
            DesktopJavaBridge.Register(name, "scheduleLocalNotification", a => Record("scheduleLocalNotification", () => Schedule(Text(a, 1), Arg<long>(a, 2), Text(a, 3))));
            DesktopJavaBridge.Register(name, "cancelLocalNotification", a => Record("cancelLocalNotification", () => Cancel(Arg<int>(a, 1))));
            localClass = DesktopJavaBridge.FindClass(name);
        }
    }

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            pending.Clear();
            scheduledLog.Clear();
            cancelledLog.Clear();
            calls.Clear();
            opened.Clear();
        }
        pushClass = localClass = null;
        token = null;
        IsGameInBackground = false;
        NotificationState = null;
        NightConfig = null;
        Registration = null;
        RegistrationSucceeds = true;
    }

    static object? Record(string method, Action? effect)
    {
        lock (Gate) calls.Add(method);
        effect?.Invoke();
        return null;
    }

    static void Register(string? projectId, string? gameId, string? url)
    {
        Registration = (projectId, gameId, url);
        token = RegistrationSucceeds ? "desktop-" + Guid.NewGuid().ToString("N") : "";
        string id = token;
        // The plug-in answers by an engine message to the plug-in manager object, on a later frame.
        EngineHost.Post(() => GameObject.Find(PluginsManager.NAME_KX_PLUGINS_MANAGER)?.SendMessage(nameof(KXPushNotification.OnPushNotificationRegistration), id));
    }

    static string TakeOpened()
    {
        lock (Gate)
        {
            if (opened.Count == 0) return "";
            var json = "[" + string.Join(",", opened.Select(o => o.ToJsonString())) + "]";
            opened.Clear();
            return json;
        }
    }

    static void Schedule(string? json, long delayMs, string? image)
    {
        var record = string.IsNullOrEmpty(json) ? null : PushNotificationData.ParseJson("[" + json + "]")?.FirstOrDefault();
        if (record == null) return;
        var entry = new Scheduled(record.pnid, delayMs, record, image);
        int expected;
        lock (Gate)
        {
            scheduledLog.Add(entry);
            // The system keeps one notification per id: a new one replaces the old.
            pending[record.pnid] = (entry, ++generation);
            expected = generation;
        }
        KXEngineManager.StartRoutine(ShowWhenDue(record.pnid, expected, delayMs));
    }

    static void Cancel(int id)
    {
        lock (Gate)
        {
            cancelledLog.Add(id);
            pending.Remove(id);
        }
    }

    static IEnumerator ShowWhenDue(int id, int expected, long delayMs)
    {
        yield return new WaitRealSeconds((float)(delayMs / 1000.0));
        if (TakeDue(id, expected) is { } entry)
            DesktopNotices.Show(entry.Record.message ?? entry.Record.title ?? id.ToString(CultureInfo.InvariantCulture), NoticeSeconds);
    }

    static Scheduled? TakeDue(int id, int expected)
    {
        lock (Gate)
        {
            if (!pending.TryGetValue(id, out var p) || p.Generation != expected) return null;
            pending.Remove(id);
            return p.Entry;
        }
    }

    static string? Text(object?[] args, int index) => index < args.Length ? args[index] as string : null;

    static T? Arg<T>(object?[] args, int index) => index < args.Length && args[index] is T t ? t : default;
}
