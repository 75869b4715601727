/*
 * Passes each log message to the registered sinks and remembers the last one. The level helpers go
 * through Write, which holds Gate while it calls the sinks in the order they were added. AddSink
 * returns a handle whose Dispose unregisters the sink, and LogCapture uses that pair to collect
 * lines until it is disposed.
 */
namespace Qorvanguard.Engine;

public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

/// <summary>The engine's console log. Any thread may write; sinks are called under one lock so lines never interleave mid-line.</summary>
public static class EngineLog
{
    static readonly object Gate = new();
    static Action<LogLevel, string>[] sinks = [];
    static string lastLine = "";

    public static string LastLine { get { lock (Gate) return lastLine; } }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            lastLine = message;
            // The loop walks the array it started with. A sink may add or remove sinks from inside
            // its call, since the lock is re-entrant and both replace the array instead of
            // changing it; the change applies from the next write.
            foreach (var sink in sinks)
            {
                try { sink(level, message); } catch { /* a broken sink must not break the caller */ }
            }
        }
    }

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
        return new Removal(sink);
    }

    /// <summary>Collects every line written until disposed; for tests.</summary>
    public static LogCapture Capture() => new();

    sealed class Removal(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
        }
    }
}

public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Text)> lines = [];
    readonly IDisposable registration;

    internal LogCapture()
    {
        registration = EngineLog.AddSink((level, text) => { lock (lines) lines.Add((level, text)); });
    }

    /// <summary>
    /// Returns a copy made under the lock, so a reader can walk it while other threads keep
    /// logging.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (lines) return lines.ToArray(); } }
    public IReadOnlyList<string> Texts { get { lock (lines) return lines.Select(l => l.Text).ToArray(); } }
    public bool Contains(string fragment) => Texts.Any(t => t.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (lines) lines.Clear(); }
    public void Dispose() => registration.Dispose();
}
