using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content under its name: the bytes
/// go to a temporary file that is flushed to disk, then replace the file in one rename, the previous file staying as
/// the ".bak" beside it. A file that cannot be read is set aside under a new name instead of being overwritten.
/// </summary>
public static class SaveFileStore
{
    public const string BackupSuffix = ".bak";

    public static void WriteAtomic(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = AtomicFile.TempPathFor(path);
        try
        {
            using (var stream = PrivateFile.Open(tmp, FileMode.CreateNew, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // A folder where the file belongs would stop every save: it is moved aside, kept for a look.
            if (Directory.Exists(path)) TrySetAside(path);
            // Replace keeps the old file as the backup by a link, so the name never points at nothing.
            if (File.Exists(path)) ReplaceKeepingBackup(tmp, path);
            else File.Move(tmp, path);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Replaces the file, the old one kept as the backup. A backup that cannot be replaced (a folder, or a file the
    /// folder will not let go of) must not stop the save: it is set aside, else the save replaces the file without
    /// keeping one.
    /// </summary>
    static void ReplaceKeepingBackup(string tmp, string path)
    {
        var backup = path + BackupSuffix;
        if (Directory.Exists(backup)) TrySetAside(backup);
        try
        {
            File.Replace(tmp, path, backup, ignoreMetadataErrors: true);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new file already took the name.
            if (!File.Exists(tmp)) return;
            Qorvanguard.Engine.EngineLog.Warning("The backup " + backup + " could not be replaced (" + e.Message + "); the save is written without a new backup");
        }
        File.Move(tmp, path, overwrite: true);
    }

    static void TrySetAside(string path)
    {
        try
        {
            if (SetAside(path, "unusable") is { } aside) Qorvanguard.Engine.EngineLog.Warning(path + " was no file; set aside as " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Qorvanguard.Engine.EngineLog.Warning(path + " is no file and cannot be set aside: " + e.Message);
        }
    }

    /// <summary>Moves the file to "name.reason-time"; returns the new path, or null when there was no file.</summary>
    public static string? SetAside(string path, string reason) => FileAside.SetAside(path, reason);

    /// <summary>Copies the file to "name.reason-time", leaving it in place; null when there was no file.</summary>
    public static string? CopyAside(string path, string reason)
    {
        if (!File.Exists(path)) return null;
        var target = path + "." + reason + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        File.Copy(path, target, overwrite: true);
        PrivateFile.Restrict(target);
        return target;
    }
}
