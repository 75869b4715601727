/*
 * Answers calls made by class and method name from a table of DesktopJavaClass objects, which
 * BuildDefault fills and Register extends. Plain questions return their value directly. Permission
 * requests return null at once, and their answer follows as a text message that AnswerNextFrame
 * posts to a named scene object. For a single permission that receiver must first be named through
 * "setInfoForPermissionCallback". The table is guarded by Gate, and the cached device id by a lock
 * of its own.
 */
using System.Text;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Native;

/// <summary>
/// The desktop stand-in for the maker's Android classes: class and static method by name, answered with desktop
/// behaviour. Device facts come from a GUID kept in the data folder, folders from the configured roots, toasts
/// become on-screen notices, every permission is granted and flows answer on the next frame through the named
/// scene object, as the Java side would. An unknown class or method is a failed call (the bridge logs it).
/// </summary>
public static class DesktopJavaBridge
{
    public const string CLASS_DEVICE_UTILITY = "com.tovringames.plugins.utilities.DeviceUtility";
    public const string CLASS_PERMISSION_UTIL = "com.tovringames.plugins.utilities.PermissionUtil";
    public const string CLASS_PERMISSION_MANAGER = "com.tovringames.plugins.permission.PermissionManager";
    public const string ZERO_ADVERTISER_ID = "00000000-0000-0000-0000-000000000000";
    const string DeviceIdFile = "desktop_device_id.txt";
    const string ExternalStorageFolderName = "external_storage";
    const int PermissionGranted = 0;

    static readonly object Gate = new();
    static Dictionary<string, DesktopJavaClass> classes = BuildDefault();
    /// <summary>
    /// The receiver of single-permission answers, written by "setInfoForPermissionCallback". While
    /// either is null or empty, AnswerNextFrame drops the answer.
    /// </summary>
    static string? singlePermissionObject, singlePermissionMethod;

    /// <summary>The folder that stands in for the device's shared external storage.</summary>
    public static string ExternalStorageFolder => Path.Combine(App.DataRoot, ExternalStorageFolderName);

    /// <summary>
    /// Names are matched exactly, including case; null means that the class is not in the table.
    /// </summary>
    public static DesktopJavaClass? FindClass(string className)
    {
        lock (Gate) return classes.TryGetValue(className, out var c) ? c : null;
    }

    /// <summary>Adds or replaces a desktop method, for classes later subsystems call.</summary>
    public static void Register(string className, string methodName, Func<object?[], object?> body)
    {
        // Lookup and insertion share one lock, so two callers registering methods for the same new
        // class cannot each create it and lose the other's method.
        lock (Gate)
        {
            if (!classes.TryGetValue(className, out var c)) classes[className] = c = new DesktopJavaClass(className);
            c.Method(methodName, body);
        }
    }

    internal static void ResetForTests()
    {
        // Building the table anew also drops whatever Register added.
        lock (Gate) classes = BuildDefault();
        singlePermissionObject = singlePermissionMethod = null;
        lock (DeviceIdGate) deviceId = null;
    }

    static Dictionary<string, DesktopJavaClass> BuildDefault()
    {
        // The bodies are lambdas so that folders and the device id are read at each call. During
        // static initialisation this method runs before DeviceIdGate, declared further down, has
        // its value, so calling DeviceGuid directly here would fail on a null lock. Argument 0 is
        // normally the Android context, which is why most bodies start reading at 1;
        // "setInfoForPermissionCallback" is read from 0.
        var list = new[]
        {
            new DesktopJavaClass(AndroidNativeManager.CLASS_ENGINE_PLAYER)
                .Field("currentActivity", new JavaObject("android.app.Activity")),
            new DesktopJavaClass(CLASS_DEVICE_UTILITY)
                .Method("getAndroidId", _ => DeviceGuid())
                .Method("getVendorId", _ => DeviceGuid())
                .Method("getDeviceModel", _ => "Desktop-" + OsName())
                .Method("getBuildVersion", _ => typeof(DesktopJavaBridge).Assembly.GetName().Version?.ToString() ?? "0.0.0.0")
                .Method("getBundleIdentifier", _ => App.Identifier)
                .Method("getAdvertiserId", _ => ZERO_ADVERTISER_ID),
            new DesktopJavaClass(AndroidNativeManager.CLASS_UTIL)
                .Method("getAppDataDir", _ => App.ApplicationDataFolder)
                .Method("getExternalStoragePath", _ => ExternalStorageFolder)
                .Method("isAppInPinnedMode", _ => false)
                .Method("showToast", a => { DesktopNotices.Show(Text(a, 1) ?? "", Arg<int>(a, 2) == 1 ? 3.5f : 2f); return null; })
                .Method("readFileBytesFromAssetFolder", a => ReadAsset(Text(a, 1)))
                .Method("isFileExistsInAssetFolder", a => AssetExists(Text(a, 1), Text(a, 2)))
                .Method("readFileFromExternalStorage", a => ReadExternal(Text(a, 1)))
                .Method("isPermissionGranted", _ => true)
                .Method("requestForPermission", a => { AnswerSinglePermission(Text(a, 1)); return null; })
                .Method("setInfoForPermissionCallback", a => { singlePermissionObject = Text(a, 0); singlePermissionMethod = Text(a, 1); return null; })
                .Method("cancelPermissionDialog", _ => null)
                .Method("openAppSettings", _ => null),
            new DesktopJavaClass(CLASS_PERMISSION_UTIL)
                .Method("canAskForPermission", _ => true)
                .Method("canAskPermissionRational", _ => false)
                .Method("askForPermission", a => { AnswerSinglePermission(Text(a, 1)); return null; }),
            new DesktopJavaClass(CLASS_PERMISSION_MANAGER)
                .Method("isAllRequiredPermissionsGranted", _ => true)
                .Method("isPermissionExistInManifest", _ => true)
                .Method("canAskPermission", _ => true)
                .Method("askPermissions", _ => AllRequiredAnswer())
                .Method("askOnlyOptionalPermissions", _ => AllRequiredAnswer())
                .Method("askSelectivePermission", a => SelectiveAnswer(Text(a, 1), Text(a, 2), Text(a, 5))),
            // Immersive mode, location and the background image have no desktop counterpart.
            new DesktopJavaClass("com.tovringames.immersiveui.ImmersiveMainActivity") { AcceptsAnyMethod = true },
            new DesktopJavaClass("com.tovringames.plugins.location.KXFuseLocationService") { AcceptsAnyMethod = true },
            new DesktopJavaClass("com.tovringames.plugins.bgimageengine.EngineBGImageManager") { AcceptsAnyMethod = true },
        };
        // A class name listed twice would throw here, and at first use that would make the whole
        // type unusable.
        return list.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// A missing argument or one of another type gives null instead of an exception, so each body
    /// has to cope with null.
    /// </summary>
    static string? Text(object?[] args, int index) => index < args.Length ? args[index] as string : null;

    /// <summary>
    /// The type must match exactly: a boxed long asked for as int gives 0, which for a toast means
    /// the 2 second duration.
    /// </summary>
    static T? Arg<T>(object?[] args, int index) => index < args.Length && args[index] is T t ? t : default;

    static string OsName() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "MacOS" : OperatingSystem.IsLinux() ? "Linux" : "Unknown";

    // The id once read or made, with its file: every device-fact call asks for it, and a new one goes to the
    // background writer (its flushed write took 50 ms of a first start's first frame).
    static readonly object DeviceIdGate = new();
    /// <summary>
    /// The file path is kept with the id, so a changed data folder leads to a new lookup instead of
    /// the old folder's id.
    /// </summary>
    static (string File, string Id)? deviceId;

    /// <summary>One GUID per data folder, made on first use: the desktop's device and vendor id.</summary>
    static string DeviceGuid()
    {
        var file = Path.Combine(App.ApplicationDataFolder, DeviceIdFile);
        // Held across reading and creating, so that two first callers cannot each make a different
        // id.
        lock (DeviceIdGate)
        {
            if (deviceId is { } known && known.File == file) return known.Id;
            var id = StoredDeviceGuid(file);
            if (id is null)
            {
                // The same upper-case, hyphenated form that StoredDeviceGuid returns, so the text
                // is identical before and after a restart.
                id = Guid.NewGuid().ToString("D").ToUpperInvariant();
                try { StoreWriteBehind.Write(file, Encoding.ASCII.GetBytes(id)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Warning("DesktopJavaBridge: cannot keep the device id: " + e.Message);
                }
            }
            // Kept even when the write above threw: the id then stays the same for this run,
            // though the next start may make another.
            deviceId = (file, id);
            return id;
        }
    }

    static string? StoredDeviceGuid(string file)
    {
        try
        {
            // A write still waiting in the background is newer than the disk, so it is looked at
            // first; otherwise a fresh id could be missed and replaced.
            var text = StoreWriteBehind.Pending(file) is { } waiting ? Encoding.ASCII.GetString(waiting) : File.Exists(file) ? File.ReadAllText(file) : null;
            // Surrounding blanks are allowed, but text that is not a GUID counts as no id, and
            // DeviceGuid then makes a new one.
            return text is not null && Guid.TryParse(text.Trim(), out var stored) ? stored.ToString("D").ToUpperInvariant() : null;
        }
        catch (IOException e)
        {
            EngineLog.Warning("DesktopJavaBridge: cannot read the device id: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Brings a path to forward slashes without a leading one: "\levels\a.txt" becomes
    /// "levels/a.txt" below the assets folder. The callers treat null as a refused path.
    /// </summary>
    static string? AssetPath(string? relative) =>
        relative is null ? null : ResourcePaths.Combine(App.StreamingAssetsPath, relative.Replace('\\', '/').TrimStart('/'));

    static sbyte[]? ReadAsset(string? relative)
    {
        // A refused path is a failed call, while a file that does not exist is an ordinary null
        // answer.
        var path = AssetPath(relative) ?? throw new JavaBridgeException("java.lang.SecurityException: refused path " + relative);
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        // Signed like a Java byte array, because AndroidUtil asks for sbyte[]. The bits are copied
        // unchanged: 200 is -56 here and becomes 200 again on the other side.
        var signed = new sbyte[bytes.Length];
        Buffer.BlockCopy(bytes, 0, signed, 0, bytes.Length);
        return signed;
    }

    /// <summary>
    /// Unlike ReadAsset, a refused name or path simply answers false. The folder may end in a slash
    /// or not: "levels/" and "a.txt" give "levels/a.txt".
    /// </summary>
    static bool AssetExists(string? directory, string? fileName)
    {
        if (!ResourcePaths.IsSafeFileName(fileName)) return false;
        var relative = string.IsNullOrEmpty(directory) ? fileName! : directory.TrimEnd('/') + "/" + fileName;
        var path = AssetPath(relative);
        return path is not null && File.Exists(path);
    }

    /// <summary>
    /// The same split as in ReadAsset: a null or refused name throws, and a missing file gives
    /// null.
    /// </summary>
    static string? ReadExternal(string? fileName)
    {
        var path = fileName is null ? null : ResourcePaths.Combine(ExternalStorageFolder, fileName);
        if (path is null) throw new JavaBridgeException("java.lang.SecurityException: refused path " + fileName);
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    /// <summary>
    /// The null returned to the caller is no result; the outcome arrives later as the message, sent
    /// to this fixed object and method.
    /// </summary>
    static object? AllRequiredAnswer()
    {
        AnswerNextFrame("KXPermissionPluginObject", "OnAllRequiredPermissionGrantedCallback", "StartGameFromAndroid");
        return null;
    }

    static object? SelectiveAnswer(string? objectName, string? methodName, string? permission)
    {
        var record = new Dictionary<string, object?>
        {
            ["displayableName"] = DisplayName(permission),
            ["name"] = permission,
            ["hasAskedAlready"] = false,
            ["isRequired"] = false,
            ["canShowRationalDialog"] = false,
        };
        // Sent as a JSON array even though it holds one record, unlike the single object that
        // AnswerSinglePermission sends.
        AnswerNextFrame(objectName, methodName, JsonSerializer.Serialize(new[] { record }));
        return null;
    }

    static void AnswerSinglePermission(string? permission)
    {
        // The flags here are the texts "False", not JSON booleans as in SelectiveAnswer, while
        // grantResult is a number; the receiver has to parse the two answers differently.
        var record = new Dictionary<string, object?>
        {
            ["permission"] = permission,
            ["grantResult"] = PermissionGranted,
            ["isRationalAsked"] = "False",
            ["canShowRationalDialog"] = "False",
            ["isExitClicked"] = "False",
        };
        // The receiver's names are read now, so naming another receiver before the next frame does
        // not redirect this answer.
        AnswerNextFrame(singlePermissionObject, singlePermissionMethod, JsonSerializer.Serialize(record));
    }

    static string DisplayName(string? permission)
    {
        if (string.IsNullOrEmpty(permission)) return "";
        // "android.permission.CAMERA" is shown as "CAMERA"; a name without a dot is shown whole.
        int dot = permission.LastIndexOf('.');
        return dot >= 0 ? permission[(dot + 1)..] : permission;
    }

    /// <summary>The Java side answers by a text message to a named scene object, one frame later.</summary>
    static void AnswerNextFrame(string? objectName, string? methodName, string text)
    {
        if (string.IsNullOrEmpty(objectName) || string.IsNullOrEmpty(methodName)) return;
        // Posted rather than sent directly, so the asking code finishes before its answer comes
        // in. The receiver is looked up only when the message is delivered: an object created in
        // the meantime is found, and one that is gone is only logged.
        EngineHost.Post(() =>
        {
            var target = GameObject.Find(objectName);
            if (target is null) EngineLog.Info("DesktopJavaBridge: no receiver " + objectName + " for " + methodName);
            else target.SendMessage(methodName, text);
        });
    }
}
