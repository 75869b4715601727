using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform;

/// <summary>Start-up checks of the data folder and of a log file asked for on the command line.</summary>
public static class DataFolder
{
    const string ProbeName = ".write-check";

    /// <summary>Creates the folder (user-only) and proves it takes a file; the reason when it does not, else null.</summary>
    public static string? CheckWritable(string dataRoot)
    {
        try
        {
            if (File.Exists(dataRoot)) return "the data folder " + dataRoot + " is a file";
            PrivateFile.CreateFolder(dataRoot);
            // A file of its own name, written and removed: nothing is kept, so it is not flushed to the disk,
            // which took a tenth of the time to the first frame. A second game starting beside it probes its own.
            var probe = Path.Combine(dataRoot, ProbeName + "." + Guid.NewGuid().ToString("N"));
            try
            {
                using var stream = PrivateFile.Open(probe, FileMode.CreateNew, FileShare.None);
                stream.WriteByte(1);
            }
            finally
            {
                if (File.Exists(probe)) File.Delete(probe);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "the data folder " + dataRoot + " cannot be written: " + e.Message;
        }
    }

    /// <summary>
    /// Whether a log may go to the path: not inside the game's own data and cache folders, and not over a file the
    /// game keeps in the data folder; the reason when refused, else null.
    /// </summary>
    public static string? CheckLogTarget(string logPath, string dataRoot)
    {
        string full;
        try { full = Path.GetFullPath(logPath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "bad log file name: " + e.Message; }
        if (Directory.Exists(full)) return "the log file " + full + " is a folder";
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataRoot));
        foreach (var folder in new[] { Engine.App.PersistentDataPath, Engine.App.TemporaryCachePath }.Select(f => Path.Combine(root, Path.GetFileName(f))))
            if (IsInside(full, folder)) return "the log file " + full + " would lie among the game's data files";
        if (string.Equals(Path.GetDirectoryName(full), root, StringComparison.Ordinal) && File.Exists(full)
            && !full.EndsWith(".log", StringComparison.OrdinalIgnoreCase))
            return "the log file " + full + " would replace one of the game's data files";
        return null;
    }

    static bool IsInside(string path, string folder)
    {
        var prefix = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal) || string.Equals(path, Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal);
    }
}
