using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// A save that could not be written is told to the player once, not once per frame: the writer (any thread) notes
/// the failure, the frame shows it on the next screen that can (the menu's banner, the start-up's notices; a fight
/// waits for its end). A write that succeeds again ends the run of failures, so a later one is told again.
/// </summary>
public static class SaveWriteProblem
{
    const string TextKey = "k_SAVE_WRITE_FAILED";
    const float Seconds = 8f;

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

    /// <summary>Shows a noted failure once, where the player can see it; main thread.</summary>
    public static void ShowPending()
    {
        string? folder;
        lock (gate) folder = pending;
        if (folder is null) return;
        if (GameManager.State == GameManager.GameState.GAME) return;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get(TextKey), folder);
        if (DropDownNotification.Instance is not null) DropDownNotification.ShowMessage(text, "Info", TextKey, eNotificationType.Normal, null, UIManager.ToastSlide, Seconds, true);
        else DesktopNotices.Show(text, Seconds);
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
