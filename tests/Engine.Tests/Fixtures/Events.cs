namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>The moments fixtures went through, in order; cleared by each test.</summary>
public static class Events
{
    public static readonly List<string> Log = [];

    public static void Add(string entry) => Log.Add(entry);

    public static void Clear() => Log.Clear();

    /// <summary>The entries that start with a prefix (one object's moments), in order.</summary>
    public static List<string> Of(string prefix) => Log.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}
