using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>The line every events hub writes, with debug output on, before it raises by name.</summary>
internal static class EventLog
{
    public static void Raising(string? name)
    {
        if (Backend.NBManager.debug_output) EngineLog.Info("RaiseEvent: raising " + name);
    }
}
