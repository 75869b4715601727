using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Platform.Permissions;

/// <summary>
/// The game's side of the Android permission plug-in: starts its flows over the Java bridge and receives the
/// answers as text messages on the scene object "KXPermissionPluginObject". Each answer destroys that object, so
/// one flow is open at a time.
/// </summary>
public sealed class AndroidPermissionUtil : GameBehaviour
{
    public const string GAME_OBJECT_NAME = "KXPermissionPluginObject";
    public const string CLASS_PERMISSION_UTIL = "com.tovringames.plugins.utilities.PermissionUtil";
    const string CLASS_PERMISSION_MANAGER = "com.tovringames.plugins.permission.PermissionManager";
    const string CLASS_UTIL = "com.tovringames.plugins.utilities.Util";
    const string StartGameAnswer = "StartGameFromAndroid";

    public static string PERMISSION_WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";
    public static string PERMISSION_CAMERA = "android.permission.CAMERA";
    public static string PERMISSION_RECORD_AUDIO = "android.permission.RECORD_AUDIO";
    public static string PERMISSION_COARSE_LOCATION = "android.permission.ACCESS_COARSE_LOCATION";
    public static string PERMISSION_FINE_LOCATION = "android.permission.ACCESS_FINE_LOCATION";
    public const string PERMISSION_PUSH_NOTIFICATION = "android.permission.POST_NOTIFICATIONS";

    public static AndroidPermissionUtil? instance;
    /// <summary>Set by the caller before the all-required flow; kept after use.</summary>
    public static Action<bool>? onAllRequiredPermissionGrantedCallback;
    /// <summary>Set by each selective request, replacing the one before.</summary>
    public static SelectivePermissionRequestCompleteDelegate? selectivePermissionRequestCallback;
    public static Action<PermissionData?>? OnPermissionRequestCallback;
    /// <summary>A single-permission request with a rationale dialog is pending.</summary>
    public static bool usedOldMethod;

    internal static void ResetForTests()
    {
        instance = null;
        onAllRequiredPermissionGrantedCallback = null;
        selectivePermissionRequestCallback = null;
        OnPermissionRequestCallback = null;
        usedOldMethod = false;
    }

    static JavaObject? Context => AndroidNativeManager.GetContextForAndroid();

    static bool InstanceAlive => instance is not null && instance && instance.GameObject;

    protected override void Awake()
    {
        KeepAcrossScenes(this);
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void Initialize()
    {
        if (InstanceAlive) return;
        new GameObject(GAME_OBJECT_NAME).AddComponent<AndroidPermissionUtil>();
    }

    // --- flows ---

    public static void AskAndroidPermissionsOnStart()
    {
        if (IsAllRequiredPermissionsGranted() && onAllRequiredPermissionGrantedCallback is not null)
        {
            onAllRequiredPermissionGrantedCallback(true);
            return;
        }
        Initialize();
        AndroidNativeManager.CallStatic(CLASS_PERMISSION_MANAGER, "askPermissions", Context);
    }

    public static void AskOnlyOptionalPermissions(List<string>? permissions)
    {
        string listText = "";
        if (permissions is { Count: > 0 })
        {
            var remaining = new List<string>(permissions);
            foreach (var p in permissions)
            {
                if (IsPermissionGranted(p) || !CanAskForPermission(p))
                {
                    remaining.Remove(p);
                    EngineLog.Info("Removing: " + p);
                }
            }
            if (remaining.Count == 0)
            {
                Debug.Log("AndroidPermissionUtil.AskOnlyOptionalPermissions()->>Already Asked Once");
                onAllRequiredPermissionGrantedCallback?.Invoke(true);
                return;
            }
            listText = JsonSerializer.Serialize(remaining);
        }
        object?[] args = [Context, listText, true];
        Initialize();
        AndroidNativeManager.CallStatic(CLASS_PERMISSION_MANAGER, "askOnlyOptionalPermissions", args);
    }

    public static void RequestSelectiveAndroidPermission(string educationalMsg, string appSettingDialogMsg, string permissionName,
        SelectivePermissionRequestCompleteDelegate? callback)
    {
        Initialize();
        selectivePermissionRequestCallback = callback;
        AndroidNativeManager.CallStatic(CLASS_PERMISSION_MANAGER, "askSelectivePermission",
            Context, GAME_OBJECT_NAME, nameof(OnSelectivePermissionRequestCallback), educationalMsg, appSettingDialogMsg, permissionName);
    }

    // --- answers (engine messages from the Java side) ---

    public void OnAllRequiredPermissionGrantedCallback(string message)
    {
        if (closed) return;
        Debug.Log("AndroidPermissionUtil.OnAllRequiredPermissionGrantedCallback()->>Called");
        if (onAllRequiredPermissionGrantedCallback is not null)
            onAllRequiredPermissionGrantedCallback(string.Equals(message, StartGameAnswer, StringComparison.Ordinal));
        else
            Debug.Log("PluginsManager.OnAllRequiredPermissionGrantedCallback()->>callback is null");
        CloseReceiver();
    }

    public void OnSelectivePermissionRequestCallback(string message)
    {
        if (closed) return;
        Debug.Log("AndroidPermissionUtil.OnSelectivePermissionRequestCallback()->>Called, ReceivedNativeJson: " +
                  (string.IsNullOrEmpty(message) ? "Null" : message));
        var answer = PermissionData.ParseArray(message);
        if (selectivePermissionRequestCallback is not null) selectivePermissionRequestCallback(answer);
        else Debug.Log("PluginsManager.OnAllRequiredPermissionGrantedCallback()->>callback is null");
        CloseReceiver();
    }

    // The object goes at the end of the frame; an answer that reaches it before then finds no receiver.
    bool closed;

    void CloseReceiver()
    {
        closed = true;
        Destroy(GameObject);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void InvokePermissioRequestCallback(string json)
    {
        var record = ParsePermissionData(json);
        Debug.Log("PermissionData: " + record);
        if (usedOldMethod)
        {
            if (record is not null && record.CanShowRationalDialog && record.Permission is { } p && IsPermissionGranted(p)) return;
            usedOldMethod = false;
        }
        OnPermissionRequestCallback?.Invoke(record);
    }

    public static PermissionData? ParsePermissionData(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        return new PermissionData(PermissionData.ParseObject(json) ?? new Dictionary<string, object?>());
    }

    // --- checks ---

    public static bool IsAllRequiredPermissionsGranted() =>
        AndroidNativeManager.CallStatic<bool>(CLASS_PERMISSION_MANAGER, "isAllRequiredPermissionsGranted", Context);

    public static bool IsPermissionGranted(string permission) =>
        AndroidNativeManager.CallStatic<bool>(CLASS_UTIL, "isPermissionGranted", Context, permission);

    public static bool CanAskForPermission(string permission) =>
        AndroidNativeManager.CallStatic<bool>(CLASS_PERMISSION_UTIL, "canAskForPermission", Context, permission);

    public static bool CanAskPermissionRational(string permission) =>
        AndroidNativeManager.CallStatic<bool>(CLASS_PERMISSION_UTIL, "canAskPermissionRational", Context, permission);

    public static bool IsPermissionExistInManifest(string permissionName) =>
        !App.IsEditor && AndroidNativeManager.CallStatic<bool>(CLASS_PERMISSION_MANAGER, "isPermissionExistInManifest", Context, permissionName);

    public static bool CanAskPermissionFromUser(string permissionName) =>
        App.IsEditor || AndroidNativeManager.CallStatic<bool>(CLASS_PERMISSION_MANAGER, "canAskPermission", Context, permissionName);

    public static bool IsLocationPermissionGranted() =>
        IsPermissionExistInManifest(PERMISSION_FINE_LOCATION) && IsPermissionGranted(PERMISSION_FINE_LOCATION);

    public static bool CanAskLocationPermissionFromUser() =>
        IsPermissionExistInManifest(PERMISSION_FINE_LOCATION) && CanAskPermissionFromUser(PERMISSION_FINE_LOCATION);

    public static bool IsAllPermissionsGranted(string[] permissions)
    {
        foreach (var p in permissions) if (!IsPermissionGranted(p)) return false;
        return true;
    }

    public static bool IsAnyPermissionsGranted(string[] permissions)
    {
        foreach (var p in permissions) if (IsPermissionGranted(p)) return true;
        return false;
    }

    public static void RequestPermissionForAndroid(string permission, string rationalMsg, string positiveBtnTxt, string negativeBtnTxt, string neutralBtnTxt)
    {
        usedOldMethod = true;
        AndroidNativeManager.CallStatic(CLASS_UTIL, "requestForPermission", Context, permission, rationalMsg, positiveBtnTxt, negativeBtnTxt, neutralBtnTxt);
    }

    public static void RequestPermissionForAndroid(string permission) =>
        AndroidNativeManager.CallStatic(CLASS_PERMISSION_UTIL, "askForPermission", Context, permission);

    public static void SetInfoForPermissionCallback(string objectName, string methodName) =>
        AndroidNativeManager.CallStatic(CLASS_UTIL, "setInfoForPermissionCallback", objectName, methodName);

    public static void CancelOpenedDialog() => AndroidNativeManager.CallStatic(CLASS_UTIL, "cancelPermissionDialog");

    public static void OpenAppSettings() => AndroidNativeManager.CallStatic(CLASS_UTIL, "openAppSettings", Context);
}
