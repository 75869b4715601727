namespace Qorvanguard.Engine;

/// <summary>Keeps names that come from outside (downloads, remote settings) inside the folder they belong to.</summary>
public static class ResourcePaths
{
    /// <summary>A relative path of '/'-separated segments with no "..", no empty or rooted segment.</summary>
    public static bool IsSafeRelative(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (path.Contains('\0') || path.Contains('\\') || Path.IsPathRooted(path) || path.StartsWith('/')) return false;
        if (path.Length >= 2 && path[1] == ':') return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        }
        return true;
    }

    /// <summary>A bare file name: no separator, not "." or "..".</summary>
    public static bool IsSafeFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(['/', '\\', '\0']) < 0 && name != "." && name != ".." && !(name.Length >= 2 && name[1] == ':');

    /// <summary>Joins root and a relative path, or returns null when the result would leave the root.</summary>
    public static string? Combine(string root, string relative)
    {
        if (!IsSafeRelative(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }
}
