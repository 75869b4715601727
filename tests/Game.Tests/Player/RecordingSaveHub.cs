/*
 * Stands in for the save hub in tests: requests only raise counters, and reads come from sections
 * that a test fills in beforehand.
 */
using Qorvanguard.Game.Player;

namespace Qorvanguard.Game.Tests.Player;

/// <summary>Counts save requests by kind.</summary>
public sealed class RecordingSaveHub : ISaveHub
{
    public int Deferred, ForcedLocal;
    public Dictionary<string, IDictionary<string, object?>> Sections = [];

    public void Save(bool forcedLocal, bool forcedServer)
    {
        // The server flag is not recorded.
        if (forcedLocal) ForcedLocal++;
        else Deferred++;
    }

    public IDictionary<string, object?>? GetSavedData(string key) => Sections.TryGetValue(key, out var s) ? s : null;
}
