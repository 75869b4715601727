namespace Qorvanguard.Game.Backend;

/// <summary>
/// The change id the next inventory change (or item update) built on this thread takes, for a change written down
/// before it leaves so that a later start can send it again under the same id; and the backend's answers to changes,
/// by id, for whoever keeps such a record.
/// </summary>
public static class InventoryChangeIds
{
    [ThreadStatic] static string? next;

    /// <summary>The next request built inside the scope carries this id; the scope's end drops an id no request took.</summary>
    public static Scope Next(string? id)
    {
        if (string.IsNullOrEmpty(id)) return new Scope(null);
        next = id;
        return new Scope(id);
    }

    /// <summary>Whether the id was taken by a request.</summary>
    public sealed class Scope(string? id) : IDisposable
    {
        public bool Taken => id != null && next != id;

        public void Dispose()
        {
            if (id != null && next == id) next = null;
        }
    }

    /// <summary>The id given for the request being built, else a fresh one.</summary>
    internal static string Take()
    {
        var id = next;
        next = null;
        return id ?? Guid.NewGuid().ToString(NBManager.GUID_FORMAT_STRING);
    }

    /// <summary>The id given for the request being built, if any.</summary>
    internal static string? TakeGiven()
    {
        var id = next;
        next = null;
        return id;
    }

    /// <summary>
    /// The backend answered an inventory change or item update (id, applied, error code, error text); a reply that
    /// did not read is no answer.
    /// </summary>
    public static event Action<string, bool, int, string?>? Answered;

    internal static void Raise(string? id, bool applied, int code, string? codeText)
    {
        if (!string.IsNullOrEmpty(id)) Answered?.Invoke(id, applied, code, codeText);
    }
}
