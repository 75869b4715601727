using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The stand-in's state in SQLite. A change runs in a transaction of its own on the one kept writer connection, in
/// the order the changes arrive; a read runs on a kept read-only connection of its own beside the writer (the WAL
/// lets readers see the last commit while a write goes on), so no read waits for another player's write. Changes
/// that arrive together are committed together: each in a savepoint of one transaction, so a refused change leaves
/// nothing, and every change is answered only once that commit is on disk (synchronous=FULL). The SQL is plain and
/// parameterised so another server database can take SQLite's place; only the connection set-up below is SQLite's own.
/// </summary>
public sealed class NimbrelDatabase : IDisposable
{
    /// <summary>The most changes committed together; a longer queue is taken in turns of this size.</summary>
    const int MaxGroup = 64;
    /// <summary>Read connections kept at most; a read beyond them waits for one to come back.</summary>
    const int MaxReaders = 32;
    const int SqliteReadOnly = 8;

    readonly string connectionString;
    readonly bool inMemory;
    readonly SqliteConnection writer;
    readonly BlockingCollection<PendingWrite> writes = new();
    readonly Thread writerThread;
    readonly ConcurrentBag<SqliteConnection> idleReaders = new();
    readonly SemaphoreSlim readerSlots = new(MaxReaders, MaxReaders);
    int disposed;

    /// <summary>Steps of the schema, applied in order once each; a database records how far it has come.</summary>
    static readonly string[][] Migrations =
    [
        [
            "CREATE TABLE accounts (id INTEGER PRIMARY KEY, nimbrel_id VARCHAR(64) NOT NULL UNIQUE, joined VARCHAR(40) NOT NULL, " +
                "login_status VARCHAR(40) NULL, password VARCHAR(200) NULL, is_bot INTEGER NOT NULL, deleted INTEGER NOT NULL, locked INTEGER NOT NULL)",
            "CREATE TABLE identities (mode VARCHAR(20) NOT NULL, ident VARCHAR(200) NOT NULL, account_id INTEGER NOT NULL REFERENCES accounts(id), " +
                "PRIMARY KEY (mode, ident))",
            "CREATE TABLE attributes (account_id INTEGER NOT NULL REFERENCES accounts(id), name VARCHAR(200) NOT NULL, value VARCHAR(4000) NULL, " +
                "PRIMARY KEY (account_id, name))",
            "CREATE TABLE wallet (account_id INTEGER NOT NULL REFERENCES accounts(id), currency VARCHAR(100) NOT NULL, micros BIGINT NOT NULL, " +
                "PRIMARY KEY (account_id, currency))",
            "CREATE TABLE profile_scores (account_id INTEGER NOT NULL REFERENCES accounts(id), name VARCHAR(100) NOT NULL, value DOUBLE PRECISION NOT NULL, " +
                "PRIMARY KEY (account_id, name))",
            "CREATE TABLE storage (account_id INTEGER NOT NULL REFERENCES accounts(id), version VARCHAR(100) NOT NULL, skey VARCHAR(200) NOT NULL, " +
                "svalue TEXT NOT NULL, last_modified VARCHAR(40) NOT NULL, PRIMARY KEY (account_id, version, skey))",
            "CREATE TABLE history (id INTEGER PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), sess_id VARCHAR(64) NOT NULL, " +
                "result VARCHAR(20) NOT NULL, league_id BIGINT NULL, score DOUBLE PRECISION NULL, oppn_score DOUBLE PRECISION NULL, " +
                "oppn_account_id INTEGER NULL, extra TEXT NULL, oppn_extra TEXT NULL, start_time BIGINT NULL, end_time BIGINT NULL, creator INTEGER NULL)",
            "CREATE TABLE timers (id VARCHAR(64) PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), fires_at BIGINT NOT NULL, " +
                "period BIGINT NULL, cancelled INTEGER NOT NULL)",
        ],
        [
            "CREATE TABLE notifications (id INTEGER PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), body TEXT NOT NULL, " +
                "delivered INTEGER NOT NULL)",
        ],
        [
            "CREATE TABLE inventory_items (id VARCHAR(32) PRIMARY KEY, name VARCHAR(200) NOT NULL UNIQUE, description VARCHAR(1000) NULL, " +
                "type VARCHAR(100) NULL, level BIGINT NOT NULL DEFAULT 1, status VARCHAR(100) NULL, total_units BIGINT NOT NULL, " +
                "available_units BIGINT NOT NULL, default_distrib_units BIGINT NOT NULL DEFAULT 1, max_transfer_units BIGINT NOT NULL, attribs TEXT NULL)",
            "CREATE TABLE user_items (account_id INTEGER NOT NULL REFERENCES accounts(id), item_id VARCHAR(32) NOT NULL REFERENCES inventory_items(id), " +
                "units BIGINT NOT NULL, attribs TEXT NOT NULL, resources TEXT NULL, location TEXT NULL, PRIMARY KEY (account_id, item_id))",
            "CREATE TABLE inventory_requests (account_id INTEGER NOT NULL REFERENCES accounts(id), request_id VARCHAR(64) NOT NULL, " +
                "PRIMARY KEY (account_id, request_id))",
            "CREATE TABLE social_tokens (account_id INTEGER NOT NULL REFERENCES accounts(id), kind VARCHAR(20) NOT NULL, token_hash VARCHAR(64) NOT NULL, " +
                "expires BIGINT NULL, PRIMARY KEY (account_id, kind))",
        ],
        [
            "CREATE TABLE wallet_requests (account_id INTEGER NOT NULL REFERENCES accounts(id), request_id VARCHAR(64) NOT NULL, " +
                "PRIMARY KEY (account_id, request_id))",
        ],
        [
            // Quest and achievement definitions come from the fixtures; only each account's progress is kept here.
            "CREATE TABLE user_quests (account_id INTEGER NOT NULL REFERENCES accounts(id), quest_id VARCHAR(32) NOT NULL, status VARCHAR(20) NOT NULL, " +
                "progress TEXT NOT NULL, completion_count BIGINT NOT NULL, PRIMARY KEY (account_id, quest_id))",
            "CREATE TABLE user_achievements (account_id INTEGER NOT NULL REFERENCES accounts(id), achievement_id VARCHAR(100) NOT NULL, " +
                "completion DOUBLE PRECISION NOT NULL, goals_done INTEGER NOT NULL, PRIMARY KEY (account_id, achievement_id))",
        ],
        [
            // League places: a user's account id, or a group's 32-hex id, in a numbered segment of one league.
            "CREATE TABLE league_members (league_id BIGINT NOT NULL, member_type VARCHAR(20) NOT NULL, member_id VARCHAR(64) NOT NULL, " +
                "segment BIGINT NOT NULL, joined BIGINT NOT NULL, PRIMARY KEY (league_id, member_type, member_id))",
        ],
        [
            "CREATE TABLE gift_requests (id VARCHAR(32) PRIMARY KEY, sender INTEGER NOT NULL REFERENCES accounts(id), items TEXT NOT NULL, " +
                "created BIGINT NOT NULL, expires BIGINT NOT NULL, open INTEGER NOT NULL)",
            "CREATE TABLE gift_targets (request_id VARCHAR(32) NOT NULL REFERENCES gift_requests(id), account_id INTEGER NOT NULL REFERENCES accounts(id), " +
                "answered INTEGER NOT NULL, PRIMARY KEY (request_id, account_id))",
        ],
        [
            "CREATE TABLE friend_edges (a INTEGER NOT NULL REFERENCES accounts(id), b INTEGER NOT NULL REFERENCES accounts(id), PRIMARY KEY (a, b))",
            "CREATE TABLE friend_requests (id VARCHAR(32) PRIMARY KEY, sender INTEGER NOT NULL REFERENCES accounts(id), receiver INTEGER NOT NULL REFERENCES accounts(id), " +
                "created BIGINT NOT NULL, expires BIGINT NOT NULL, open INTEGER NOT NULL)",
        ],
        [
            "CREATE TABLE activities (id VARCHAR(32) PRIMARY KEY, creator INTEGER NOT NULL REFERENCES accounts(id), type VARCHAR(100) NOT NULL, " +
                "scopes VARCHAR(100) NOT NULL, extra TEXT NOT NULL, created BIGINT NOT NULL)",
            // Recorded only: an invitation is never sent anywhere from the stand-in.
            "CREATE TABLE invites (inviter INTEGER NOT NULL REFERENCES accounts(id), mode VARCHAR(40) NOT NULL, ident VARCHAR(200) NOT NULL, " +
                "code VARCHAR(32) NOT NULL UNIQUE, created BIGINT NOT NULL, taken_by INTEGER NULL, PRIMARY KEY (inviter, mode, ident))",
        ],
        [
            // Clans: names unique without regard to case; one clan per account, kept by the unique member row.
            "CREATE TABLE clans (id VARCHAR(32) PRIMARY KEY, name VARCHAR(100) NOT NULL, name_key VARCHAR(100) NOT NULL UNIQUE, " +
                "description VARCHAR(1000) NOT NULL, image_url VARCHAR(2048) NOT NULL, membership VARCHAR(20) NOT NULL, min_member_count BIGINT NOT NULL, " +
                "max_member_count BIGINT NOT NULL, attributes TEXT NOT NULL, npc INTEGER NOT NULL, created BIGINT NOT NULL)",
            "CREATE TABLE clan_members (clan_id VARCHAR(32) NOT NULL REFERENCES clans(id), account_id INTEGER NOT NULL UNIQUE REFERENCES accounts(id), " +
                "role VARCHAR(20) NOT NULL, joined BIGINT NOT NULL, PRIMARY KEY (clan_id, account_id))",
            "CREATE TABLE clan_requests (id VARCHAR(32) PRIMARY KEY, clan_id VARCHAR(32) NOT NULL REFERENCES clans(id), " +
                "account_id INTEGER NOT NULL REFERENCES accounts(id), role VARCHAR(20) NOT NULL, created BIGINT NOT NULL, expires BIGINT NOT NULL, open INTEGER NOT NULL)",
            "CREATE TABLE clan_locks (clan_id VARCHAR(32) PRIMARY KEY REFERENCES clans(id), account_id INTEGER NOT NULL REFERENCES accounts(id), " +
                "start_time BIGINT NOT NULL, end_time BIGINT NOT NULL)",
            "CREATE TABLE clan_scores (clan_id VARCHAR(32) NOT NULL REFERENCES clans(id), name VARCHAR(100) NOT NULL, value DOUBLE PRECISION NOT NULL, " +
                "PRIMARY KEY (clan_id, name))",
            "CREATE TABLE clan_storage (clan_id VARCHAR(32) NOT NULL REFERENCES clans(id), version VARCHAR(100) NOT NULL, skey VARCHAR(200) NOT NULL, " +
                "svalue TEXT NOT NULL, last_modified VARCHAR(40) NOT NULL, PRIMARY KEY (clan_id, version, skey))",
            "CREATE TABLE clan_activities (id VARCHAR(32) PRIMARY KEY, clan_id VARCHAR(32) NOT NULL REFERENCES clans(id), creator INTEGER NOT NULL REFERENCES accounts(id), " +
                "type VARCHAR(100) NOT NULL, extra TEXT NOT NULL, created BIGINT NOT NULL)",
        ],
        [
            // Factions: one per account; the two of the service are part of the schema, so every database has them.
            "CREATE TABLE factions (id VARCHAR(32) PRIMARY KEY, name VARCHAR(100) NOT NULL, description VARCHAR(1000) NOT NULL, geo_auto_allocate INTEGER NOT NULL)",
            "CREATE TABLE faction_members (faction_id VARCHAR(32) NOT NULL REFERENCES factions(id), account_id INTEGER NOT NULL UNIQUE REFERENCES accounts(id), " +
                "joined BIGINT NOT NULL, PRIMARY KEY (faction_id, account_id))",
            "CREATE TABLE faction_activities (id VARCHAR(32) PRIMARY KEY, faction_id VARCHAR(32) NOT NULL REFERENCES factions(id), creator INTEGER NOT NULL REFERENCES accounts(id), " +
                "type VARCHAR(100) NOT NULL, extra TEXT NOT NULL, created BIGINT NOT NULL)",
            "INSERT INTO factions (id, name, description, geo_auto_allocate) VALUES ('5eb1f0a0c3d24e6f9a7b1c2d3e4f5a60', 'Dawnward', 'They march with the sunrise.', 1)",
            "INSERT INTO factions (id, name, description, geo_auto_allocate) VALUES ('5eb1f0a0c3d24e6f9a7b1c2d3e4f5a61', 'Duskbound', 'They hold the long night.', 0)",
            // Items held by a clan or a faction, as user_items holds a user's.
            "CREATE TABLE group_items (group_type VARCHAR(20) NOT NULL, group_id VARCHAR(32) NOT NULL, item_id VARCHAR(32) NOT NULL, units BIGINT NOT NULL, " +
                "attribs TEXT NOT NULL, resources TEXT NULL, location TEXT NULL, PRIMARY KEY (group_type, group_id, item_id))",
        ],
        [
            "CREATE TABLE defence_credits (account_id INTEGER NOT NULL REFERENCES accounts(id), sess_id VARCHAR(64) NOT NULL, PRIMARY KEY (account_id, sess_id))",
            "CREATE TABLE fixture_attacks (account_id INTEGER PRIMARY KEY REFERENCES accounts(id), sess_id VARCHAR(64) NOT NULL)",
        ],
        [
            // The fixture events: where each series began, the members' scores per league, and the leagues whose fixture scores are in.
            "CREATE TABLE event_series (name VARCHAR(100) PRIMARY KEY, origin BIGINT NOT NULL)",
            "CREATE TABLE league_scores (league_id BIGINT NOT NULL, account_id INTEGER NOT NULL REFERENCES accounts(id), name VARCHAR(100) NOT NULL, " +
                "value DOUBLE PRECISION NOT NULL, PRIMARY KEY (league_id, account_id, name))",
            "CREATE TABLE league_seeded (league_id BIGINT PRIMARY KEY)",
        ],
        [
            // What the chat server's history service reads back: every line said on a channel.
            "CREATE TABLE chat_messages (id INTEGER PRIMARY KEY, channel VARCHAR(100) NOT NULL, sender VARCHAR(200) NOT NULL, sent_at BIGINT NOT NULL, " +
                "text VARCHAR(600) NOT NULL)",
            "CREATE INDEX chat_messages_channel ON chat_messages (channel, sent_at)",
        ],
        [
            // Callers' sessions, by the SHA-256 of the token only: a copy of the database gives nobody a login.
            "CREATE TABLE caller_sessions (token_hash VARCHAR(64) PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), " +
                "created BIGINT NOT NULL, last_used BIGINT NOT NULL)",
            "CREATE INDEX caller_sessions_account ON caller_sessions (account_id)",
        ],
        [
            // A clan's card requests: the gift request's clan, its card and how many of the asked units arrived.
            "CREATE TABLE clan_card_requests (request_id VARCHAR(32) PRIMARY KEY REFERENCES gift_requests(id), clan_id VARCHAR(32) NOT NULL REFERENCES clans(id), " +
                "item_id VARCHAR(32) NOT NULL REFERENCES inventory_items(id), asked BIGINT NOT NULL, received BIGINT NOT NULL)",
        ],
        [
            // Change ids of score updates, and of completed sessions with the answer each one was given.
            "CREATE TABLE score_requests (account_id INTEGER NOT NULL REFERENCES accounts(id), request_id VARCHAR(64) NOT NULL, " +
                "PRIMARY KEY (account_id, request_id))",
            "CREATE TABLE session_requests (account_id INTEGER NOT NULL REFERENCES accounts(id), request_id VARCHAR(64) NOT NULL, " +
                "reply TEXT NOT NULL, PRIMARY KEY (account_id, request_id))",
        ],
        [
            // Clan invitations: who asked whom into which clan, open until taken, refused by a join elsewhere or expired.
            "CREATE TABLE clan_invites (id VARCHAR(32) PRIMARY KEY, clan_id VARCHAR(32) NOT NULL REFERENCES clans(id), " +
                "inviter INTEGER NOT NULL REFERENCES accounts(id), account_id INTEGER NOT NULL REFERENCES accounts(id), role VARCHAR(20) NOT NULL, " +
                "created BIGINT NOT NULL, expires BIGINT NOT NULL, open INTEGER NOT NULL)",
            "CREATE INDEX clan_invites_account ON clan_invites (account_id, open)",
        ],
        [
            // The fixture players by their lasting keys: their user names are the names players read, and may change.
            "CREATE TABLE fixture_players (account_id INTEGER PRIMARY KEY REFERENCES accounts(id), fixture_key VARCHAR(64) NOT NULL UNIQUE)",
        ],
        [
            // A defence win is the losing attacker's to count: each credit names him (older ones from the match's history),
            // and his count that came before its match waits beside it.
            "ALTER TABLE defence_credits ADD COLUMN attacker INTEGER NULL",
            "UPDATE defence_credits SET attacker = (SELECT h.oppn_account_id FROM history h WHERE h.account_id = defence_credits.account_id " +
                "AND h.sess_id = defence_credits.sess_id)",
            "CREATE TABLE defence_claims (id INTEGER PRIMARY KEY, attacker INTEGER NOT NULL REFERENCES accounts(id), " +
                "account_id INTEGER NOT NULL REFERENCES accounts(id), created BIGINT NOT NULL)",
            "CREATE INDEX defence_claims_pair ON defence_claims (attacker, account_id)",
        ],
        [
            // A password-less account's device key, by its SHA-256 only: the login it alone may make.
            "ALTER TABLE accounts ADD COLUMN device_key VARCHAR(64) NULL",
            // An account's match counts are read from its history with its profile scores.
            "CREATE INDEX history_account ON history (account_id)",
        ],
        [
            // Each change of a held item is stamped with its account's next inventory revision, so a client can tell
            // a copy older than one it already holds (answers arrive in any order).
            "ALTER TABLE user_items ADD COLUMN revision BIGINT NOT NULL DEFAULT 0",
            "CREATE TABLE inventory_revisions (account_id INTEGER PRIMARY KEY REFERENCES accounts(id), revision BIGINT NOT NULL)",
        ],
    ];

    const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// The state in the file at path, or in memory for null. The file and its "-wal" and "-shm" companions are
    /// readable by the user only (SQLite gives the companions the database's mode); with privateFolder its folder too.
    /// </summary>
    public NimbrelDatabase(string? path, bool privateFolder = false)
    {
        if (path == null)
        {
            // A named shared in-memory database lives while one connection stays open: the writer, which also
            // serves the reads (shared-cache readers would lock the writer's tables).
            inMemory = true;
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "nimbrel-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            writer = new SqliteConnection(connectionString);
            writer.Open();
        }
        else
        {
            Restrict(Path.GetFullPath(path), privateFolder);
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // The connections are kept here for the database's life, so the WAL and its index stay in place.
                Pooling = false,
                DefaultTimeout = 10,
            }.ToString();
            writer = new SqliteConnection(connectionString);
            writer.Open();
            Exec(writer, null, "PRAGMA journal_mode=WAL");
            // Durable at every commit: a killed server loses nothing it has answered.
            Exec(writer, null, "PRAGMA synchronous=FULL");
        }
        Exec(writer, null, "PRAGMA foreign_keys=ON");
        Migrate();
        writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "Stand-in writer" };
        writerThread.Start();
    }

    static void Restrict(string path, bool privateFolder)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        OwnerOnly.CreateFolder(folder);
        if (privateFolder) File.SetUnixFileMode(folder, OwnerOnly.FolderMode);
        // Made empty before SQLite opens it (an empty file is a new database), so it is never readable by others.
        using (new FileStream(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, UnixCreateMode = UserOnly })) { }
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            if (File.Exists(file)) File.SetUnixFileMode(file, UserOnly);
    }

    public int SchemaVersion { get; private set; }

    void Migrate()
    {
        using var tx = writer.BeginTransaction();
        Exec(writer, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        using (var read = Command(writer, tx, "SELECT version FROM schema_version"))
        {
            var v = read.ExecuteScalar();
            if (v == null) Exec(writer, tx, "INSERT INTO schema_version (version) VALUES (0)");
            else SchemaVersion = Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
        }
        for (int step = SchemaVersion; step < Migrations.Length; step++)
        {
            foreach (var sql in Migrations[step]) Exec(writer, tx, sql);
            SchemaVersion = step + 1;
            using var set = Command(writer, tx, "UPDATE schema_version SET version = @v");
            set.Parameters.AddWithValue("@v", SchemaVersion);
            set.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Runs the work as a change: committed when it returns, rolled back (alone) when it throws.</summary>
    public Task<T> RunAsync<T>(Func<NimbrelTransaction, T> work, CancellationToken cancel = default)
    {
        var pending = new PendingWrite<T>(work, cancel);
        try { writes.Add(pending, CancellationToken.None); }
        catch (InvalidOperationException) { throw new ObjectDisposedException(nameof(NimbrelDatabase)); }
        return pending.Answer;
    }

    /// <summary>
    /// Runs work that only reads, beside any change under way; work that turns out to write (a refused statement on
    /// the read-only connection, before anything was kept) is run again as a change.
    /// </summary>
    public async Task<T> ReadAsync<T>(Func<NimbrelTransaction, T> work, CancellationToken cancel = default)
    {
        if (inMemory) return await RunAsync(work, cancel).ConfigureAwait(false);
        await readerSlots.WaitAsync(cancel).ConfigureAwait(false);
        SqliteConnection? c = null;
        try
        {
            c = idleReaders.TryTake(out var kept) ? kept : OpenReader();
            // Deferred: the snapshot is taken at the first read and holds for the whole work.
            using var tx = c.BeginTransaction(deferred: true);
            var result = work(new NimbrelTransaction(c, tx));
            tx.Commit();
            return result;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteReadOnly) { }
        finally
        {
            if (c != null)
            {
                if (Volatile.Read(ref disposed) == 0) idleReaders.Add(c);
                else c.Dispose();
            }
            readerSlots.Release();
        }
        return await RunAsync(work, cancel).ConfigureAwait(false);
    }

    SqliteConnection OpenReader()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        Exec(c, null, "PRAGMA query_only=ON");
        Exec(c, null, "PRAGMA foreign_keys=ON");
        return c;
    }

    void WriteLoop()
    {
        var group = new List<PendingWrite>(MaxGroup);
        foreach (var first in writes.GetConsumingEnumerable())
        {
            group.Clear();
            group.Add(first);
            while (group.Count < MaxGroup && writes.TryTake(out var next)) group.Add(next);
            CommitGroup(group);
        }
    }

    /// <summary>
    /// The changes in one transaction, each in a savepoint: a change that throws is rolled back alone. An error that
    /// ends the transaction itself (a full disk, a failed commit) fails every change of the group, none answered as done.
    /// </summary>
    void CommitGroup(List<PendingWrite> group)
    {
        Exception? fatal = null;
        SqliteTransaction? tx = null;
        try
        {
            tx = writer.BeginTransaction(deferred: false);
            var t = new NimbrelTransaction(writer, tx);
            foreach (var w in group)
            {
                if (w.Cancelled) continue;
                tx.Save("change");
                try
                {
                    w.Run(t);
                    tx.Release("change");
                }
                catch (Exception e)
                {
                    w.Fail(e);
                    tx.Rollback("change");
                    tx.Release("change");
                }
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            fatal = e;
            try { tx?.Rollback(); }
            catch (SqliteException) { }
            catch (InvalidOperationException) { }
        }
        finally { tx?.Dispose(); }
        foreach (var w in group) w.Complete(fatal);
    }

    internal static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    static void Exec(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        using var cmd = Command(c, tx, sql);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        // Changes already queued are committed before the writer closes.
        writes.CompleteAdding();
        writerThread.Join();
        writes.Dispose();
        while (idleReaders.TryTake(out var c)) c.Dispose();
        writer.Dispose();
    }

    abstract class PendingWrite
    {
        public abstract bool Cancelled { get; }
        public abstract void Run(NimbrelTransaction tx);
        public abstract void Fail(Exception e);
        /// <summary>Answers the change once its group is committed (or failed as a whole).</summary>
        public abstract void Complete(Exception? groupFailure);
    }

    sealed class PendingWrite<T>(Func<NimbrelTransaction, T> work, CancellationToken cancel) : PendingWrite
    {
        // Answered off the writer thread, so the next group never waits for a caller's continuation.
        readonly TaskCompletionSource<T> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T? result;
        Exception? failure;
        bool ran;

        public Task<T> Answer => answer.Task;
        public override bool Cancelled => !ran && cancel.IsCancellationRequested;

        public override void Run(NimbrelTransaction tx)
        {
            ran = true;
            result = work(tx);
        }

        public override void Fail(Exception e) => failure = e;

        public override void Complete(Exception? groupFailure)
        {
            if (!ran && cancel.IsCancellationRequested) answer.TrySetCanceled(cancel);
            else if (failure != null) answer.TrySetException(failure);
            else if (groupFailure != null) answer.TrySetException(groupFailure);
            else answer.TrySetResult(result!);
        }
    }
}
