using System.Runtime.InteropServices;

namespace Qorvanguard.Engine;

/// <summary>
/// Hands the native heap's free memory back to the system now and then. The C library keeps what its threads free
/// (each thread allocates from an arena of its own: the renderer's workers, the stand-in's database, the sockets)
/// and by itself gives back only a free arena end larger than a threshold it keeps raising, so the resident size
/// kept climbing by every burst's high-water mark while the memory in use stayed flat. Only where the C library is
/// glibc; elsewhere nothing is done.
/// </summary>
public static class NativeHeapTrim
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    const int TrimThresholdParam = -1, MmapThresholdParam = -3;

    /// <summary>The free room an arena's end may keep, and the size from which a block gets a mapping of its own.</summary>
    public const int FreeTopBytes = 1 << 20;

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

    /// <summary>
    /// Fixes both thresholds at <see cref="FreeTopBytes"/>. The trim gives back free pages inside an arena but not
    /// the free end of a thread's arena: that goes back when a free leaves it over the trim threshold, which the
    /// C library otherwise raises to twice the largest mapped block freed so far (up to 64 MB). So a short-lived
    /// thread's burst (the runtime's background compiler recompiling a hot method) kept megabytes resident for good.
    /// False where the C library has no such setting.
    /// </summary>
    public static bool BoundFreeEnds()
    {
        if (!available) return false;
        try { return MallOpt(MmapThresholdParam, FreeTopBytes) == 1 && MallOpt(TrimThresholdParam, FreeTopBytes) == 1; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Trims every <paramref name="every"/> on a timer thread (never the frame thread) until disposed; null where trimming is not available.</summary>
    public static IDisposable? Start(TimeSpan every) => available ? new Timer(static _ => Trim(), null, every, every) : null;
}
