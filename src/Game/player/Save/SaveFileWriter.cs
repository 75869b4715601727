using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// The local save file's writes, at once or (where the game writes its files behind, see
/// <see cref="StoreWriteBehind.Enabled"/>) on the background writer: the frame hands over the text it made, the
/// writer enciphers it and writes it atomically, each write flushed to disk before it replaces the file. The latest
/// text of a file replaces one still waiting, so no older text is ever written after a newer one. A read of the file,
/// the quit and the end of the process, a crash included, wait for the writes first: a save handed over is not lost
/// to them.
/// </summary>
public static class SaveFileWriter
{
    /// <summary>How long the end of the process waits for a save still being written.</summary>
    static readonly TimeSpan ExitBound = TimeSpan.FromSeconds(10);

    static readonly object Gate = new();
    // The latest text not yet taken, with what to call once it is on disk; and the files a writer is on, by full path.
    static readonly Dictionary<string, (string Text, Action? Written)> Waiting = new(StringComparer.Ordinal);
    static readonly HashSet<string> Writing = new(StringComparer.Ordinal);
    static int hooked;

    /// <summary>Whether writes go to the background writer.</summary>
    public static bool Behind => StoreWriteBehind.Enabled;

    /// <summary>
    /// Writes the text as the save file holds it (enciphered). At once: throws on failure, the old file kept. Behind:
    /// returns at once, <paramref name="written"/> is called on the writer once the text is on disk, and a failure
    /// is logged (the old file stands, the next save writes again).
    /// </summary>
    public static void Write(string path, string text, Action? written = null)
    {
        if (!Behind)
        {
            SaveFileStore.WriteAtomic(path, FileEncryption.Encryption(text));
            written?.Invoke();
            return;
        }
        HookProcessEnd();
        var full = Path.GetFullPath(path);
        lock (Gate)
        {
            Waiting[full] = (text, written);
            // A running writer takes the newer text when its write ends.
            if (!Writing.Add(full)) return;
        }
        BackgroundWork.Queue("save writer", () => Drain(full));
    }

    static void Drain(string full)
    {
        while (true)
        {
            (string Text, Action? Written) next;
            lock (Gate)
            {
                if (!Waiting.Remove(full, out next))
                {
                    Writing.Remove(full);
                    Monitor.PulseAll(Gate);
                    return;
                }
            }
            writersFree.Wait();
            try
            {
                SaveFileStore.WriteAtomic(full, FileEncryption.Encryption(next.Text));
                next.Written?.Invoke();
            }
            catch (Exception e)
            {
                EngineLog.Warning("The save " + full + " could not be written, the previous file stands: " + e.Message);
            }
        }
    }

    /// <summary>Whether a write of the file waits or runs.</summary>
    public static bool Pending(string path)
    {
        var full = Path.GetFullPath(path);
        lock (Gate) return Writing.Contains(full);
    }

    /// <summary>Waits until no save write waits or runs, or the bound has passed; false when some still do.</summary>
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

    // The writer is a background thread: the process would end under it. Its end waits for it instead, whether the
    // process quits or an exception ends it.
    static void HookProcessEnd()
    {
        if (Interlocked.Exchange(ref hooked, 1) == 1) return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAtEnd();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => FlushAtEnd();
    }

    static void FlushAtEnd()
    {
        // A writer held by a test would never finish.
        writersFree.Set();
        if (!Flush(ExitBound)) Console.Error.WriteLine("Qorvanguard: a save was still being written as the process ended");
    }

    // Open but while a test holds the writers, to see a save before it reaches the disk.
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
}
