using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Diagnostics;

/// <summary>
/// Where finished lines of the facade go: the stand-in of the maker's native print. Lines reach the engine log
/// (which the desktop host writes to stderr and the log file) and any listener, such as a test.
/// </summary>
public static class NativeLogSink
{
    public static event Action<string>? LinePrinted;

    public static void Print(string line)
    {
        EngineLog.Info(line);
        try { LinePrinted?.Invoke(line); }
        catch (Exception e) { EngineLog.Error("NativeLogSink listener failed: " + e.Message); }
    }
}
