using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// Device and advertising ids identify a person across services: outside debug mode log lines show only their
/// last four characters.
/// </summary>
public static class DeviceIdMask
{
    const int Shown = 4;

    public static string? ForLog(string? id)
    {
        if (Debug.DebugLogEnabled || string.IsNullOrEmpty(id) || id == "null") return id;
        if (id.Length <= Shown) return new string('*', id.Length);
        return new string('*', id.Length - Shown) + id[^Shown..];
    }
}
