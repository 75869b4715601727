namespace Qorvanguard.Game.Tests.Platform;

/// <summary>
/// A plain run (no --log): the terminal shows the game's warnings and errors only, however chatty the build, and the
/// data folder's log file keeps every line, those of the first moments before the folder was known too.
/// </summary>
public sealed class TerminalLinesTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-terminal-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_terminal_gets_warnings_and_errors_and_the_log_file_every_line()
    {
        var terminal = GameProcess.Run(["--headless", "--frames", "120", "--fixed-dt", "0.0333", "--offline", "--data-dir", root]);

        var lines = terminal.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        var chatter = lines.Where(l => !l.StartsWith("[warn] ", StringComparison.Ordinal) && !l.StartsWith("[error] ", StringComparison.Ordinal)).ToList();
        Assert.True(chatter.Count == 0, chatter.Count + " lines of chatter on the terminal, e.g. " + string.Join(" | ", chatter.Take(5)));
        var log = File.ReadAllText(Path.Combine(root, "qorvanguard.log"));
        Assert.Contains("App state NULL -> LOAD", log);
        Assert.Contains("Offline: no stand-in server started", log);
        // What the terminal showed is in the file as well.
        Assert.All(lines, l => Assert.Contains(l, log));
    }

    public void Dispose()
    {
        GameProcess.StopUnder(root);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
