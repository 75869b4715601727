using Microsoft.Data.Sqlite;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Platform;

/// <summary>
/// What the game and its stand-in leave in a data folder is the user's alone, also when the folder and older
/// files in it were made readable by others.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivateModesTests : IDisposable
{
    const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                              | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    const UnixFileMode UserFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode UserFolder = UserFile | UnixFileMode.UserExecute;
    const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    readonly string root = Path.Combine(Path.GetTempPath(), "qv-modes-" + Guid.NewGuid().ToString("N"));

    string OpenFolder(string relative)
    {
        var dir = Path.Combine(root, relative);
        Directory.CreateDirectory(dir);
        File.SetUnixFileMode(dir, Open);
        return dir;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task The_database_and_its_log_files_are_private(bool privateFolder, bool existedBefore)
    {
        if (OperatingSystem.IsWindows()) return;
        OpenFolder("");
        var folder = OpenFolder("backend");
        var path = Path.Combine(folder, "nimbrel.db");
        if (existedBefore)
        {
            new NimbrelDatabase(path).Dispose();
            File.SetUnixFileMode(path, Readable);
        }
        using var database = new NimbrelDatabase(path, privateFolder);
        // A reader kept open keeps the write-ahead log and its index beside the database.
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        reader.Open();
        using (var read = reader.CreateCommand())
        {
            read.CommandText = "SELECT COUNT(*) FROM accounts";
            read.ExecuteScalar();
        }
        await database.RunAsync(tx => tx.Execute("INSERT INTO accounts (nimbrel_id, joined, is_bot, deleted, locked) VALUES ('a', 'now', 0, 0, 0)"));
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            Assert.True(File.Exists(file), file);
            Assert.Equal(UserFile, File.GetUnixFileMode(file));
        }
        Assert.Equal(privateFolder ? UserFolder : Open, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void Every_folder_the_stand_in_makes_for_a_database_is_private()
    {
        if (OperatingSystem.IsWindows()) return;
        OpenFolder("");
        var path = Path.Combine(root, "new", "sub", "n.db");
        // Run alone with a database named on the command line: the secret file beside it and the database make the folders.
        NimbrelRun.Options(path);
        new NimbrelDatabase(path).Dispose();
        Assert.Equal(UserFolder, File.GetUnixFileMode(Path.Combine(root, "new")));
        Assert.Equal(UserFolder, File.GetUnixFileMode(Path.Combine(root, "new", "sub")));
        // A folder that was there keeps its mode.
        Assert.Equal(Open, File.GetUnixFileMode(root));
    }

    [Fact]
    public void The_game_over_an_open_data_folder_leaves_only_private_files()
    {
        if (OperatingSystem.IsWindows()) return;
        OpenFolder("");
        // An older run's files, readable by everyone.
        var prefs = Path.Combine(OpenFolder("files"), "prefs.json");
        File.WriteAllText(prefs, "{}");
        File.SetUnixFileMode(prefs, Readable);
        var database = Path.Combine(OpenFolder("backend"), "nimbrel.db");
        new NimbrelDatabase(database).Dispose();
        File.SetUnixFileMode(database, Readable);

        GameProcess.Run(["--headless", "--frames", "300", "--fixed-dt", "0.0333", "--data-dir", root, "--log", Path.Combine(root, "run.log")]);

        Assert.Equal(UserFolder, File.GetUnixFileMode(Path.Combine(root, "backend")));
        Assert.True(File.Exists(prefs));
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Assert.Contains(database, files);
        // The start-up's JIT profile, written by the runtime as the game ends, is one of them.
        Assert.Contains(Path.Combine(root, "cache", "startup.jitprofile"), files);
        Assert.All(files, f => Assert.True((File.GetUnixFileMode(f) & Others) == 0, f + " is " + File.GetUnixFileMode(f)));
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
