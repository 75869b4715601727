/*
 * Pins the wording of the lines Debug writes and their way to the native sink. The constructor
 * subscribes Collect to the static LinePrinted event; a test logs through Debug and compares what
 * was gathered in the list. The sink, App and Debug are shared by the whole process, so Dispose
 * unsubscribes and puts the App values back. The lock on the list also guards the set of thread
 * ids.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class DebugTests : IDisposable
{
    readonly List<string> lines = [];
    // The sink hears every thread of the process: a worker an earlier test left running may log meanwhile, so
    // only the lines of this test's own threads are kept.
    readonly HashSet<int> ownThreads = [Environment.CurrentManagedThreadId];
    /// <summary>
    /// Field initializers run before the test body can change App, so these hold the values that
    /// Dispose has to restore.
    /// </summary>
    readonly bool debugBuild = App.IsDebugBuild;
    readonly RuntimePlatform platform = App.Platform;

    public DebugTests() => NativeLogSink.LinePrinted += Collect;

    void Collect(string line)
    {
        // The event is raised on the thread that logs, so several threads can arrive here at once,
        // and List is not made for that.
        lock (lines)
            if (ownThreads.Contains(Environment.CurrentManagedThreadId)) lines.Add(line);
    }

    public void Dispose()
    {
        // A static event would otherwise keep this finished instance alive and go on calling it.
        NativeLogSink.LinePrinted -= Collect;
        App.IsDebugBuild = debugBuild;
        App.Platform = platform;
        Debug.ResetForTests();
    }

    /// <summary>
    /// An empty or null class or method becomes NotFound. Null arguments fill {0} with nothing,
    /// which leaves two spaces, and a null format prints the first argument with its braces kept. A
    /// missing index, a stray brace or a placeholder in the class name gives an Exception line
    /// instead of a throw; the last case shows that the head is formatted too.
    /// </summary>
    [Theory]
    [InlineData("a {0} b", new object[] { "x" }, "C", "M", "KXLogs->C->M->>a x b")]
    [InlineData("a {0} b", null, "C", "M", "KXLogs->C->M->>a  b")]
    [InlineData(null, new object[] { "msg {0}" }, "C", "M", "KXLogs->C->M->>msg {0}")]
    [InlineData("{0}", new object[] { "m" }, "", null, "KXLogs->NotFound->NotFound->>m")]
    [InlineData("{1}", new object[] { "only" }, "C", "M", "KXLogs->Exception->")]
    [InlineData("x", new object[] { "m" }, "Odd{9}", "M", "KXLogs->Exception->")]
    [InlineData("a } b", new object[] { "m" }, "C", "M", "KXLogs->Exception->")]
    public void BuildLineFollowsTheHeadAndFallbackRules(string? format, object[]? args, string? cls, string? method, string expectedStart)
    {
        var line = Debug.BuildLine(format, args, cls, method);
        // The text after this head is the exception's own, so the test only asks that there is
        // some.
        if (expectedStart.EndsWith("->Exception->")) Assert.True(line.StartsWith(expectedStart) && line.Length > expectedStart.Length, line);
        else Assert.Equal(expectedStart, line);
    }

    [Fact]
    public void PublicFormsNameTheCallerAndKeepBracesOfLog()
    {
        Debug.Log("a {0} b");
        Debug.LogFormat("a {0} b", (object?[]?)null);
        Debug.LogFormat("{0}-{1}", "x", "y");
        Debug.LogException(new InvalidOperationException("boom"));
        // The head carries the name of the calling method, so renaming this test means changing
        // these strings as well.
        Assert.Equal(
        [
            "KXLogs->DebugTests->PublicFormsNameTheCallerAndKeepBracesOfLog->>a {0} b",
            "KXLogs->DebugTests->PublicFormsNameTheCallerAndKeepBracesOfLog->>a  b",
            "KXLogs->DebugTests->PublicFormsNameTheCallerAndKeepBracesOfLog->>x-y",
            "KXLogs->DebugTests->PublicFormsNameTheCallerAndKeepBracesOfLog->>Exception:boom",
        ], lines);
    }

    [Fact]
    public void EveryLineIsWrittenWhateverTheSwitch()
    {
        Debug.DebugLogEnabled = false;
        Debug.Log("still here");
        Assert.Single(lines);
    }

    [Fact]
    public void WorkerThreadsLogWholeLines()
    {
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++) Debug.LogFormat("t{0} i{1}", t, i);
        })).ToList();
        // The ids must be known before the threads start, because Collect drops lines from threads
        // it does not know and the count would fall short of 8 x 50 = 400.
        lock (lines) threads.ForEach(t => ownThreads.Add(t.ManagedThreadId));
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(20))));
        Assert.Equal(400, lines.Count);
        // The pattern is anchored at both ends, so two lines run together would fail. The method
        // part is left open because the caller is a lambda.
        Assert.All(lines, l => Assert.Matches(@"^KXLogs->DebugTests->.*->>t\d i\d+$", l));
    }

    [Fact]
    public void NativeLogColoursByTypeInDebugBuildsOnly()
    {
        using var capture = EngineLog.Capture();
        App.Platform = RuntimePlatform.Android;
        App.IsDebugBuild = false;
        // Even an error is dropped while IsDebugBuild is false, so the colours below need the flag
        // set first.
        KX_ExternDeclarations.NativeLog("quiet", KX_ExternDeclarations.LogType.Error);
        Assert.False(capture.Contains("quiet"));

        App.IsDebugBuild = true;
        KX_ExternDeclarations.NativeLog("x", KX_ExternDeclarations.LogType.Error);
        KX_ExternDeclarations.NativeLog("w", KX_ExternDeclarations.LogType.Warning);
        KX_ExternDeclarations.NativeLog("n", KX_ExternDeclarations.LogType.Max);
        Assert.Contains("<color=red>x</color>", capture.Texts);
        Assert.Contains("<color=orange>w</color>", capture.Texts);
        Assert.Contains("<color=lime>n</color>", capture.Texts);
    }
}
