/*
 * Checks when the secret file beside the database is reused, at two levels. One test starts the
 * real child process twice over one database and carries the secret and session from the first run
 * into the second. The other calls NimbrelRun.KeptSecret directly on files prepared to be refused.
 * Both work in a temporary folder of their own, removed afterwards.
 */
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// The stand-in run alone without a secret in its environment: the secret it wrote beside its database is used again
/// when it starts once more on that database, so clients of the earlier run go on; a file it cannot trust is not.
/// </summary>
[Trait("Category", "BackendCore")]
public sealed class StandInSecretTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "qv-secret-" + Guid.NewGuid().ToString("N"));

    string SecretFile => Path.Combine(folder, NimbrelRun.SecretFile);

    [Fact]
    public async Task A_restart_on_the_same_database_keeps_the_secret_so_a_client_of_the_earlier_run_is_answered()
    {
        var database = Path.Combine(folder, "nimbrel.db");
        string secret, session;
        using (var first = StandInProcess.Start(database, secret: null))
        {
            // Start returns only after the child has printed its listening line, and the file is
            // read then; with no secret in the environment, this is where the client gets it.
            secret = File.ReadAllText(SecretFile).Trim();
            using var client = new StandInClient(first.BaseUrl, NimbrelOptions.DefaultAppId, secret);
            Assert.Equal("ok", (await client.Post("profile/guest/keeper/new", ("attrib:deviceid", "keeper"))).GetProperty("status").GetString());
            session = client.LastSession!;
            // Kill waits for the exit, so the second process does not overlap the first on the
            // same database.
            first.Kill();
        }
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SecretFile));

        using var second = StandInProcess.Start(database, secret: null);
        Assert.Equal(secret, File.ReadAllText(SecretFile).Trim());
        // Secret and session both come from the first run, so the credit passes only if the second
        // run honours both.
        using var again = new StandInClient(second.BaseUrl, NimbrelOptions.DefaultAppId, secret) { PinnedSession = session };
        Assert.Equal("ok", (await again.Post("wallet/deviceid/keeper/credit", ("currency_1", "5"))).GetProperty("status").GetString());
    }

    /// <summary>
    /// The last two texts are 48 characters, the length accepted at the end of the test, so only
    /// the mode or the link can be the reason for refusal.
    /// </summary>
    public static TheoryData<string, string> Untrusted => new()
    {
        { "empty", "" },
        { "too short", "abc" },
        { "readable by others", new string('a', 48) },
        { "a link", new string('b', 48) },
    };

    [Theory]
    [MemberData(nameof(Untrusted))]
    public void A_secret_file_that_cannot_be_trusted_is_not_used_again(string kind, string text)
    {
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, "elsewhere");
        File.WriteAllText(kind == "a link" ? target : SecretFile, text);
        // Owner-only mode first, so that the empty and short files are refused for their content
        // and the link's target is itself in order.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(kind == "a link" ? target : SecretFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (kind == "a link") File.CreateSymbolicLink(SecretFile, target);
        if (kind == "readable by others")
        {
            if (OperatingSystem.IsWindows()) return;
            File.SetUnixFileMode(SecretFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        Assert.Null(NimbrelRun.KeptSecret(SecretFile));

        // Deleting a link removes the link and not its target, so the next write makes a regular
        // file. It is the control: same path, owner-only, 48 characters, and accepted.
        File.Delete(SecretFile);
        File.WriteAllText(SecretFile, new string('c', 48));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(SecretFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(new string('c', 48), NimbrelRun.KeptSecret(SecretFile));
    }

    public void Dispose()
    {
        // The folder may not exist if a test failed before anything created it.
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
