using Qorvanguard.StandIn;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Save;

namespace Qorvanguard.Game.Tests.Remote;

/// <summary>
/// The embedded stand-in on a data folder whose database, or its -wal or -shm, was damaged, started twice: it
/// comes up on the database or the copy of it the last start kept, with the player's data, and when it cannot, the
/// start-up says that the game's own data cannot be written and names the file, instead of a lost connection that
/// no retry mends.
/// </summary>
public sealed class EmbeddedDatabaseDamageTests : RemoteTestBase
{
    public static IEnumerable<object[]> Damages =>
        from file in new[] { "nimbrel.db", "nimbrel.db-wal", "nimbrel.db-shm" }
        from damage in FileDamage.All
        select new object[] { file, damage };

    static string Folder => Path.Combine(Qorvanguard.Engine.App.DataRoot, "backend");

    static async Task<bool> Start()
    {
        BackendHost.BeginInProcess();
        var patience = new Qorvanguard.Tests.Support.Patience(60);
        while (!BackendHost.WaitForInProcess(TimeSpan.FromMilliseconds(100))) patience.Check("the embedded stand-in's start");
        return BackendHost.InProcess is not null;
    }

    static Task Stop() => BackendHost.StopInProcessAsync();

    static async Task<bool> HasMarker() =>
        await BackendHost.InProcess!.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'probe_marker'")) is long n && n == 1;

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_database_opens_its_copy_and_one_that_cannot_be_opened_is_told_with_its_place(string file, string damage)
    {
        OwnDataFailure.Source = static () => BackendHost.InProcessFailure;
        try
        {
            // A returning player's folder: the stand-in made its database, and the player's data is in it.
            Assert.True(await Start(), BackendHost.InProcessFailure?.Error);
            await BackendHost.InProcess!.Nimbrel.Database.RunAsync(tx => tx.Execute("CREATE TABLE probe_marker(x)"));
            await Stop();
            var path = Path.Combine(Folder, file);
            FileDamage.Apply(path, damage);

            for (int start = 0; start < 2; start++)
            {
                if (await Start())
                {
                    Assert.True(await HasMarker(), "the player's data was lost (start " + start + ")");
                    await Stop();
                    continue;
                }
                await Stop();
                var failure = Assert.IsType<(string Database, string Error)>(BackendHost.InProcessFailure);
                Assert.StartsWith(Folder, failure.Database);
                var (title, body) = StartupLogin.RefusalTexts();
                Assert.Equal(OwnDataFailure.TitleKey, title);
                Assert.Contains(failure.Database, body);
            }
            // A damaged file is kept for a look, not deleted.
            if (damage is not (FileDamage.Deleted or FileDamage.Flipped) && (file == "nimbrel.db" || damage == FileDamage.Folder))
                Assert.NotEmpty(Directory.GetFileSystemEntries(Folder, file + ".unreadable-*"));
        }
        finally
        {
            await Stop();
            OwnDataFailure.ResetForTests();
        }
    }

    [Fact]
    public async Task A_database_that_cannot_be_opened_without_a_copy_is_told_with_its_place()
    {
        OwnDataFailure.Source = static () => BackendHost.InProcessFailure;
        try
        {
            Directory.CreateDirectory(Path.Combine(Folder, "nimbrel.db"));
            File.WriteAllText(Path.Combine(Folder, "nimbrel.db", "inside"), "x");
            for (int start = 0; start < 2; start++)
            {
                Assert.False(await Start());
                await Stop();
                var failure = Assert.IsType<(string Database, string Error)>(BackendHost.InProcessFailure);
                Assert.Equal(Path.Combine(Folder, "nimbrel.db"), failure.Database);
                var (title, body) = StartupLogin.RefusalTexts();
                Assert.Equal(OwnDataFailure.TitleKey, title);
                Assert.Contains(failure.Database, body);
            }
        }
        finally
        {
            await Stop();
            OwnDataFailure.ResetForTests();
        }
    }
}
