using System.Diagnostics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// The desktop's address opener: https addresses go to the system browser, plain http only to this machine (the
/// stand-in's pages), anything else is refused. Addresses are logged without their query, which can carry
/// tokens. Tests replace <see cref="Launcher"/> (or the engine's opener) and never start a browser.
/// </summary>
public static class SystemUrlOpener
{
    /// <summary>Starts the browser for an accepted address.</summary>
    public static Action<string> Launcher { get; set; } = LaunchBrowser;

    /// <summary>Makes this the engine's opener (App.OpenUrl).</summary>
    public static void Install() => App.UrlOpener = Open;

    public static void Open(string url)
    {
        if (!IsAllowed(url))
        {
            EngineLog.Warning("OpenUrl refused: " + Redact(url));
            return;
        }
        EngineLog.Info("OpenUrl: " + Redact(url));
        try { Launcher(url); }
        catch (Exception e) { EngineLog.Warning("OpenUrl failed: " + e.Message); }
    }

    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>Scheme, host and path only.</summary>
    public static string Redact(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "(not an address)";
        var shown = uri.GetLeftPart(UriPartial.Path);
        return uri.Query.Length > 0 || uri.Fragment.Length > 0 ? shown + "?(redacted)" : shown;
    }

    internal static void ResetForTests() => Launcher = LaunchBrowser;

    static void LaunchBrowser(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            // One argument, never a shell line: the address cannot become a command.
            start.ArgumentList.Add(url);
        }
        using var process = Process.Start(start);
    }
}
