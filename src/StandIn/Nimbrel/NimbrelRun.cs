using System.Runtime.InteropServices;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Settings of the game backend's stand-in when it runs alone. The secret comes from the environment variable the
/// host sets; without one the secret written beside the database is used again, so clients of an earlier run on
/// the same database still sign in after a restart; a missing, empty or no longer owner-only file is replaced by a
/// new secret, readable by the owner only. It is never printed.
/// </summary>
public static class NimbrelRun
{
    public const string InMemory = ":memory:";
    public const string SecretFile = "secret";

    public static NimbrelOptions Options(string? database)
    {
        var path = database ?? NimbrelOptions.InDataFolder(Qorvanguard.Engine.App.DataRoot).DatabasePath!;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var secret = Environment.GetEnvironmentVariable(NimbrelOptions.SecretVariable);
        if (string.IsNullOrEmpty(secret))
        {
            var file = Path.Combine(folder, SecretFile);
            secret = KeptSecret(file);
            if (secret is null)
            {
                secret = NimbrelOptions.NewSecret();
                WriteOwnerOnly(file, secret);
                // Standard output's first line is the listening line a host waits for.
                Console.Error.WriteLine("Backend secret written to " + file);
            }
        }
        var operatorSecret = OperatorSecret(folder);
        // ":memory:" keeps the state in memory for the run (tests, throw-away runs).
        // The data folder's own "backend" folder is kept private; a file named with --db keeps its folder's mode.
        return new NimbrelOptions { DatabasePath = path == InMemory ? null : path, Secret = secret, OperatorSecret = operatorSecret, PrivateFolder = database == null };
    }

    /// <summary>
    /// The operator's secret: from its variable, else the file beside the database. Unlike the game's per-run
    /// secret the file is kept across runs (the operator copies it into his configuration once); a missing or empty
    /// one is made anew.
    /// </summary>
    public static string OperatorSecret(string folder)
    {
        var secret = Environment.GetEnvironmentVariable(NimbrelOptions.OperatorSecretVariable);
        if (!string.IsNullOrEmpty(secret)) return secret;
        var file = Path.Combine(folder, NimbrelOptions.OperatorSecretFile);
        try
        {
            if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } kept) return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        secret = NimbrelOptions.NewSecret();
        WriteOwnerOnly(file, secret);
        // Standard output's first line is the listening line a host waits for.
        Console.Error.WriteLine("Operator secret written to " + file);
        return secret;
    }

    /// <summary>
    /// The secret an earlier run wrote, or null when there is none to trust: a file others could read (or one that is
    /// not a plain file) may have been copied, so it is not used again.
    /// </summary>
    internal static string? KeptSecret(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.LinkTarget != null) return null;
            if (!RuntimeInformation.IsOSPlatform(OSPlatform.Windows)
                && (info.UnixFileMode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0) return null;
            var text = File.ReadAllText(file).Trim();
            return text.Length >= MinKeptLength ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // A secret this class wrote is 48 hex digits; a shorter text is a damaged file.
    const int MinKeptLength = 32;

    static void WriteOwnerOnly(string file, string text)
    {
        OwnerOnly.CreateFolder(Path.GetDirectoryName(file)!);
        File.Delete(file);
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var w = new StreamWriter(file, new System.Text.UTF8Encoding(false), create);
        w.Write(text);
    }
}
