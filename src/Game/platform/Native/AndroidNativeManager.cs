using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Native;

/// <summary>
/// Calls static methods of the maker's Android classes by class and method name. The static forms catch what the
/// installed bridge lets through (chiefly a call made before any bridge is installed) and give the empty result.
/// </summary>
public abstract class AndroidNativeManager
{
    public const string CLASS_UTIL = "com.tovringames.plugins.utilities.Util";
    /// <summary>The engine's Android player class, whose static "currentActivity" is the context every call carries.</summary>
    public const string CLASS_ENGINE_PLAYER = "com.qorvanguard.engine.EnginePlayer";

    static AndroidNativeManager? _instance;

    public abstract void CallStaticMethod(string className, string methodName, params object?[] parameters);
    public abstract ReturnType? CallStaticMethod<ReturnType>(string className, string methodName, params object?[] parameters);
    /// <summary>Like the typed static call, but failures reach the caller.</summary>
    public abstract ReturnType? CallMethod<ReturnType>(string className, string methodName, params object?[] parameters);
    public abstract JavaObject? GetAndroidJavaObjectStatic(string className, string variableName);

    public static void SetInstance(AndroidNativeManager? bridge) => _instance = bridge;

    internal static AndroidNativeManager? Installed => _instance;

    static AndroidNativeManager Bridge => _instance ?? throw new InvalidOperationException("AndroidNativeManager: no bridge installed");

    public static void CallStatic(string className, string methodName, params object?[] parameters)
    {
        if (App.IsEditor) return;
        try { Bridge.CallStaticMethod(className, methodName, parameters); }
        catch (Exception e) { EngineLog.Error("AndroidNativeManager.CallStatic->>" + className + "." + methodName + "->>" + e.Message); }
    }

    public static ReturnType? CallStatic<ReturnType>(string className, string methodName, params object?[] parameters)
    {
        try { return Bridge.CallStaticMethod<ReturnType>(className, methodName, parameters); }
        catch (Exception e)
        {
            EngineLog.Error("AndroidNativeManager.CallStatic->>" + className + "." + methodName + "->>" + e.Message);
            return default;
        }
    }

    public static JavaObject? GetAndroidJavaObject_Static(string className, string variableName)
    {
        try { return Bridge.GetAndroidJavaObjectStatic(className, variableName); }
        catch (Exception e)
        {
            EngineLog.Error("AndroidNativeManager.GetAndroidJavaObject_Static->>" + className + "." + variableName + "->>" + e.Message);
            return null;
        }
    }

    public static JavaObject? GetContextForAndroid() => GetAndroidJavaObject_Static(CLASS_ENGINE_PLAYER, "currentActivity");

    public static string? GetAppDataDir()
    {
        try { return Bridge.CallStaticMethod<string>(CLASS_UTIL, "getAppDataDir", GetContextForAndroid()); }
        catch (Exception e)
        {
            EngineLog.Info("This Exception is not harmfull, Please Ignore");
            EngineLog.Error("AndroidNativeManager.GetAppDataDir->>" + e.Message);
            return "";
        }
    }

    public static string? GetExternalStoragePath()
    {
        try { return Bridge.CallStaticMethod<string>(CLASS_UTIL, "getExternalStoragePath", GetContextForAndroid()); }
        catch (Exception e)
        {
            EngineLog.Error("AndroidNativeManager.GetExternalStoragePath->>" + e.Message);
            return "";
        }
    }

    /// <summary>Failures reach the caller here, as on the device.</summary>
    public static bool IsAppInPinnedMode() => Bridge.CallMethod<bool>(CLASS_UTIL, "isAppInPinnedMode", GetContextForAndroid());
}
