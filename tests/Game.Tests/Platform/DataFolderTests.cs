/*
 * Checks the guards around the game's data folder: the lock that admits one holder per folder, the
 * check that the folder can be written, and the check on where a log may go. Mind the meaning of
 * null: TryAcquire gives null when it is refused, while CheckWritable and CheckLogTarget give null
 * when all is well and otherwise a text with the reason.
 */
using Qorvanguard.Game.Platform;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class DataFolderTests : HeadlessTest
{
    [Fact]
    public void One_game_per_data_folder_and_the_lock_goes_with_its_holder()
    {
        using (var first = DataFolderLock.TryAcquire(DataRoot))
        {
            Assert.NotNull(first);
            // This second attempt comes from the same process, so the lock has to refuse another
            // holder there too, not only another process.
            Assert.Null(DataFolderLock.TryAcquire(DataRoot));
            // Another folder is another game.
            var other = Path.Combine(DataRoot, "other");
            Directory.CreateDirectory(other);
            using var second = DataFolderLock.TryAcquire(other);
            Assert.NotNull(second);
        }
        // The file stays behind (as after a crash) and does not keep the next start out.
        Assert.True(File.Exists(Path.Combine(DataRoot, DataFolderLock.FileName)));
        using var again = DataFolderLock.TryAcquire(DataRoot);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_data_folder_is_created_for_its_user_only_and_a_file_in_its_place_is_an_error()
    {
        // Two levels are missing, so the check has to create the parent as well.
        var fresh = Path.Combine(DataRoot, "new", "root");
        Assert.Null(DataFolder.CheckWritable(fresh));
        Assert.True(Directory.Exists(fresh));
        // Whatever the check does to try out writing, it must leave nothing behind in the folder.
        Assert.Empty(Directory.GetFileSystemEntries(fresh));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(fresh));

        var file = Path.Combine(DataRoot, "plain-file");
        File.WriteAllText(file, "x");
        Assert.Contains("is a file", DataFolder.CheckWritable(file));
        // A path below a plain file cannot be created by any user, so this fails even for root,
        // for whom a read-only folder would prove nothing.
        Assert.Contains("cannot be written", DataFolder.CheckWritable(Path.Combine(file, "below")));
    }

    [Theory]
    [InlineData("files/prefs.json", "among the game's data files")]
    [InlineData("files/vantrogames/new.log", "among the game's data files")]
    [InlineData("cache/x.log", "among the game's data files")]
    [InlineData("desktop_device_id.txt", "would replace one of the game's data files")]
    [InlineData("files", "is a folder")]
    [InlineData("run.log", null)]
    [InlineData("new-log.txt", null)]
    [InlineData("../beside.log", null)]
    public void A_log_may_not_go_over_the_games_own_files(string relative, string? refusal)
    {
        Directory.CreateDirectory(Path.Combine(DataRoot, "files"));
        File.WriteAllText(Path.Combine(DataRoot, "desktop_device_id.txt"), "id");
        // An existing file is not in itself a reason to refuse: run.log is there already and is
        // still accepted, while the device id file is refused.
        File.WriteAllText(Path.Combine(DataRoot, "run.log"), "earlier run");
        var reason = DataFolder.CheckLogTarget(Path.Combine(DataRoot, relative), DataRoot);
        if (refusal is null) Assert.Null(reason);
        else Assert.Contains(refusal, reason);
    }
}
