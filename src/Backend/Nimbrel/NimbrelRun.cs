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
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var secret = Environment.GetEnvironmentVariable(NimbrelOptions.SecretVariable);
        if (string.IsNullOrEmpty(secret))
        {
            secret = NimbrelOptions.NewSecret();
            var file = Path.Combine(folder, "secret");
            WriteOwnerOnly(file, secret);
            Console.WriteLine("Backend secret written to " + file);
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
