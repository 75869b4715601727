using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend.Nimbrel.Internal.Modules.Notifications;

/// <summary>The notifications module behind <see cref="Backend.NBManager"/>'s calls: push registration and the poll loop.</summary>
public static class Manager
{
    static NBUser? _user;
    /// <summary>The running loop's number: a stop or a new loop ends the one before, so two loops never share one stop.</summary>
    static int loop;
    /// <summary>The last message id delivered, which the next poll acknowledges, so a reply lost on the way comes again.</summary>
    static long ack;

    public static void RegisterDeviceForPushNotifications(NBUser user, string os, string? device_id, string? TAG) =>
        new RegisterDeviceRequest(user, os, device_id, TAG).Execute();

    public static void UnregisterDeviceFromPushNotifications(NBUser user, string os, string? TAG) => new UnregisterDeviceRequest(user, os, TAG).Execute();

    /// <summary>Polls the user's box now and, unless one-time, again every poll interval; a single poll leaves a running loop running.</summary>
    public static void StartNotificationLoop(NBUser user, bool onetime, string? TAG)
    {
        if (Backend.NBManager.instance is not { IsDestroyed: false } m) return;
        if (!ReferenceEquals(_user, user) && _user?.id != user.id) ack = 0;
        _user = user;
        int mine = onetime ? loop : ++loop;
        m.StartRoutine(MainLoop(m, user, onetime, mine, TAG));
    }

    public static void StopNotificationLoop() => loop++;

    static IEnumerator MainLoop(Backend.NBManager m, NBUser user, bool onetime, int mine, string? TAG)
    {
        while (mine == loop)
        {
            if (Backend.NBManager.debug_output) EngineLog.Info("firing notification request..");
            new NotificationRequest(user, m.notification_msg_limit, ack, TAG).Execute();
            if (onetime) yield break;
            int interval = Math.Max(1, m.notification_poll_interval);
            if (Backend.NBManager.debug_output) EngineLog.Info("notification loop: sleeing for " + interval + " seconds");
            yield return new WaitSeconds(interval);
        }
    }

    internal static void Acknowledge(List<NBNotificationMessage> messages)
    {
        foreach (var msg in messages) ack = Math.Max(ack, msg.id);
    }

    internal static void Reset()
    {
        _user = null;
        loop = 0;
        ack = 0;
    }
}
