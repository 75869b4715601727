using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Diagnostics;

/// <summary>Console lines of the backend client, the online layer and the developer tools; debug builds only.</summary>
public static class KX_ExternDeclarations
{
    public enum LogType { Normal = 0, Warning = 1, Error = 2, Max = 3 }

    public static void NativeLog(string? message, LogType type = LogType.Normal)
    {
        if (!App.IsDebugBuild) return;
        message ??= "";
        // The iOS console shows no colour tags, so the line goes through the facade there.
        if (App.Platform == RuntimePlatform.IPhone)
        {
            Debug.LogImportant(message);
            return;
        }
        switch (type)
        {
            case LogType.Warning: EngineLog.Warning(string.Format("<color=orange>{0}</color>", message)); break;
            case LogType.Error: EngineLog.Error(string.Format("<color=red>{0}</color>", message)); break;
            default: EngineLog.Info(string.Format("<color=lime>{0}</color>", message)); break;
        }
    }
}
