using System.Runtime.CompilerServices;
using System.Text;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Diagnostics;

/// <summary>
/// The plug-in layer's logging facade. Every call yields one line headed "KXLogs->Class->Method->>" and hands it
/// to the native log; no call ever throws. The debug switch only tells callers whether to add verbose lines.
/// The caller's class and method come from caller-info attributes; <see cref="EndOfArguments"/> keeps a stray
/// text argument from binding to them.
/// </summary>
public static class Debug
{
    const string Prefix = "KXLogs";

    public static bool DebugLogEnabled { get; set; } = SafeDebugBuild();
    public static bool IsEditor { get; set; } = SafeEditor();

    public static string prefix => Prefix;

    public static void Log(string? message, EndOfArguments _ = default, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(null, [message ?? ""], CallerClass(file), member);

    public static void LogFormat(string? format, object?[]? args, EndOfArguments _ = default, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(format, args, CallerClass(file), member);

    public static void LogFormat(string? format, object? arg0, EndOfArguments _ = default, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(format, [arg0], CallerClass(file), member);

    public static void LogFormat(string? format, object? arg0, object? arg1, EndOfArguments _ = default, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(format, [arg0, arg1], CallerClass(file), member);

    public static void LogFormat(string? format, object? arg0, object? arg1, object? arg2, EndOfArguments _ = default, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(format, [arg0, arg1, arg2], CallerClass(file), member);

    public static void LogImportant(string? format, object?[]? args = null, EndOfArguments _ = default, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(format, args, CallerClass(file), member);

    public static void LogImportant(string? format, object? arg0, EndOfArguments _ = default, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        Write(format, [arg0], CallerClass(file), member);

    public static void LogException(Exception? e, EndOfArguments _ = default, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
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
    public static void PrintLogs(string line)
    {
        try { NativeLogSink.Print(DeviceIdMask.Scrub(line)); }
        catch { /* the log must never break its caller */ }
    }

    /// <summary>
    /// Keeps the last reply of a service in "Debug_Data" of the plug-in data folder while the switch is on; earlier
    /// dumps of the same name are removed first. True when nothing had to be written or the write succeeded.
    /// </summary>
    public static bool SaveServerResponse(string fileName, string? data)
    {
        if (!DebugLogEnabled) return true;
        try
        {
            var folder = KXEngineManager.GetKXPluginsDataFolderPath() + "/Debug_Data";
            DeleteEarlierDumps(folder, fileName);
            var now = DateTime.Now;
            var path = folder + "/" + fileName + "_" + now.Day + "_" + now.Hour + "_" + now.Minute + "_" + now.Second + ".txt";
            // A failed write is reported as such: callers would otherwise believe the dump exists.
            return WriteFile(path, data ?? "", false);
        }
        catch (Exception e)
        {
            LogFormat("KXPlugins->SaveServerResponse->>Exception:{0}", e.Message);
            return false;
        }
    }

    /// <summary>Writes a text file in UTF-8, replacing or appending; used by the dumps.</summary>
    public static bool WriteFile(string path, string data, bool append)
    {
        bool success = false;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            {
                try
                {
                    Directory.CreateDirectory(dir);
                    Log("KXPluginsLogs->CreateDirectory->>Created Directory at Path:" + path);
                }
                catch (Exception e) { Log("KXPluginsLogs->CreateDirectory->>Exception:" + e.Message); }
            }
            using (var stream = Utilities.PrivateFile.Open(path, append ? FileMode.Append : FileMode.Create, FileShare.ReadWrite))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
                writer.Write(data);
            success = true;
        }
        catch (Exception e)
        {
            LogFormat("KXPlugins->WriteFile->>Exception: {0}", e.Message);
        }
        LogImportant("KXPlugins->WriteFile->>Write file to {0}, Succeed:{1}", [path, success ? "True" : "False"]);
        return success;
    }

    static void DeleteEarlierDumps(string folder, string fileName)
    {
        try
        {
            var stem = folder + "/" + fileName;
            foreach (var file in Directory.GetFiles(folder))
            {
                if (file.Replace('\\', '/').Contains(stem, StringComparison.Ordinal)) File.Delete(file);
            }
        }
        catch (Exception e)
        {
            LogImportant("KXPlugins->DeleteFileRegex->>Exception:{0}", e.Message);
        }
    }

    static void Write(string? format, object?[]? args, string className, string methodName) =>
        PrintLogs(BuildLine(format, args, className, methodName));

    // The caller's class is the file name's type by the one-type-per-file rule ("Util.Platform.cs" names Util);
    // a stack walk would cost more and lose inlined frames.
    static string CallerClass(string file)
    {
        if (string.IsNullOrEmpty(file)) return "";
        var name = Path.GetFileNameWithoutExtension(file.Replace('\\', '/'));
        int dot = name.IndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    static bool SafeDebugBuild() { try { return App.IsDebugBuild; } catch { return false; } }
    static bool SafeEditor() { try { return App.IsEditor; } catch { return false; } }

    /// <summary>Back to the first-use values, for tests that change the engine's flags.</summary>
    internal static void ResetForTests()
    {
        DebugLogEnabled = SafeDebugBuild();
        IsEditor = SafeEditor();
    }
}
