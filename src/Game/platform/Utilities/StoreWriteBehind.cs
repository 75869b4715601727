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
    static readonly object Gate = new();
    // The latest bytes not yet taken by a writer, and the bytes each running writer is writing, by full path.
    static readonly Dictionary<string, byte[]> Waiting = new(StringComparer.Ordinal);
    static readonly Dictionary<string, byte[]> Writing = new(StringComparer.Ordinal);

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
        var full = Path.GetFullPath(path);
        lock (Gate)
        {
            Waiting[full] = bytes;
            // A running writer takes the newer bytes when its write ends.
            if (Writing.ContainsKey(full)) return;
            Writing[full] = [];
        }
        BackgroundWork.Queue("store writer", () => Drain(full));
    }

    static void Drain(string full)
    {
        while (true)
        {
            byte[] bytes;
            lock (Gate)
            {
                if (!Waiting.Remove(full, out bytes!))
                {
                    Writing.Remove(full);
                    Monitor.PulseAll(Gate);
                    return;
                }
                Writing[full] = bytes;
            }
            writersFree.Wait();
            try { AtomicFile.Write(full, bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineLog.Warning("The store " + full + " could not be written: " + e.Message);
            }
        }
    }

    // Open but while a test holds the writers, to see a write before it reaches the disk.
    static readonly ManualResetEventSlim writersFree = new(true);

    /// <summary>Keeps the writers from writing until disposed (for tests).</summary>
    internal static IDisposable HoldForTests()
    {
        writersFree.Reset();
        return new WritersHeld();
    }

    sealed class WritersHeld : IDisposable
    {
        public void Dispose() => writersFree.Set();
    }

    /// <summary>The bytes a write of the file is waiting with or writing now; null when none is.</summary>
    public static byte[]? Pending(string path)
    {
        var full = Path.GetFullPath(path);
        lock (Gate)
        {
            if (Waiting.TryGetValue(full, out var waiting)) return waiting;
            return Writing.TryGetValue(full, out var writing) && writing.Length > 0 ? writing : null;
        }
    }

    /// <summary>Waits until no write waits or runs, or the bound has passed; false when some still do.</summary>
    public static bool Flush(TimeSpan bound)
    {
        var deadline = DateTime.UtcNow + bound;
        lock (Gate)
        {
            while (Writing.Count > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }
}
