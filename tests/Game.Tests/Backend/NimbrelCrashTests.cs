using System.Collections.Concurrent;
using System.Globalization;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>A stand-in killed in the middle of writes keeps every request it answered once restarted over its file.</summary>
[Trait("Category", "BackendCore")]
public sealed class NimbrelCrashTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "qv-nimbrel-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_killed_server_loses_no_answered_write()
    {
        var database = Path.Combine(folder, "nimbrel.db");
        var secret = NimbrelOptions.NewSecret();
        var acknowledged = new ConcurrentBag<int>();
        int sent;
        string session;
        using (var first = StandInProcess.Start(database, secret))
        {
            using var client = new StandInClient(first.BaseUrl, NimbrelOptions.DefaultAppId, secret);
            Assert.Equal("ok", (await client.Post("profile/guest/crash/new", ("attrib:deviceid", "crash"))).GetProperty("status").GetString());
            session = client.LastSession!;
            // Writers in parallel, each credit to a currency of its own; the kill comes while they are running.
            int next = 0;
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
            {
                using var mine = new StandInClient(first.BaseUrl, NimbrelOptions.DefaultAppId, secret) { PinnedSession = session };
                while (!stop.IsCancellationRequested)
                {
                    int i = Interlocked.Increment(ref next);
                    try
                    {
                        var reply = await mine.Post("wallet/deviceid/crash/credit", ("c" + i.ToString(CultureInfo.InvariantCulture), "1"));
                        if (reply.GetProperty("status").GetString() == "ok") acknowledged.Add(i);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { return; }
                }
            })).ToArray();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (acknowledged.Count < 40 && sw.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(5);
            first.Kill();
            stop.Cancel();
            await Task.WhenAll(writers);
            sent = Volatile.Read(ref next);
        }
        Assert.True(acknowledged.Count >= 40, "too few writes answered before the kill: " + acknowledged.Count);
        // The file the kill left (with its WAL) is whole before anything opens it again.
        using (var check = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + database + ";Pooling=False"))
        {
            check.Open();
            using var cmd = check.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar() as string);
        }

        using var second = StandInProcess.Start(database, secret);
        // The account's session is in the file too.
        using var again = new StandInClient(second.BaseUrl, NimbrelOptions.DefaultAppId, secret) { PinnedSession = session };
        var currencies = (await again.Get("wallet/deviceid/crash")).GetProperty("wallet").GetProperty("currencies");
        foreach (var i in acknowledged)
            Assert.Equal(1.0, currencies.GetProperty("c" + i.ToString(CultureInfo.InvariantCulture)).GetDouble());
        // Writes cut off by the kill are there whole or not at all.
        foreach (var c in currencies.EnumerateObject())
        {
            Assert.Equal(1.0, c.Value.GetDouble());
            Assert.InRange(int.Parse(c.Name[1..], CultureInfo.InvariantCulture), 1, sent);
        }
        Assert.Equal("ok", (await again.Post("wallet/deviceid/crash/credit", ("after", "1"))).GetProperty("status").GetString());
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
