namespace Qorvanguard.Engine;

/// <summary>
/// Operations called by name after a delay, optionally repeating, in game seconds (frozen while the time scale
/// is 0) or real seconds. Entries are values in one list, so scheduling allocates nothing once the list has grown.
/// </summary>
internal static class DelayedCalls
{
    struct Entry
    {
        public GameBehaviour Owner;
        public string Name;
        public double At;
        public float Rate;
        public bool RealTime;
        public bool Cancelled;
    }

    static readonly List<Entry> entries = new(32);

    public static void Reset() => entries.Clear();

    static double Now(bool realTime) => realTime ? Time.realtime : Time.time;

    public static void Add(GameBehaviour owner, string name, float delay, float rate, bool realTime = false)
    {
        if (owner.IsDestroyed || string.IsNullOrEmpty(name)) return;
        entries.Add(new Entry { Owner = owner, Name = name, At = Now(realTime) + Math.Max(0f, delay), Rate = rate, RealTime = realTime });
    }

    public static void Cancel(GameBehaviour owner, string? name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || !ReferenceEquals(e.Owner, owner) || (name is not null && e.Name != name)) continue;
            e.Cancelled = true;
            entries[i] = e;
        }
    }

    public static bool IsPending(GameBehaviour owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        return false;
    }

    public static void RunFramePass()
    {
        if (entries.Count == 0) return;
        // Calls made by these operations are added behind and wait for the next pass.
        int n = entries.Count;
        bool anyGone = false;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed) { e.Cancelled = true; entries[i] = e; anyGone = true; continue; }
            if (Now(e.RealTime) < e.At) continue;
            if (e.Rate > 0f) e.At += e.Rate;
            else { e.Cancelled = true; anyGone = true; }
            // Stored before the call: the operation may cancel this very entry.
            entries[i] = e;
            if (!MessageTable.TryInvoke(e.Owner, e.Name, null))
                EngineLog.Error("CallLater: no operation " + e.Name + " on " + e.Owner.GetType().Name);
        }
        if (anyGone) entries.RemoveAll(static e => e.Cancelled);
    }
}
