using System.Text;
using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Liveops.Native;

/// <summary>
/// The desktop stand-in of the native library: keeps the calls in order and, when a log file is set, appends each
/// as one JSON line ({"seq":n,"fn":name,"args":[...]}). It never touches the network. Calls may come from any
/// thread; the lock keeps the order of the list and of the file the same. The list keeps the latest
/// <see cref="KeptCalls"/> calls: a session records a few calls a screen for as long as it runs.
/// </summary>
public sealed class NativePluginsRecorder : INativePlugins
{
    readonly object gate = new();
    /// <summary>How many of the latest calls the list keeps; the file, when set, has them all.</summary>
    public const int KeptCalls = 4096;

    readonly List<NativeCall> calls = new(64);
    long sequence;
    string? logFilePath;

    /// <summary>Full path of the JSON-lines file, or null for memory only. Its folder is created on the first write.</summary>
    public string? LogFilePath
    {
        get { lock (gate) return logFilePath; }
        set { lock (gate) logFilePath = string.IsNullOrEmpty(value) ? null : value; }
    }

    /// <summary>A copy of the calls kept, oldest first.</summary>
    public IReadOnlyList<NativeCall> Calls
    {
        get { lock (gate) return calls.ToArray(); }
    }

    public IReadOnlyList<NativeCall> CallsOf(string function)
    {
        lock (gate) return calls.Where(c => c.Function == function).ToArray();
    }

    public void Clear()
    {
        lock (gate) calls.Clear();
    }

    void Record(string function, params string?[] args)
    {
        lock (gate)
        {
            var call = new NativeCall(++sequence, function, args);
            // Dropped a quarter at a time, so the list is not shifted on every call once full.
            if (calls.Count == KeptCalls) calls.RemoveRange(0, KeptCalls / 4);
            calls.Add(call);
            if (logFilePath is not null) Append(logFilePath, call);
        }
    }

    static void Append(string path, NativeCall call)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = Qorvanguard.Game.Platform.Utilities.PrivateFile.Open(path, FileMode.Append, FileShare.ReadWrite);
            stream.Write(new UTF8Encoding(false).GetBytes(ToJsonLine(call) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The recording is a diagnostic: losing a line must not break the caller.
            EngineLog.Warning("NativePluginsRecorder: cannot append to " + path + ": " + e.Message);
        }
    }

    internal static string ToJsonLine(NativeCall call)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seq", call.Sequence);
            w.WriteString("fn", call.Function);
            w.WriteNumber("time", Math.Round(Time.RealtimeSinceStartupAsDouble, 3));
            w.WriteStartArray("args");
            foreach (var a in call.Args)
            {
                if (a is null) w.WriteNullValue();
                else w.WriteStringValue(a);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void _InitializePluginsManagerWithBlockedDevices(string? gameId, string? blockedDevices) =>
        Record(nameof(_InitializePluginsManagerWithBlockedDevices), gameId, blockedDevices);
    public void _InitializePluginsManager(string? gameId) => Record(nameof(_InitializePluginsManager), gameId);
    public void _SetDebugFlag(int value) => Record(nameof(_SetDebugFlag), value == 0 ? "0" : "1");
    public void _InitializeKXA(string? gameId, string? kxaCheckUrl, string? defaultUrlToSendKXA, string? configDataForInit) =>
        Record(nameof(_InitializeKXA), gameId, kxaCheckUrl, defaultUrlToSendKXA, configDataForInit);
    public void _SetCustomHeadersForKXA(string? jsonArrayOfHeaders) => Record(nameof(_SetCustomHeadersForKXA), jsonArrayOfHeaders);
    public void _SendEvent(string? eventName, string? subEvent, string? currencyName, string? currencyValue, string? accountBalance) =>
        Record(nameof(_SendEvent), eventName, subEvent, currencyName, currencyValue, accountBalance);
    public void _SetNBUserId(string? nbUserId) => Record(nameof(_SetNBUserId), nbUserId);
    public void _OnPause() => Record(nameof(_OnPause));
    public void _OnResume() => Record(nameof(_OnResume));
    public void _OnApplicationQuit() => Record(nameof(_OnApplicationQuit));
    public void _PrintNativeLog(string? msg) => Record(nameof(_PrintNativeLog), msg);
}
