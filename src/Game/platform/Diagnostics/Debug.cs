using System.Runtime.CompilerServices;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Diagnostics;

/// <summary>
/// The plug-in layer's logging facade. Every call yields one line headed "KXLogs->Class->Method->>" and hands it
/// to the native log; no call ever throws. The debug switch only tells callers whether to add verbose lines.
/// </summary>
public static class Debug
{
    const string Prefix = "KXLogs";

    public static bool DebugLogEnabled { get; set; } = SafeDebugBuild();
    public static bool IsEditor { get; set; } = SafeEditor();

    public static string prefix => Prefix;

    public static void Log(string? message, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(null, [message ?? ""], CallerClass(file), member);

    public static void LogFormat(string? format, object?[]? args, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(format, args, CallerClass(file), member);

    public static void LogFormat(string? format, object? arg0, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(format, [arg0], CallerClass(file), member);

    public static void LogImportant(string? format, object?[]? args = null, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(format, args, CallerClass(file), member);

    public static void LogException(Exception? e, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write("Exception:{0}", [e?.Message ?? ""], CallerClass(file), member);

    /// <summary>Builds one line from an explicit caller; the call-site forms above fill the caller in.</summary>
    public static string BuildLine(string? format, object?[]? args, string? className, string? methodName)
    {
        try
        {
            var head = string.Format("{0}->{1}->{2}->>", Prefix,
                string.IsNullOrEmpty(className) ? "NotFound" : className,
                string.IsNullOrEmpty(methodName) ? "NotFound" : methodName);
            // The head is expanded again together with the caller's format, as the native tooling expects.
            return string.Format(head + (format ?? "{0}"), args ?? [""]);
        }
        catch (Exception e)
        {
            return string.Format("{0}->Exception->{1}", Prefix, e.Message);
        }
    }

    /// <summary>Hands a finished line to the native log.</summary>
    public static void PrintLogs(string line) => NativeLogSink.Print(line);

    static void Write(string? format, object?[]? args, string className, string methodName) =>
        PrintLogs(BuildLine(format, args, className, methodName));

    // The caller's class is the file name's type by the one-type-per-file rule; a stack walk would cost more and
    // lose inlined frames.
    static string CallerClass(string file)
    {
        if (string.IsNullOrEmpty(file)) return "";
        var name = Path.GetFileNameWithoutExtension(file.Replace('\\', '/'));
        int dot = name.IndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    static bool SafeDebugBuild() { try { return App.IsDebugBuild; } catch { return false; } }
    static bool SafeEditor() { try { return App.IsEditor; } catch { return false; } }

}

/// <summary>Where finished lines of the facade go: the native log stand-in (stderr or a file, and the engine log).</summary>
public static class NativeLogSink
{
    public static event Action<string>? LinePrinted;

    public static void Print(string line)
    {
        EngineLog.Info(line);
        LinePrinted?.Invoke(line);
    }
}
