using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// A save that could not be written is told to the player once, not once per frame: the writer (any thread) notes
/// the failure, the frame hands it to the player's notices (the menu's banner). A write that succeeds again ends the
/// run of failures, so a later one is told again.
/// </summary>
public static class SaveWriteProblem
{
    const string TextKey = "k_SAVE_WRITE_FAILED";

    static readonly object gate = new();
    static string? pending;
    static bool told;

    /// <summary>The last failure's text as shown, for tests; null when none was shown.</summary>
    public static string? LastShown { get; private set; }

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

    /// <summary>Hands a noted failure to the player's notices once; main thread.</summary>
    public static void ShowPending()
    {
        string? folder;
        lock (gate) folder = pending;
        if (folder is null || GameManager.State != GameManager.GameState.MENU) return;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get(TextKey), folder);
        PlayerNotices.Tell(text);
        LastShown = text;
        lock (gate)
        {
            pending = null;
            told = true;
        }
    }

    internal static void ResetForTests()
    {
        lock (gate)
        {
            pending = null;
            told = false;
            LastShown = null;
        }
    }
}
