using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Platform.Shortcuts;

/// <summary>
/// The desktop counterpart of the launcher shortcuts: offered shortcuts are recorded, and the shortcut the app
/// was "started from" is the one given on the command line (--shortcut ID) through <see cref="SetLaunchShortcut"/>.
/// </summary>
public static class DesktopShortcuts
{
    public readonly record struct Offered(string Id, string Title, string SubTitle, string Image);

    static readonly object Gate = new();
    static readonly List<Offered> offered = [];
    static string? clickedId;

    /// <summary>Every shortcut offered, in order (an offer repeated is recorded again).</summary>
    public static IReadOnlyList<Offered> OfferedShortcuts { get { lock (Gate) return offered.ToArray(); } }

    /// <summary>The stored id of the shortcut that started the app, or none.</summary>
    public static string? LaunchShortcut { get { lock (Gate) return clickedId; } }

    /// <summary>The start-up's entry for --shortcut ID: the app counts as started from that shortcut.</summary>
    public static void SetLaunchShortcut(string? id)
    {
        lock (Gate) clickedId = string.IsNullOrEmpty(id) ? null : id;
    }

    /// <summary>Adds the shortcut class to the desktop table when it is not there yet.</summary>
    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (DesktopJavaBridge.FindClass(KXNativeShortcutIconUtil.ANDROID_CLASS) != null) return;
            DesktopJavaBridge.Register(KXNativeShortcutIconUtil.ANDROID_CLASS, "setDynamicShortcut", a =>
            {
                lock (Gate) offered.Add(new Offered(Text(a, 1), Text(a, 2), Text(a, 3), Text(a, 4)));
                return null;
            });
            DesktopJavaBridge.Register(KXNativeShortcutIconUtil.ANDROID_CLASS, "getClickedShortIconId", _ => LaunchShortcut);
            DesktopJavaBridge.Register(KXNativeShortcutIconUtil.ANDROID_CLASS, "resetClickedShortIconValueInPref", _ => { SetLaunchShortcut(null); return null; });
        }
    }

    static string Text(object?[] args, int index) => index < args.Length ? args[index] as string ?? "" : "";

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            offered.Clear();
            clickedId = null;
        }
    }
}
