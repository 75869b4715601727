using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform.Native;

/// <summary>The iOS side of the native bridges: only the native persistent data folder.</summary>
public abstract class IOSNativeManager
{
    static IOSNativeManager? _instance;

    public abstract string GetPersistentDataPath();

    public static void SetInstance(IOSNativeManager? bridge) => _instance = bridge;

    public static string _GetPersistentDataPath()
    {
        try
        {
            return (_instance ?? throw new InvalidOperationException("IOSNativeManager: no bridge installed")).GetPersistentDataPath();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return "";
        }
    }
}
