namespace Qorvanguard.Engine;

/// <summary>
/// Lets a loader take the young collection the allocator would soon start on its own in a frame of its own, ahead
/// of costly steps: started by the allocator inside such a step, the collection (20-65 ms at start-up, its
/// survivors' promotion) came on top of the step's own work and made frames of 100-130 ms.
/// </summary>
public static class YoungCollection
{
    static int seenCount = -1;
    static long allocatedAtSeen;

    /// <summary>
    /// After this many bytes since the last young collection a frame on the wall clock starts with one, when no
    /// start-up hold is on; 0 leaves them to the allocator. The runtime sizes the young generation from the
    /// processor's cache, tens of megabytes on a large one, and the menus allocate slowly: their first collection
    /// came minutes in, and until then every tour of the screens wrote its garbage to memory not touched before, so
    /// the resident size rose tour after tour by what the young generation had not yet reached.
    /// </summary>
    public static long PaceBytes { get; set; }

    /// <summary>The host, at each frame's start: a young collection since the last frame moves the mark.</summary>
    internal static void BeginFrame()
    {
        int n = GC.CollectionCount(0);
        if (n != seenCount)
        {
            seenCount = n;
            allocatedAtSeen = GC.GetTotalAllocatedBytes(false);
        }
        else if (PaceBytes > 0 && AllocatedSince >= PaceBytes && !CollectorHold.Held && TakeIfDue(PaceBytes)) Paced++;
    }

    /// <summary>The young collections the pace has taken in this process.</summary>
    public static int Paced { get; private set; }

    /// <summary>Bytes allocated since the frame in which the last young collection was seen (none before the first frame).</summary>
    public static long AllocatedSince => seenCount < 0 ? 0 : Math.Max(0, GC.GetTotalAllocatedBytes(false) - allocatedAtSeen);

    /// <summary>
    /// Collects the youngest generation now (the collector may take the next with it) when at least
    /// <paramref name="dueBytes"/> were allocated since the last young collection, so the next steps start on an
    /// empty one; true when it collected. Never on a fixed frame time: a scripted or fight run keeps its
    /// collections where the allocator puts them.
    /// </summary>
    public static bool TakeIfDue(long dueBytes)
    {
        if (EngineHost.Current is not { OnWallClock: true } || AllocatedSince < dueBytes) return false;
        // Generation 0 asked for: asked for the next one, the collector made it a background collection of the whole
        // heap that left the young generation full.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        seenCount = GC.CollectionCount(0);
        allocatedAtSeen = GC.GetTotalAllocatedBytes(false);
        return true;
    }
}
