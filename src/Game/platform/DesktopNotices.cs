using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// The desktop's toasts: short notices that a screen draws until they expire (in real time). Main thread only.
/// </summary>
public static class DesktopNotices
{
    public readonly record struct Notice(string Text, double ExpiresAt);

    const int MaxNotices = 4;
    static readonly List<Notice> notices = new(MaxNotices + 1);

    /// <summary>The notices still showing, oldest first.</summary>
    public static IReadOnlyList<Notice> Active
    {
        get
        {
            double now = Time.RealtimeSinceStartupAsDouble;
            for (int i = notices.Count - 1; i >= 0; i--)
                if (notices[i].ExpiresAt <= now) notices.RemoveAt(i);
            return notices;
        }
    }

    public static void Show(string text, float seconds)
    {
        EngineLog.Info("Toast: " + text);
        notices.Add(new Notice(text, Time.RealtimeSinceStartupAsDouble + seconds));
        if (notices.Count > MaxNotices) notices.RemoveAt(0);
    }

    public static void Clear() => notices.Clear();
}
