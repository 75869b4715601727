namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// Replaces a file so that a crash, a kill or a full disk at any moment leaves either the old or the new content under
/// its name: the bytes go to a temporary file of a unique name beside it, are flushed to disk, and are renamed over
/// the old file. A write that fails leaves the old file as it was and no temporary file behind.
/// </summary>
public static class AtomicFile
{
    const string TempSuffix = ".tmp";

    /// <summary>Runs between the flushed temporary file and the rename (tests make a write fail there).</summary>
    internal static Action<string>? BeforeRename;

    /// <summary>Writes the bytes in place of the file; throws on failure, the old file kept.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempPathFor(full);
        try
        {
            using (var stream = PrivateFile.Open(temp, FileMode.CreateNew, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(full);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>"name.UNIQUE.tmp" beside the file: two writers of one file never share a temporary file.</summary>
    public static string TempPathFor(string path) => path + "." + Guid.NewGuid().ToString("N") + TempSuffix;
}
