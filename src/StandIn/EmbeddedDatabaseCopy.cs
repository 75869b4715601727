using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Qorvanguard.Engine;

namespace Qorvanguard.StandIn;

/// <summary>
/// The embedded stand-in's database is the player's own account data (wallet, cards, scores): a copy of it as the
/// last clean stop or start found it is kept beside it ("nimbrel.db.bak", with its "-wal"), and a start that finds the database
/// damaged (a folder in its place, emptied, cut short, overwritten, deleted while the copy stands) sets the
/// damaged files aside and opens the copy instead of a new empty database. A folder where the -wal or -shm belongs
/// holds nothing and is only moved aside. A standalone server's database is its operator's and is left alone.
/// </summary>
public static class EmbeddedDatabaseCopy
{
    const string CopySuffix = ".bak";
    static readonly byte[] Header = Encoding.ASCII.GetBytes("SQLite format 3\0");

    /// <summary>Mends the database from its copy when it is damaged, then refreshes the copy; what it did, for the log (null: nothing).</summary>
    public static string? Prepare(string database)
    {
        var notes = new List<string>();
        foreach (var side in new[] { database + "-wal", database + "-shm" })
            if (Directory.Exists(side)) notes.Add("a folder stood in place of " + side + "; kept as " + SetAside(side));

        var copy = database + CopySuffix;
        bool whole = IsWhole(database);
        if (!whole && IsWhole(copy))
        {
            notes.Add("the database " + database + " was damaged or missing" + (Exists(database) ? "; kept as " + SetAside(database) : "") + "; opened its copy of the last start");
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(database + side)) SetAside(database + side);
            CopyFile(copy, database);
            if (File.Exists(copy + "-wal")) CopyFile(copy + "-wal", database + "-wal");
            whole = true;
        }
        if (whole) Keep(database);
        return notes.Count == 0 ? null : string.Join("; ", notes);
    }

    /// <summary>Keeps a copy of a whole database (at a clean stop, once its connections are closed).</summary>
    public static void Refresh(string database)
    {
        if (IsWhole(database)) Keep(database);
    }

    static void Keep(string database)
    {
        var copy = database + CopySuffix;
        if (!File.Exists(database)) return;
        CopyFile(database, copy);
        if (File.Exists(database + "-wal")) CopyFile(database + "-wal", copy + "-wal");
        else if (File.Exists(copy + "-wal")) File.Delete(copy + "-wal");
    }

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>A file that is an SQLite database whose pages check out (its -wal replayed, as the server would on opening it).</summary>
    static bool IsWhole(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length < 512) return false;
            using (var stream = File.OpenRead(path))
            {
                var head = new byte[Header.Length];
                if (stream.Read(head) != head.Length || !head.AsSpan().SequenceEqual(Header)) return false;
            }
            var text = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString();
            using var connection = new SqliteConnection(text);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            return command.ExecuteScalar() is "ok";
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static void CopyFile(string from, string to)
    {
        var tmp = to + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.Copy(from, tmp);
            using (var stream = new FileStream(tmp, FileMode.Open, FileAccess.ReadWrite)) stream.Flush(flushToDisk: true);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(tmp, to, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    static string SetAside(string path) => FileAside.SetAside(path, "unreadable") ?? path;
}
