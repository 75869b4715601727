/*
 * Runs one permission question at a time and holds the last accepted location, all in static state
 * behind a single scene object. AskForLocationPermissionAndService stores the caller's callback;
 * on Android the request then goes to AndroidPermissionUtil, whose answer passes through
 * AfterPermission to CallGameCallback. The native callbacks and a resume of the app can also end
 * in CallGameCallback, which hands over the callback once and forgets it. Locations take a
 * separate path: GetUserLocation returns the stored one, and Accept alone decides whether a new
 * one replaces it.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Permissions;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Platform.Location;

/// <summary>
/// The plug-in layer's location service. On Android only the permission request and the start of updates are
/// live; the platform sides answer every other question with fixed values (service off, no permission, no location).
/// </summary>
public sealed class KXLocationManager : GameBehaviour
{
    public const string OBJECT_NAME = "KXLocationManager";
    /// <summary>
    /// DesktopJavaBridge lists this same name as a class that accepts any method, so on its table
    /// "startLocationUpdates" finds a class; a change here needs the same change there.
    /// </summary>
    public const string ANDROID_CLASS = "com.tovringames.plugins.location.KXFuseLocationService";

    public static KXLocationManager? instance;
    public static KXLocation lastKnownLocation = new();

    // The permission flow's state.
    static Action<bool, bool>? callbackToGame;
    static LocationPopupParams popupParams;
    /// <summary>
    /// Set when the permission is there but the service is off. While it is set, a resume on
    /// Android answers the waiting game.
    /// </summary>
    static bool isLocationServiceAsked;

    static bool OnAndroid => DeviceInfoManager.GetPlatform() is Plateform.Android or Plateform.Amazon;
    static bool OnIOS => DeviceInfoManager.GetPlatform() == Plateform.IOS;

    internal static bool IsLocationServiceAsked => isLocationServiceAsked;

    internal static void ResetForTests()
    {
        instance = null;
        lastKnownLocation = new KXLocation();
        callbackToGame = null;
        popupParams = default;
        isLocationServiceAsked = false;
    }

    protected override void Awake() => KeepAcrossScenes(GameObject);

    public static void CreateSceneObject()
    {
        // The second test uses the object's own conversion to bool, so a reference that is not
        // null but converts to false is replaced by a new scene object.
        if (instance is not null && instance) return;
        instance = new GameObject(OBJECT_NAME).AddComponent<KXLocationManager>();
    }

    /// <summary>The platform sides have nothing to set up.</summary>
    public static void Initialize() => CreateSceneObject();

    /// <summary>
    /// Returns the shared object itself, not a copy: a caller that writes to its fields changes
    /// what later callers read. Before any location is accepted it is a new KXLocation with 0 for
    /// both coordinates, not null.
    /// </summary>
    public static KXLocation GetUserLocation()
    {
        Initialize();
        // Neither platform side knows a location; only a delivered text would be read.
        string text = "";
        if (!string.IsNullOrEmpty(text))
        {
            Debug.Log("KXLocationManager.GetUserLocation()->>Location Received from Native: " + text);
            Accept(KXJsonHelper.Deserialize<KXLocation>(text));
        }
        return lastKnownLocation;
    }

    /// <summary>A location counts only with a latitude or a longitude above 0; otherwise the previous one stays.</summary>
    internal static void Accept(KXLocation? location)
    {
        // One positive coordinate is enough: latitude -33.9 with longitude 151.2 is taken because
        // of the longitude, while 0 and 0 leaves the stored location alone.
        if (location != null && (location.latitude > 0 || location.longitude > 0)) lastKnownLocation = location;
    }

    public static bool IsLocationPermissionGranted()
    {
        if (App.IsEditor) return true;
        return !(OnAndroid || OnIOS);
    }

    public static bool IsLocationServiceEnabled()
    {
        if (App.IsEditor) return true;
        return !(OnAndroid || OnIOS);
    }

    public static void AskForLocationPermissionAndService(LocationPopupParams texts, Action<bool, bool>? callback)
    {
        Initialize();
        popupParams = texts;
        // There is one slot, so a second question asked before the first is answered replaces its
        // callback.
        callbackToGame = callback;
        if (App.IsEditor)
        {
            CallGameCallback();
            return;
        }
        if (OnAndroid) RequestLocationPermissionForAndroid(texts.permissionDisabledMsg, texts.permissionDisabledMsg, AfterPermission);
        // iOS: the service dialog is the iOS side's and answers nothing here; other platforms: the callback stays stored.
    }

    static void AfterPermission(bool _)
    {
        // The answer parameter is not used; both states are asked afresh. On Android outside the
        // editor both are false, so the second test holds and the game is told (false, false) at
        // once.
        if (IsLocationServiceEnabled() || !IsLocationPermissionGranted())
        {
            CallGameCallback();
            return;
        }
        isLocationServiceAsked = true;
    }

    public static void RequestLocationPermissionForAndroid(string educationalMsg, string appSettingDialogMsg, Action<bool>? callback)
    {
        var permissionName = AndroidPermissionUtil.PERMISSION_FINE_LOCATION;
        if (string.IsNullOrEmpty(permissionName))
            Debug.Log("RequestAndroidPermission()->>No Location permission is added in Manifest, Please Add permissions in Manifest");
        // The record only shows that this permission was part of the answer; the grant itself is
        // asked from IsPermissionGranted. A null or empty answer, or one without the fine location
        // permission, counts as not granted.
        AndroidPermissionUtil.RequestSelectiveAndroidPermission(educationalMsg, appSettingDialogMsg, permissionName, answers =>
        {
            bool granted = false;
            foreach (var record in answers ?? [])
            {
                Debug.Log("KXLocationManager.RequestLocationPermission_Callback()->>Permission: " + record.name);
                if (record.name == AndroidPermissionUtil.PERMISSION_FINE_LOCATION)
                {
                    granted = AndroidPermissionUtil.IsPermissionGranted(record.name);
                    break;
                }
            }
            Debug.Log("KXLocationManager.AskForLocationPermission()->>Is location permission granted" + (granted ? "True" : "False"));
            // CallStatic catches a failing bridge call and logs it, so the callback below still
            // runs when the updates cannot start.
            if (granted) AndroidNativeManager.CallStatic(ANDROID_CLASS, "startLocationUpdates", AndroidNativeManager.GetContextForAndroid());
            callback?.Invoke(granted);
        });
    }

    static void CallGameCallback()
    {
        var callback = callbackToGame;
        // Cleared before the call, so that a callback which asks again keeps the new callback it
        // stores. A further native answer then finds null and only logs.
        callbackToGame = null;
        if (callback != null) callback(IsLocationServiceEnabled(), IsLocationPermissionGranted());
        else Debug.Log("KXLocationManager.CallGameCallback()->>Callback is null");
    }

    public void OnIOSLocationPermissionNativeCallback(string _)
    {
        if (App.Platform == RuntimePlatform.IPhone) CallGameCallback();
        else Debug.Log("KXLocationManager.OnIOSLocationPermissionNativeCallback()->>Unknown Platform: " + App.Platform);
    }

    public void OnLocationServiceNativeCallback(string _)
    {
        if (App.Platform == RuntimePlatform.Android)
        {
            // Cleared before answering, so the next resume does not try to answer the same
            // question again.
            isLocationServiceAsked = false;
            CallGameCallback();
        }
        else if (App.Platform == RuntimePlatform.IPhone) CallGameCallback();
        else Debug.Log("KXLocationManager.OnLocationServiceNativeCallback()->>Unknown Platform");
    }

    protected override void OnAppPause(bool paused)
    {
        var name = GetType().FullName ?? nameof(KXLocationManager);
        KXEngineMainThreadHelper.RaisePauseStart(name);
        if (!paused)
        {
            // Coming back to the app, for example from the settings, is taken as the end of the
            // service question.
            if (OnAndroid && isLocationServiceAsked) CallGameCallback();
            GetUserLocation();
        }
        KXEngineMainThreadHelper.RaisePauseEnd(name);
    }
}
