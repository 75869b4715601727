using System.Runtime.InteropServices;

namespace Qorvanguard.Engine;

/// <summary>
/// Hands the native heap's free memory back to the system now and then. The C library keeps what its threads free
/// (each thread allocates from an arena of its own: the renderer's workers, the stand-in's database, the sockets)
/// and gives back only what lies at an arena's end, so the resident size kept climbing by every burst's high-water
/// mark while the memory in use stayed flat. Only where the C library is glibc; elsewhere nothing is done.
/// </summary>
public static class NativeHeapTrim
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    static readonly bool available = Probe();

    static bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { MallocTrim(0); return true; }
        catch (EntryPointNotFoundException) { return false; }
        catch (DllNotFoundException) { return false; }
    }

    /// <summary>Whether this process's C library can give its free memory back.</summary>
    public static bool Available => available;

    /// <summary>Gives the free memory of every arena back now; false where that cannot be done.</summary>
    public static bool Trim() => available && MallocTrim(0) >= 0;

    /// <summary>Trims every <paramref name="every"/> on a timer thread (never the frame thread) until disposed; null where trimming is not available.</summary>
    public static IDisposable? Start(TimeSpan every) => available ? new Timer(static _ => Trim(), null, every, every) : null;
}
