using System.Globalization;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// One game per data folder: an exclusive lock on a file in it, held for the run. The system drops the lock when the
/// process ends, a crash included, so a stale file never keeps the next start out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "qorvanguard.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock of the folder; null when another running game holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataRoot)
    {
        var path = Path.Combine(dataRoot, FileName);
        FileStream stream;
        try { stream = Utilities.PrivateFile.Open(path, FileMode.OpenOrCreate, FileShare.None); }
        catch (IOException) { return null; }
        try
        {
            // The holder's process id, for whoever looks at the file.
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();
}
