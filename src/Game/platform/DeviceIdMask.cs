using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// Device and advertising ids and the push token identify a person across services: outside debug mode log lines
/// show only their last four characters. Ids registered here are masked wherever a line carries them (request
/// queries and bodies included).
/// </summary>
public static class DeviceIdMask
{
    const int Shown = 4;
    // Shorter values are not ids; replacing them would garble ordinary text.
    const int ShortestSecret = 8;

    static readonly object Gate = new();
    static string[] secrets = [];

    /// <summary>Masks this id or token in every later log line (outside debug mode).</summary>
    public static void Register(string? secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < ShortestSecret) return;
        lock (Gate)
        {
            if (Array.IndexOf(secrets, secret) >= 0) return;
            secrets = [.. secrets, secret];
        }
    }

    /// <summary>The line with every registered id masked; unchanged in debug mode.</summary>
    public static string Scrub(string line)
    {
        var known = secrets;
        if (known.Length == 0 || Debug.DebugLogEnabled) return line;
        foreach (var secret in known)
            if (line.Contains(secret, StringComparison.Ordinal)) line = line.Replace(secret, ForLog(secret), StringComparison.Ordinal);
        return line;
    }

    internal static void ResetForTests()
    {
        lock (Gate) secrets = [];
    }

    public static string? ForLog(string? id)
    {
        if (Debug.DebugLogEnabled || string.IsNullOrEmpty(id) || id == "null") return id;
        if (id.Length <= Shown) return new string('*', id.Length);
        return new string('*', id.Length - Shown) + id[^Shown..];
    }
}
