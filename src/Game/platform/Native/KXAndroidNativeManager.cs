using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform.Native;

/// <summary>
/// The Java bridge over the desktop table of the maker's classes. Class handles are looked up once per class name
/// and kept for the process; a class that cannot be found is not cached, so a later call looks again.
/// </summary>
public sealed class KXAndroidNativeManager : AndroidNativeManager
{
    static KXAndroidNativeManager? _instance;
    static Dictionary<string, DesktopJavaClass>? nativeClassCache;

    public static KXAndroidNativeManager Initilize()
    {
        _instance ??= new KXAndroidNativeManager();
        SetInstance(_instance);
        return _instance;
    }

    internal static void ResetForTests()
    {
        _instance = null;
        nativeClassCache = null;
        SetInstance(null);
    }

    static DesktopJavaClass ClassHandle(string className)
    {
        nativeClassCache ??= new Dictionary<string, DesktopJavaClass>(StringComparer.Ordinal);
        if (!nativeClassCache.TryGetValue(className, out var handle))
        {
            handle = DesktopJavaBridge.FindClass(className) ?? throw new JavaBridgeException("java.lang.ClassNotFoundException: " + className);
            nativeClassCache[className] = handle;
        }
        return handle;
    }

    public override void CallStaticMethod(string className, string methodName, params object?[] parameters)
    {
        try { ClassHandle(className).Invoke(methodName, parameters); }
        catch (Exception e) { EngineLog.Error("KXAndroidNativeManager.CallStaticMethod->>" + className + "." + methodName + "->>" + e.Message); }
    }

    public override ReturnType? CallStaticMethod<ReturnType>(string className, string methodName, params object?[] parameters) where ReturnType : default
    {
        try { return CallMethod<ReturnType>(className, methodName, parameters); }
        catch (Exception e)
        {
            EngineLog.Error("KXAndroidNativeManager.CallStaticMethod->>" + className + "." + methodName + "->>" + e.Message);
            return default;
        }
    }

    public override ReturnType? CallMethod<ReturnType>(string className, string methodName, params object?[] parameters) where ReturnType : default
    {
        var result = ClassHandle(className).Invoke(methodName, parameters);
        return result switch
        {
            null => default,
            ReturnType typed => typed,
            _ => throw new JavaBridgeException("cannot convert the answer of " + className + "." + methodName + " (" + result.GetType().Name + ") to " + typeof(ReturnType).Name),
        };
    }

    public override JavaObject? GetAndroidJavaObjectStatic(string className, string variableName)
    {
        try { return ClassHandle(className).GetField(variableName) as JavaObject; }
        catch (Exception e)
        {
            Debug.Log(e.Message);
            return null;
        }
    }
}
