/*
 * Publishes device registration, notification post and poll results through typed static events
 * raised by name. RaiseEvent logs the name and lets a switch cast the arguments and call the
 * subscribers. Failures carry an exception and a tag, while registration, unregistration and post
 * successes carry the tag alone.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the push-device registration, notification posts and polls.</summary>
public static class Notifications
{
    public static event Action<string?>? OnDeviceRegistrationSucceeded;
    public static event Action<NBException, string?>? OnDeviceRegistrationFailed;
    public static event Action<string?>? OnDeviceUnregistrationSucceeded;
    public static event Action<NBException, string?>? OnDeviceUnregistrationFailed;
    public static event Action<List<NBNotificationMessage>, string?>? OnNotificationMsgsReceived;
    public static event Action<NBException, string?>? OnNotificationReqFailed;
    public static event Action<string?>? OnPostNotificationSuccess;
    public static event Action<NBException, string?>? OnPostNotificationFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            // The tag is at index 0 because nothing precedes it. A bare null literal as the only
            // argument would be taken as the array itself and make args[0] throw once someone
            // subscribes; a null held in a string variable is wrapped and arrives as a null tag.
            case "OnDeviceRegistrationSucceeded": OnDeviceRegistrationSucceeded?.Invoke((string?)args[0]); break;
            case "OnDeviceRegistrationFailed": OnDeviceRegistrationFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnDeviceUnregistrationSucceeded": OnDeviceUnregistrationSucceeded?.Invoke((string?)args[0]); break;
            case "OnDeviceUnregistrationFailed": OnDeviceUnregistrationFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnNotificationMsgsReceived": OnNotificationMsgsReceived?.Invoke((List<NBNotificationMessage>)args[0]!, (string?)args[1]); break;
            case "OnNotificationReqFailed": OnNotificationReqFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnPostNotificationSuccess": OnPostNotificationSuccess?.Invoke((string?)args[0]); break;
            case "OnPostNotificationFailed": OnPostNotificationFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
