using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The stand-in's database: reads beside a change under way, changes committed together yet refused alone.</summary>
[Trait("Category", "BackendCore")]
public sealed class StandInDatabaseTests : IDisposable
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    readonly string folder = Path.Combine(Path.GetTempPath(), "qv-standin-db-" + Guid.NewGuid().ToString("N"));

    /// <summary>A change that holds the writer until released; the task ends once the change has begun.</summary>
    static async Task<(Task<int> Change, ManualResetEventSlim Release)> HoldWriter(NimbrelDatabase db)
    {
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new ManualResetEventSlim();
        var change = db.RunAsync(tx =>
        {
            tx.Execute("INSERT INTO event_series (name, origin) VALUES ('held', 1)");
            started.SetResult();
            release.Wait(Bound);
            return 1;
        });
        await started.Task.WaitAsync(Bound);
        return (change, release);
    }

    [Fact]
    public async Task A_read_runs_while_a_change_holds_the_writer_and_sees_the_last_commit()
    {
        using var db = new NimbrelDatabase(Path.Combine(folder, "n.db"));
        await db.RunAsync(tx => tx.Execute("INSERT INTO event_series (name, origin) VALUES ('before', 1)"));
        var (change, release) = await HoldWriter(db);
        try
        {
            var names = await db.ReadAsync(tx => tx.Rows("SELECT name FROM event_series ORDER BY name").Select(r => (string)r[0]!).ToList()).WaitAsync(Bound);
            // The held change is not committed, so the read sees the state before it.
            Assert.Equal(["before"], names);
            Assert.False(change.IsCompleted);
        }
        finally { release.Set(); }
        Assert.Equal(1, await change.WaitAsync(Bound));
        Assert.Equal(2, await db.ReadAsync(tx => tx.Long("SELECT COUNT(*) FROM event_series")));
    }

    [Fact]
    public async Task Changes_queued_together_commit_together_and_a_refused_one_leaves_nothing()
    {
        using var db = new NimbrelDatabase(Path.Combine(folder, "n.db"));
        var (held, release) = await HoldWriter(db);
        // Queued while the writer is held, so they are taken as one group.
        var a = db.RunAsync(tx => tx.Execute("INSERT INTO event_series (name, origin) VALUES ('a', 1)"));
        var b = db.RunAsync<int>(tx =>
        {
            tx.Execute("INSERT INTO event_series (name, origin) VALUES ('b', 1)");
            throw NimbrelError.BadRequest("refused");
        });
        // A statement that fails in SQLite itself (the name is taken) is rolled back alone too.
        var dup = db.RunAsync(tx => tx.Execute("INSERT INTO event_series (name, origin) VALUES ('a', 2)"));
        var c = db.RunAsync(tx => tx.Execute("INSERT INTO event_series (name, origin) VALUES ('c', 1)"));
        release.Set();
        await held.WaitAsync(Bound);
        Assert.Equal(1, await a.WaitAsync(Bound));
        Assert.Equal("refused", (await Assert.ThrowsAsync<NimbrelError>(() => b.WaitAsync(Bound))).Message);
        await Assert.ThrowsAsync<Microsoft.Data.Sqlite.SqliteException>(() => dup.WaitAsync(Bound));
        Assert.Equal(1, await c.WaitAsync(Bound));
        var rows = await db.ReadAsync(tx => tx.Rows("SELECT name, origin FROM event_series ORDER BY name").Select(r => (string)r[0]! + r[1]).ToList());
        Assert.Equal(["a1", "c1", "held1"], rows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Work_read_as_a_read_that_writes_is_run_again_as_a_change(bool inMemory)
    {
        using var db = new NimbrelDatabase(inMemory ? null : Path.Combine(folder, "n.db"));
        int runs = 0;
        var result = await db.ReadAsync(tx =>
        {
            runs++;
            return tx.Execute("INSERT INTO event_series (name, origin) VALUES ('w', 1)");
        });
        Assert.Equal(1, result);
        Assert.Equal(inMemory ? 1 : 2, runs);
        Assert.Equal(1, await db.ReadAsync(tx => tx.Long("SELECT COUNT(*) FROM event_series WHERE name = 'w'")));
    }

    [Fact]
    public async Task Changes_queued_before_the_database_closes_are_committed()
    {
        var path = Path.Combine(folder, "n.db");
        Task<int>[] changes;
        using (var db = new NimbrelDatabase(path))
        {
            var (held, release) = await HoldWriter(db);
            changes = Enumerable.Range(0, 5).Select(i => db.RunAsync(tx => tx.Execute("INSERT INTO event_series (name, origin) VALUES (@p0, 1)", "q" + i))).ToArray();
            release.Set();
            await held.WaitAsync(Bound);
        }
        await Task.WhenAll(changes).WaitAsync(Bound);
        using var again = new NimbrelDatabase(path);
        Assert.Equal(6, await again.ReadAsync(tx => tx.Long("SELECT COUNT(*) FROM event_series")));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
