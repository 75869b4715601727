using System.Globalization;

namespace Qorvanguard.Engine;

/// <summary>Moves a file that cannot be read out of the way, keeping it for a look, so a good copy can take its name.</summary>
public static class FileAside
{
    /// <summary>
    /// Moves the file to "name.reason-time"; returns the new path, or null when there was nothing. A folder found
    /// where the file belongs is moved the same way, so the file can be written again.
    /// </summary>
    public static string? SetAside(string path, string reason)
    {
        bool folder = Directory.Exists(path);
        if (!folder && !File.Exists(path)) return null;
        var stem = path + "." + reason + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var target = stem;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (folder) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>
    /// A cache that does not decipher or parse: logged as a warning and moved aside, so the next good copy is written
    /// in its place instead of the unreadable one being kept for good. Never throws.
    /// </summary>
    public static void Unreadable(string path, string logPrefix)
    {
        try
        {
            var aside = SetAside(path, "unreadable");
            if (aside != null) EngineLog.Warning(logPrefix + "the file " + path + " does not read; set aside as " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(logPrefix + "the file " + path + " does not read and cannot be set aside: " + e.Message);
        }
    }
}
