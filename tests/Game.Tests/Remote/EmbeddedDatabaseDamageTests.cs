using Qorvanguard.StandIn;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Save;

namespace Qorvanguard.Game.Tests.Remote;

/// <summary>
/// The embedded stand-in on a data folder whose database, or its -wal or -shm, was damaged, started twice: it
/// comes up on what it can read, and when it cannot, the start-up says that the game's own data cannot be written
/// and names the file, instead of a lost connection that no retry mends.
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

    // The game's process ends after its stand-in stops; here the database is closed as that end closes it.
    static async Task Stop()
    {
        var host = BackendHost.InProcess;
        await BackendHost.StopInProcessAsync();
        host?.Nimbrel.Dispose();
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_database_that_cannot_be_opened_is_told_with_its_place(string file, string damage)
    {
        OwnDataFailure.Source = static () => BackendHost.InProcessFailure;
        try
        {
            // A returning player's folder: the stand-in made its database and wrote to it.
            Assert.True(await Start(), BackendHost.InProcessFailure?.Error);
            await Stop();
            var path = Path.Combine(Folder, file);
            // A clean stop leaves no -wal or -shm; only a folder in their place can stand there.
            if (!File.Exists(path) && damage != FileDamage.Folder) return;
            FileDamage.Apply(path, damage);

            for (int start = 0; start < 2; start++)
            {
                bool up = await Start();
                await Stop();
                if (up) continue;
                var failure = Assert.IsType<(string Database, string Error)>(BackendHost.InProcessFailure);
                Assert.StartsWith(Folder, failure.Database);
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
