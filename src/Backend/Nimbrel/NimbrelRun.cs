using System.Runtime.InteropServices;

namespace Qorvanguard.Backend.Nimbrel;

/// <summary>
/// Settings of the game backend's stand-in when it runs alone. The secret comes from the environment variable the
/// host sets; without one a new secret is made and written, readable by the owner only, beside the database; it
/// is never printed.
/// </summary>
public static class NimbrelRun
{
    public const string InMemory = ":memory:";

    public static NimbrelOptions Options(string? database)
    {
        var path = database ?? NimbrelOptions.InDataFolder(Qorvanguard.Engine.App.DataRoot).DatabasePath!;
        var secret = Environment.GetEnvironmentVariable(NimbrelOptions.SecretVariable);
        if (string.IsNullOrEmpty(secret))
        {
            secret = NimbrelOptions.NewSecret();
            var file = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "secret");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.Delete(file);
            var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var w = new StreamWriter(file, new System.Text.UTF8Encoding(false), create)) w.Write(secret);
            Console.WriteLine("Backend secret written to " + file);
        }
        // ":memory:" keeps the state in memory for the run (tests, throw-away runs).
        // The data folder's own "backend" folder is kept private; a file named with --db keeps its folder's mode.
        return new NimbrelOptions { DatabasePath = path == InMemory ? null : path, Secret = secret, PrivateFolder = database == null };
    }
}
