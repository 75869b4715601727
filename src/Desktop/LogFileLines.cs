using Qorvanguard.Engine;

namespace Qorvanguard.Desktop;

/// <summary>
/// The log file's sink, taken from the process's first moment: the window and the sound device open on threads of
/// their own before the data folder (and so the file) is known, and the lines they write meanwhile (a missing sound
/// device, raylib's own) are kept and written first once the file opens. Lines of a start refused before that go
/// nowhere but the terminal.
/// </summary>
sealed class LogFileLines : IDisposable
{
    const int EarlyMax = 1000;
    readonly IDisposable sink;
    List<string>? early = [];
    StreamWriter? file;

    public LogFileLines(Func<LogLevel, string> prefix) => sink = EngineLog.AddSink((level, text) => Write(prefix(level) + text));

    void Write(string line)
    {
        lock (this)
        {
            if (file is not null) file.WriteLine(line);
            else if (early is { Count: < EarlyMax }) early.Add(line);
        }
    }

    /// <summary>From now on every line goes to the file, after the ones written before it opened.</summary>
    public void Open(StreamWriter writer)
    {
        lock (this)
        {
            foreach (var line in early ?? []) writer.WriteLine(line);
            early = null;
            file = writer;
        }
    }

    public void Dispose()
    {
        sink.Dispose();
        lock (this)
        {
            file?.Dispose();
            file = null;
            early = null;
        }
    }
}
