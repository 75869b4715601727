using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Preferences;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Push;

/// <summary>
/// The push component the plug-in manager's start-up needs: the foreground flag, the component on the manager's
/// object and the registration call. The notifications themselves come with the live-operations push work.
/// </summary>
public sealed class KXPushNotification : GameBehaviour
{
    public const string CLASS_NAME = "com.tovringames.plugins.pushnotification.KXPushNotification";
    const string NotificationStateKey = "kx_notification_stat";

    /// <summary>Tells the Android push plug-in whether the game is in the background; errors are logged and ignored.</summary>
    public static void SetIsGameInBackground(bool isInBackground)
    {
        try
        {
            // The desktop table of the maker's classes has no push plug-in; accepting the flag is all it needs.
            DesktopJavaBridge.Register(CLASS_NAME, "setIsGameInBackground", _ => null);
            AndroidNativeManager.CallStatic(CLASS_NAME, "setIsGameInBackground", AndroidNativeManager.GetContextForAndroid(), isInBackground);
        }
        catch (Exception e) { Debug.Log(e.Message); }
    }

    public static void AddScriptWithPluginManager()
    {
        var manager = KXPluginsManager.Instance;
        if (manager is null)
        {
            Debug.Log("KXPluginManager is not setup properly");
            return;
        }
        if (manager.GetComponent<KXPushNotification>() is not null) return;
        Debug.Log("Adding KXPushNotification script to KXPluginManager");
        manager.GameObject.AddComponent<KXPushNotification>();
    }

    public static void RegisterForPushNotification(string? gameId, string? url)
    {
        Debug.Log("Initialization of Push Notification");
        if (App.IsEditor) return;
        KXPlayerPref.SetInt(NotificationStateKey, 1);
        switch (DeviceInfoManager.GetPlatform())
        {
            case Plateform.None: Debug.Log("No Plateform Selected in KX Plugins Manager"); break;
            case Plateform.TVOS_IOS: Debug.Log("Not supported in this platform"); break;
            // The desktop has no push service: the registration is recorded and goes nowhere.
            default: Debug.Log("KXPushNotification->>RegisterForPushNotification->>gameId: " + gameId + ", url: " + url); break;
        }
    }
}
