namespace Qorvanguard.Game.Liveops;

/// <summary>
/// The localisation lookup the live-operations texts go through. Until the localisation package is wired in,
/// a key stands for its own text.
/// </summary>
public static class LocalizedText
{
    public static Func<string, string> Lookup { get; set; } = key => key;

    public static string Get(string key) => Lookup(key);

    internal static void ResetForTests() => Lookup = key => key;
}
