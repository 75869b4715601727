using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// What the player must read about their own files (a save that cannot be written, a sign-in that was lost), told
/// once in the menu's banner: the start-up's screens and a fight wait for the menu. Any thread may tell; the frame
/// shows.
/// </summary>
public static class PlayerNotices
{
    const float Seconds = 10f;
    static readonly object gate = new();
    static readonly List<string> pending = [];

    /// <summary>The texts shown so far, for tests.</summary>
    public static readonly List<string> Shown = [];

    /// <summary>A text, or a key of the text table.</summary>
    public static void Tell(string text)
    {
        lock (gate) if (!pending.Contains(text)) pending.Add(text);
    }

    /// <summary>Shows what waits; main thread, once a frame.</summary>
    public static void ShowPending()
    {
        // The menu's banner is where a player looks; the start-up's screens and a fight wait for it.
        if (GameManager.State != GameManager.GameState.MENU) return;
        if (Player.Save.SaveWriteProblem.Take() is { } folder)
            Tell(string.Format(System.Globalization.CultureInfo.InvariantCulture, Liveops.LocalizedText.Get(Player.Save.SaveWriteProblem.TextKey), folder));
        lock (gate) if (pending.Count == 0) return;
        string[] texts;
        lock (gate)
        {
            texts = [.. pending];
            pending.Clear();
        }
        foreach (var told in texts)
        {
            // A key of the text table, told before the table was read, is looked up now.
            var text = PopUpBase.Shown(told);
            EngineLog.Warning("Told the player: " + text);
            DropDownNotification.ShowMessage(text, "Info", null, eNotificationType.Normal, null, UIManager.ToastSlide, Seconds, true);
            // A menu without its banner (a bare test scene) still has the desktop's notices.
            if (DropDownNotification.Instance is null) DesktopNotices.Show(text, Seconds);
            Shown.Add(text);
        }
    }

    internal static void ResetForTests()
    {
        lock (gate) pending.Clear();
        Shown.Clear();
    }
}
