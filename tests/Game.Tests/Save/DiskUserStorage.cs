using System.Text;
using System.Text.Json;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// The backend's per-user key/value storage as the save's tests keep it: one JSON map of texts per
/// user in one folder, so that several "devices" (data folders) can share an account. Writes are atomic.
/// </summary>
public sealed class DiskUserStorage(string folder)
{
    public string Folder { get; } = folder;

    // The name is hex-encoded so that any user name is one safe file name.
    string PathOf(string user) => Path.Combine(Folder, "user-" + Convert.ToHexString(Encoding.UTF8.GetBytes(user)) + ".json");

    /// <summary>The user's storage; empty when the user has none.</summary>
    public Dictionary<string, string> Read(string user)
    {
        var path = PathOf(user);
        if (!File.Exists(path)) return new Dictionary<string, string>(StringComparer.Ordinal);
        var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
        return map is null ? new Dictionary<string, string>(StringComparer.Ordinal) : new Dictionary<string, string>(map, StringComparer.Ordinal);
    }

    public void Write(string user, Dictionary<string, string> data)
    {
        Directory.CreateDirectory(Folder);
        var path = PathOf(user);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(data));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves a user's storage to a new name (a user-name change).</summary>
    public void Rename(string from, string to)
    {
        if (File.Exists(PathOf(from))) File.Move(PathOf(from), PathOf(to), overwrite: true);
    }
}
