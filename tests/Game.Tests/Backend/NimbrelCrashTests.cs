/*
 * Kills a server process while clients are writing, starts another over the same database file and
 * compares what it holds with what the clients were told. The first test has eight parallel
 * writers and credits that do not depend on each other. The second has three ordered sequences,
 * where each change builds on the one before it. In both, the kill comes before the writers are
 * told to stop, and the counts are read after all writers have ended. A write without an answer
 * may be present or absent, while an answered one must have lasted.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>A stand-in killed in the middle of writes keeps every request it answered once restarted over its file.</summary>
[Trait("Category", "BackendCore")]
public sealed class NimbrelCrashTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, so tests running side by side do not share a
    /// database.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "qv-nimbrel-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_killed_server_loses_no_answered_write()
    {
        var database = Path.Combine(folder, "nimbrel.db");
        // Made once and given to both processes, as the clients after the restart sign in with the
        // same secret.
        var secret = NimbrelOptions.NewSecret();
        var acknowledged = new ConcurrentBag<int>();
        int sent;
        string session;
        using (var first = StandInProcess.Start(database, secret))
        {
            using var client = new StandInClient(first.BaseUrl, NimbrelOptions.DefaultAppId, secret);
            Assert.Equal("ok", (await client.Post("profile/guest/crash/new", ("attrib:deviceid", "crash"))).GetProperty("status").GetString());
            // The writers use clients of their own that have not signed in, so they borrow this
            // session.
            session = client.LastSession!;
            // Writers in parallel, each credit to a currency of its own; the kill comes while they are running.
            int next = 0;
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
            {
                using var mine = new StandInClient(first.BaseUrl, NimbrelOptions.DefaultAppId, secret) { PinnedSession = session };
                while (!stop.IsCancellationRequested)
                {
                    // Each number is handed out once, so each currency gets at most one credit. A
                    // balance of 1.0 then means applied once, and a doubled write would show as
                    // 2.0.
                    int i = Interlocked.Increment(ref next);
                    try
                    {
                        // Only an "ok" that reached the client counts as a promise. A credit
                        // applied just before the kill, with its answer lost, is not in the bag.
                        var reply = await mine.Post("wallet/deviceid/crash/credit", ("c" + i.ToString(CultureInfo.InvariantCulture), "1"));
                        if (reply.GetProperty("status").GetString() == "ok") acknowledged.Add(i);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { return; }
                }
            })).ToArray();
            // Waits for at least 40 answers so that the kill hits a busy server. The time limit
            // only ends the wait; the count is asserted below.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (acknowledged.Count < 40 && sw.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(5);
            // Kill first, then stop. The other way round the writers could finish their requests,
            // and nothing would be cut off.
            first.Kill();
            stop.Cancel();
            await Task.WhenAll(writers);
            // Read after the writers have ended, so it is the highest number given out and the
            // upper bound for the currency names below.
            sent = Volatile.Read(ref next);
        }
        Assert.True(acknowledged.Count >= 40, "too few writes answered before the kill: " + acknowledged.Count);
        // The file the kill left (with its WAL) is whole before anything opens it again.
        using (var check = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + database + ";Pooling=False"))
        {
            // Pooling is off, so disposing the connection really closes the file before the second
            // process opens it.
            check.Open();
            using var cmd = check.CreateCommand();
            // SQLite answers this with the single row "ok" when it finds no damage, and with a
            // description of the problems otherwise.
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
            // Covers unanswered credits as well: a currency that exists must hold the full 1.0,
            // and its number, such as 17 in "c17", must be one that was given out.
            Assert.Equal(1.0, c.Value.GetDouble());
            Assert.InRange(int.Parse(c.Name[1..], CultureInfo.InvariantCulture), 1, sent);
        }
        // The restarted server must also take new writes, not only read old ones.
        Assert.Equal("ok", (await again.Post("wallet/deviceid/crash/credit", ("after", "1"))).GetProperty("status").GetString());
    }

    /// <summary>A writer of one kind that sends its changes one after another: what it was answered, and whether one was under way at the kill.</summary>
    sealed class Sequence
    {
        /// <summary>
        /// Also the index of the next change: with 6 answered, changes 0 to 5 are done and number 6
        /// is the one sent next.
        /// </summary>
        public int Acknowledged;
        /// <summary>
        /// Stays true when a send fails or is refused, and then the change numbered Acknowledged
        /// may or may not be in the file.
        /// </summary>
        public bool InFlight;
    }

    static bool Ok(System.Text.Json.JsonElement r) => r.GetProperty("status") is { ValueKind: System.Text.Json.JsonValueKind.String } s && s.GetString() == "ok";

    /// <summary>
    /// Sends one change at a time and waits for its answer, so at most one change per sequence is
    /// in doubt at the kill.
    /// </summary>
    static async Task Repeat(Sequence seq, CancellationToken stop, Func<int, Task<bool>> send)
    {
        while (!stop.IsCancellationRequested)
        {
            seq.InFlight = true;
            try
            {
                if (!await send(seq.Acknowledged)) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { return; }
            // Reached only after an "ok". Both exits above skip these two lines and so leave
            // InFlight set.
            seq.Acknowledged++;
            seq.InFlight = false;
        }
    }

    [Fact]
    public async Task A_server_killed_while_it_drops_a_flooded_boxs_oldest_locks_and_renames_loses_no_answered_write()
    {
        var database = Path.Combine(folder, "nimbrel.db");
        var secret = NimbrelOptions.NewSecret();
        var box = new Sequence();
        var locks = new Sequence();
        var renames = new Sequence();
        string boxSession, lockSession, renameSession, deviceKey;
        static string Name(int i) => "crash_ren" + i.ToString(CultureInfo.InvariantCulture);
        using (var first = StandInProcess.Start(database, secret))
        {
            // The server keeps the operator's secret in a file beside the database. It is needed
            // for the lock and unlock calls, so it is read after the start.
            var operatorSecret = File.ReadAllText(Path.Combine(folder, NimbrelOptions.OperatorSecretFile)).Trim();
            using var client = new StandInClient(first.BaseUrl, NimbrelOptions.DefaultAppId, secret);
            foreach (var user in (string[])["crash_box", "crash_lock", Name(0)])
                Assert.Equal("ok", (await client.Post("profile/username/" + user + "/new", ("attrib:username", user))).GetProperty("status").GetString());
            deviceKey = client.DeviceKey;
            boxSession = client.SessionOf("username", "crash_box")!;
            // Taken before the first lock. After the restart it serves to show that a session
            // ended by a lock does not come back.
            lockSession = client.SessionOf("username", "crash_lock")!;
            renameSession = client.SessionOf("username", Name(0))!;
            using var stop = new CancellationTokenSource();
            using var poster = new StandInClient(first.BaseUrl, NimbrelOptions.DefaultAppId, secret) { PinnedSession = boxSession };
            using var op = new StandInClient(first.BaseUrl, NimbrelOptions.DefaultAppId, operatorSecret);
            using var renamer = new StandInClient(first.BaseUrl, NimbrelOptions.DefaultAppId, secret) { PinnedSession = renameSession };
            // Each sequence has its own account and its own client, so the order inside one does
            // not depend on the others.
            var writers = new[]
            {
                // Posts into the box past its cap, each dropping the oldest.
                Repeat(box, stop.Token, async i => Ok(await poster.Post("notifications/username/crash_box/post", ("msg", "m" + i.ToString(CultureInfo.InvariantCulture)), ("custom:n", "x")))),
                // Lock, unlock, lock…: each lock also ends the player's sessions.
                Repeat(locks, stop.Token, async i => Ok(await op.Post(i % 2 == 0 ? "profile/lock" : "profile/unlock", ("users", "[{\"mode\":\"username\",\"id\":\"crash_lock\"}]")))),
                // Renames, each ending the account's chat.
                Repeat(renames, stop.Token, async i => Ok(await renamer.Post("profile/username/" + Name(i), ("attrib:username", Name(i + 1))))),
            };
            var patience = new Qorvanguard.Tests.Support.Patience(30);
            // Waits until the box has gone 40 posts past its cap, so dropping has been at work,
            // and until at least three locks, three unlocks and six renames are answered.
            while (box.Acknowledged < NotificationRoutes.MaxUserMessagesPerBox + 40 || locks.Acknowledged < 6 || renames.Acknowledged < 6)
            {
                Assert.False(patience.Spent, "too few writes answered before the kill");
                await Task.Delay(5);
            }
            first.Kill();
            stop.Cancel();
            await Task.WhenAll(writers);
        }

        using var second = StandInProcess.Start(database, secret);
        using var again = new StandInClient(second.BaseUrl, NimbrelOptions.DefaultAppId, secret) { PinnedSession = boxSession, DeviceKey = deviceKey };
        // The box holds the newest posts it had kept, the cap's worth: every answered one of them is there.
        var texts = new List<string>();
        long ack = 0;
        // Reads the box page by page: the last id of a page goes out as the next request's ack,
        // and an empty page ends the loop.
        while (true)
        {
            var msgs = (await again.Get("notifications/username/crash_box", ("limit", "100"), ("ack", ack.ToString(CultureInfo.InvariantCulture))))
                .GetProperty("notifications").GetProperty("msgs").EnumerateArray().ToList();
            if (msgs.Count == 0) break;
            texts.AddRange(msgs.Select(m => m.GetProperty("text").GetString()!));
            ack = msgs[^1].GetProperty("id").GetInt64();
        }
        Assert.Equal(NotificationRoutes.MaxUserMessagesPerBox, texts.Count);
        int sent = box.Acknowledged + (box.InFlight ? 1 : 0);
        // With a cap of 100, 140 posts answered and one under way, sent is 141 and m42 to m139 are
        // looked for. The box holds m41 to m140 if the last post was stored and m40 to m139 if
        // not, so the range checked is there in both cases.
        for (int i = sent - NotificationRoutes.MaxUserMessagesPerBox + 1; i < box.Acknowledged; i++) Assert.Contains("m" + i.ToString(CultureInfo.InvariantCulture), texts);
        // The lock as last answered (or as the change under way left it); the session from before the first lock stays ended.
        again.PinnedSession = null;
        var login = await again.Login("username", "crash_lock");
        bool locked = !Ok(login);
        // A refused login counts as locked only with the lock's own code; another error fails
        // here.
        if (locked) Assert.Equal(AdminRoutes.LockedCodeStr, StandInClient.CodeStr(login));
        // Even indexes lock and odd ones unlock, so an odd number of answers ends on a lock: after
        // 1 answer locked, after 2 open again.
        bool lastAnswered = locks.Acknowledged % 2 == 1;
        Assert.True(locked == lastAnswered || locks.InFlight, "the lock's last answered state was lost");
        again.PinnedSession = lockSession;
        Assert.Equal("E_NOT_LOGGED_IN", StandInClient.CodeStr(await again.Post("wallet/username/crash_lock/credit", ("gold", "1"))));
        // The last answered name (or the one under way) names the renamed account, and its session goes on.
        again.PinnedSession = renameSession;
        // Rename i moves the account from Name(i) to Name(i + 1). After 6 answers it is
        // crash_ren6, or crash_ren7 if the seventh was under way and got stored, which the lookup
        // finds out.
        var named = renames.InFlight && Ok(await again.Get("profile/username/" + Name(renames.Acknowledged + 1)))
            ? Name(renames.Acknowledged + 1) : Name(renames.Acknowledged);
        Assert.True(Ok(await again.Post("wallet/username/" + named + "/credit", ("gold", "1"))), "the renamed account's session under " + named);
        // At least six renames were answered, so the first name must no longer lead to the
        // account.
        Assert.Equal("E_NO_PROFILE", StandInClient.CodeStr(await again.Get("profile/username/" + Name(0))));
    }

    public void Dispose()
    {
        // A folder that is still in use or was not created must not turn a finished test into a
        // failure.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
