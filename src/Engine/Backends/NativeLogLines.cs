using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Qorvanguard.Engine;

/// <summary>
/// The native libraries under the window write to the terminal themselves: raylib a line for every glyph its font
/// loader finds too large and for a missing sound device, ALSA a dozen lines while it looks for a sound card that a
/// server or a virtual display has not got. raylib's lines go into the engine log as information (the log file keeps
/// them, the terminal shows the game's own warnings and errors; an error raylib reports stays one); ALSA's are
/// dropped, their gist being the audio device's own warning that it plays silently.
/// </summary>
static unsafe class NativeLogLines
{
    const int LineBytes = 512;
    static int installed;

    /// <summary>Takes both libraries' lines; once per process, before the window or the sound device opens.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        try { snd_lib_error_set_handler(&OnAlsaLine); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try
        {
            var buffer = stackalloc byte[LineBytes];
            int n = vsnprintf(buffer, LineBytes, format, args);
            string text = n < 0 ? new string(format) : Encoding.UTF8.GetString(buffer, Math.Min(n, LineBytes - 1));
            if (level >= (int)TraceLogLevel.Error) EngineLog.Error("raylib: " + text);
            else EngineLog.Info("raylib: " + text);
        }
        catch (Exception) { }
    }

    // ALSA's handler is variadic; one that reads none of the values after the format is called safely.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnAlsaLine(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
