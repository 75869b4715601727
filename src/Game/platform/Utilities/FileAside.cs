using System.Globalization;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>Moves a file that cannot be read out of the way, keeping it for a look, so a good copy can take its name.</summary>
public static class FileAside
{
    /// <summary>Moves the file to "name.reason-time"; returns the new path, or null when there was no file.</summary>
    public static string? SetAside(string path, string reason)
    {
        if (!File.Exists(path)) return null;
        var stem = path + "." + reason + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var target = stem;
        for (int n = 1; File.Exists(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        return target;
    }
}
