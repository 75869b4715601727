/*
 * Checks that files are replaced as a whole on disk and that saves handed to background work
 * finish before the game quits. The write tests go through a table of writers, or straight to
 * AtomicFile.Write, and then compare the target's content and look for .tmp files beside it. The
 * work tests block BackgroundWork with an event, see WaitForAll time out, release the event and
 * see it drain. AtomicFile.BeforeRename and the background work are static, so a test that sets
 * the hook has to clear it and one that blocks the work has to release it.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class AtomicFileTests : HeadlessTest
{
    readonly LogCapture log = EngineLog.Capture();

    string Target => Path.Combine(DataRoot, "cache", "item_data.bin");

    /// <summary>
    /// Looks only in the target's own folder, not below it. GetFiles throws if that folder is
    /// missing, so call this after a write has succeeded.
    /// </summary>
    string[] Leftovers() => Directory.GetFiles(Path.GetDirectoryName(Target)!).Where(f => f.EndsWith(".tmp", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Each row gives one way of writing the same delegate shape, so a single test body covers
    /// them. The json row serializes the string, so its file need not equal the bare text; that is
    /// why the test searches the file for words.
    /// </summary>
    public static TheoryData<string, Func<string, string, bool>> Writers => new()
    {
        { "text", (path, text) => Util.WriteFile(path, text, false, "test->>") },
        { "bytes", (path, text) => Util.WriteFile(path, System.Text.Encoding.UTF8.GetBytes(text), "test->>") },
        { "json", (path, text) => KXJsonHelper.SerializeToFile(text, path) },
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_write_replaces_the_file_whole_and_a_failed_one_keeps_the_old_copy(string kind, Func<string, string, bool> write)
    {
        Assert.True(write(Target, "first version, longer than the second"), kind);
        var first = File.ReadAllBytes(Target);
        Assert.True(write(Target, "second"));
        Assert.Contains("second", File.ReadAllText(Target));
        // The first text is longer so that a missing truncation shows: "second" laid over its
        // first 6 characters would leave the tail with "longer" in the file.
        Assert.DoesNotContain("longer", File.ReadAllText(Target));
        var second = File.ReadAllBytes(Target);
        // Proves that the second write changed the bytes, so the comparison after the failed write
        // is against the latest good copy and not the first one.
        Assert.NotEqual(first, second);

        // The disk fills up after the new bytes went to the temporary file: the old file stays, the failure is logged.
        AtomicFile.BeforeRename = _ => throw new IOException("No space left on device");
        try { Assert.False(write(Target, "third")); }
        finally { AtomicFile.BeforeRename = null; }
        Assert.Equal(second, File.ReadAllBytes(Target));
        Assert.Empty(Leftovers());
        Assert.Contains(log.Lines, e => e.Level == LogLevel.Error && e.Text.Contains("No space left on device", StringComparison.Ordinal));
    }

    [Fact]
    public void Files_the_game_writes_are_readable_by_their_user_only()
    {
        // Windows has no Unix file modes and GetUnixFileMode throws there, so the test passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Util.WriteFile(Target, "secret", false, "test->>");
        Util.WriteFile(Target + ".log", "line", true, "test->>");
        // Mode 0600 is compared for equality, so a single extra group or other bit fails. Both
        // values of the flag passed to WriteFile are covered.
        foreach (var file in new[] { Target, Target + ".log" })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void Two_writers_of_one_file_never_share_a_temporary_file()
    {
        // Each of the 32 writers fills 4096 bytes with one letter, so a mix of two writers shows
        // as two letters. Which writer comes last is not fixed, hence the comparison with text[0]
        // below.
        Parallel.For(0, 32, i => AtomicFile.Write(Target, System.Text.Encoding.ASCII.GetBytes(new string((char)('a' + i % 26), 4096))));
        var text = File.ReadAllText(Target);
        Assert.Equal(4096, text.Length);
        Assert.All(text, c => Assert.Equal(text[0], c));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void The_quit_waits_for_a_background_save_within_its_bound()
    {
        using var release = new ManualResetEventSlim();
        bool written = false;
        BackgroundWork.Start("slow save", () =>
        {
            release.Wait();
            AtomicFile.Write(Target, [1, 2, 3]);
            // Set only after Write has returned, so a true flag shows that WaitForAll waited for
            // the end of the job and not just for its start.
            written = true;
        });
        // The job is blocked on the event, so this wait must run out and give false. The 5 seconds
        // further down are an upper limit, not an expected duration.
        Assert.False(BackgroundWork.WaitForAll(TimeSpan.FromMilliseconds(50)));
        release.Set();
        Assert.True(BackgroundWork.WaitForAll(TimeSpan.FromSeconds(5)));
        Assert.True(written);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Target));
    }

    // The stores' saves are handed to one long-lived writer: a frame never waits for a thread to start, the saves
    // run in the order given, a failing one is logged without stopping the writer, and the quit waits for them.
    [Fact]
    public void Work_handed_to_the_writer_runs_in_order_on_one_thread_survives_a_failure_and_holds_the_quit()
    {
        using var release = new ManualResetEventSlim();
        var threads = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var order = new System.Collections.Concurrent.ConcurrentQueue<int>();
        // Blocks the writer first, so that everything queued below piles up behind it and the
        // order is really put to the test.
        BackgroundWork.Queue("held save", () => release.Wait());
        for (int i = 0; i < 5; i++)
        {
            // A for loop has one shared variable, so without this copy the delayed lambdas would
            // see the final i, which is 5.
            int n = i;
            // Queued just before save 2, so saves 2, 3 and 4 can only appear in the order if the
            // writer outlives the exception.
            if (n == 2) BackgroundWork.Queue("broken save", () => throw new IOException("the disk is gone"));
            BackgroundWork.Queue("save " + n, () =>
            {
                threads.Enqueue(Environment.CurrentManagedThreadId);
                order.Enqueue(n);
            });
        }
        Assert.False(BackgroundWork.WaitForAll(TimeSpan.FromMilliseconds(50)));
        release.Set();
        Assert.True(BackgroundWork.WaitForAll(TimeSpan.FromSeconds(5)));
        Assert.Equal([0, 1, 2, 3, 4], order);
        Assert.Single(threads.Distinct());
        Assert.True(log.Contains("broken save failed: the disk is gone"));
    }

    public override void Dispose()
    {
        log.Dispose();
        base.Dispose();
    }
}
