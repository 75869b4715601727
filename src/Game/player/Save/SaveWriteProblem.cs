using Qorvanguard.Engine;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// A save that could not be written is told to the player once, not once per frame: the writer (any thread) notes
/// the failure, the frame takes it for the player's notices (the menu's banner). A write that succeeds again ends
/// the run of failures, so a later one is told again.
/// </summary>
public static class SaveWriteProblem
{
    public const string TextKey = "k_SAVE_WRITE_FAILED";

    static readonly object gate = new();
    static string? pending;
    static bool told;

    public static void Report(string path, Exception e)
    {
        lock (gate)
        {
            if (told || pending is not null) return;
            pending = Path.GetDirectoryName(Path.GetFullPath(path)) ?? path;
            EngineLog.Error("The save cannot be written to " + path + ": " + e.Message);
        }
    }

    public static void Written()
    {
        lock (gate)
        {
            pending = null;
            told = false;
        }
    }

    /// <summary>The folder of a failure not yet told, once; null when there is none.</summary>
    public static string? Take()
    {
        lock (gate)
        {
            if (pending is not { } folder) return null;
            pending = null;
            told = true;
            return folder;
        }
    }

    internal static void ResetForTests()
    {
        lock (gate)
        {
            pending = null;
            told = false;
        }
    }
}
