using Qorvanguard.Engine;

namespace Qorvanguard.Game.Liveops;

/// <summary>The localisation lookup the live-operations texts go through: the engine's text table in the current language.</summary>
public static class LocalizedText
{
    public static Func<string, string> Lookup { get; set; } = Localization.Get;

    public static string Get(string key) => Lookup(key);

    internal static void ResetForTests() => Lookup = Localization.Get;
}
