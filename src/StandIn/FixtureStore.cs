using System.Collections.Concurrent;

namespace Qorvanguard.StandIn;

/// <summary>
/// The stand-in's canned data: plain files under "Fixtures/" beside the assembly, by relative name, with an
/// in-memory layer on top so a test can swap one fixture without touching the files.
/// </summary>
public sealed class FixtureStore
{
    readonly string root;
    readonly ConcurrentDictionary<string, byte[]> overrides = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, bool> removed = new(StringComparer.Ordinal);

    public FixtureStore(string? root = null)
    {
        this.root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "Fixtures"));
    }

    public string Root => root;

    /// <summary>Replaces (or adds) a fixture for this server only.</summary>
    public void Set(string name, string text) => Set(name, System.Text.Encoding.UTF8.GetBytes(text));

    public void Set(string name, byte[] data)
    {
        name = Normalise(name);
        overrides[name] = data;
        removed.TryRemove(name, out _);
    }

    /// <summary>Makes a fixture count as missing for this server only.</summary>
    public void Remove(string name)
    {
        name = Normalise(name);
        overrides.TryRemove(name, out _);
        removed[name] = true;
    }

    /// <summary>Drops every override: the files on disk are in force again.</summary>
    public void Reset()
    {
        overrides.Clear();
        removed.Clear();
    }

    public byte[]? GetBytes(string name)
    {
        name = Normalise(name);
        if (removed.ContainsKey(name)) return null;
        if (overrides.TryGetValue(name, out var data)) return data;
        var file = PathUnderRoot(name);
        if (file == null || !File.Exists(file)) return null;
        try { return File.ReadAllBytes(file); }
        catch (IOException) { return null; }
    }

    public string? GetText(string name)
    {
        var data = GetBytes(name);
        return data == null ? null : System.Text.Encoding.UTF8.GetString(data);
    }

    // Request paths become fixture names: keep them inside the fixture folder and out of each other's folders.
    string? PathUnderRoot(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Split('/').Contains("..")) return null;
        var full = Path.GetFullPath(Path.Combine(root, name));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    static string Normalise(string name) => (name ?? "").Replace('\\', '/').TrimStart('/');
}
