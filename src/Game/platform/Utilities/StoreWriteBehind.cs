using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// Where the object stores' files are written: at once by default, or, once the game turns it on, by the one
/// background writer, which writes each file's latest bytes given (atomically and flushed, as at once), so a store saved on
/// the frame thread does not wait for the disk; the start-up saves the preferences a dozen times, tens of
/// milliseconds each. A read of a file with a write waiting or under way reads those bytes; a deletion and the
/// quit wait for the writers first.
/// </summary>
public static class StoreWriteBehind
{
    static readonly LatestWriteQueue<byte[]> Queue = new("store writer", static (full, bytes) =>
    {
        try { AtomicFile.Write(full, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Warning("The store " + full + " could not be written: " + e.Message);
        }
    });

    /// <summary>Whether writes go to the writer thread; off in tests, which read the files a save wrote.</summary>
    public static bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (value) BackgroundWork.PrepareWriter();
        }
    }

    static volatile bool enabled;

    public static void Write(string path, byte[] bytes)
    {
        if (!Enabled)
        {
            AtomicFile.Write(path, bytes);
            return;
        }
        Queue.Enqueue(Path.GetFullPath(path), bytes);
    }

    /// <summary>Keeps the writers from writing until disposed (for tests).</summary>
    internal static IDisposable HoldForTests() => Queue.Hold();

    /// <summary>The bytes a write of the file is waiting with or writing now; null when none is.</summary>
    public static byte[]? Pending(string path) => Queue.TryGetPending(Path.GetFullPath(path), out var bytes) ? bytes : null;

    /// <summary>Waits until no write waits or runs, or the bound has passed; false when some still do.</summary>
    public static bool Flush(TimeSpan bound) => Queue.Flush(bound);
}
