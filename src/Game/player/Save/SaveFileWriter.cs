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

    // The latest text of each file not yet written, with what to call once it is on disk.
    static readonly LatestWriteQueue<(string Text, Action? Written)> Queue = new("save writer", static (full, next) =>
    {
        try
        {
            SaveFileStore.WriteAtomic(full, FileEncryption.Encryption(SaveFileCheck.Seal(next.Text)));
            next.Written?.Invoke();
            SaveWriteProblem.Written();
        }
        catch (Exception e)
        {
            EngineLog.Warning("The save " + full + " could not be written, the previous file stands: " + e.Message);
            SaveWriteProblem.Report(full, e);
        }
    });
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
            try { SaveFileStore.WriteAtomic(path, FileEncryption.Encryption(SaveFileCheck.Seal(text))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SaveWriteProblem.Report(path, e);
                throw;
            }
            SaveWriteProblem.Written();
            written?.Invoke();
            return;
        }
        HookProcessEnd();
        Queue.Enqueue(Path.GetFullPath(path), (text, written));
    }

    /// <summary>Whether a write of the file waits or runs.</summary>
    public static bool Pending(string path) => Queue.Busy(Path.GetFullPath(path));

    /// <summary>Waits until no save write waits or runs, or the bound has passed; false when some still do.</summary>
    public static bool Flush(TimeSpan bound) => Queue.Flush(bound);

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
        Queue.Release();
        if (!Flush(ExitBound)) Console.Error.WriteLine("Qorvanguard: a save was still being written as the process ended");
    }

    /// <summary>Keeps the writers from writing until disposed (for tests).</summary>
    internal static IDisposable HoldForTests() => Queue.Hold();
}
