namespace Qorvanguard.Engine;

/// <summary>Operations called by name after a delay in game seconds, optionally repeating.</summary>
internal static class DelayedCalls
{
    sealed class Entry
    {
        public required GameBehaviour Owner;
        public required string Name;
        public double At;
        public float Rate;
        public bool Cancelled;
    }

    static readonly List<Entry> entries = [];

    public static void Reset() => entries.Clear();

    public static void Add(GameBehaviour owner, string name, float delay, float rate)
    {
        if (owner.IsDestroyed || string.IsNullOrEmpty(name)) return;
        entries.Add(new Entry { Owner = owner, Name = name, At = Time.time + Math.Max(0f, delay), Rate = rate });
    }

    public static void Cancel(GameBehaviour owner, string? name)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public static bool IsPending(GameBehaviour owner, string? name) =>
        entries.Any(e => !e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name));

    public static void RunFramePass()
    {
        if (entries.Count == 0) return;
        int n = entries.Count;
        bool anyGone = false;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed) { e.Cancelled = true; anyGone = true; continue; }
            if (Time.time < e.At) continue;
            if (e.Rate > 0f) e.At += e.Rate;
            else { e.Cancelled = true; anyGone = true; }
            if (!MessageTable.TryInvoke(e.Owner, e.Name, null))
                EngineLog.Error("CallLater: no operation " + e.Name + " on " + e.Owner.GetType().Name);
        }
        if (anyGone) entries.RemoveAll(static e => e.Cancelled);
    }
}
