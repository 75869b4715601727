namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>The folders the stand-in makes are its user's alone, whatever the umask.</summary>
public static class OwnerOnly
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Makes the folder and every missing folder above it, each readable by the user only (a mode given to
    /// Directory.CreateDirectory reaches the deepest folder alone); folders that exist keep their mode.
    /// </summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        var missing = new Stack<string>();
        for (var f = Path.GetFullPath(folder); !string.IsNullOrEmpty(f) && !Directory.Exists(f); f = Path.GetDirectoryName(f)) missing.Push(f);
        while (missing.TryPop(out var f))
        {
            Directory.CreateDirectory(f, FolderMode);
            File.SetUnixFileMode(f, FolderMode);
        }
    }
}
