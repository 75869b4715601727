using Qorvanguard.Game.Config.Protocols;

namespace Qorvanguard.Game.Rules;

/// <summary>
/// Reads the downloaded JSON overlay of a balance asset (the asset path plus ".txt") through the JSON storage
/// protocol: the downloaded copy, else the built-in copy; null when there is no text (quietly: most assets have no
/// overlay delivered) and null with a logged warning when the text does not read as the wrapper type.
/// </summary>
internal static class BalanceOverlay
{
    static readonly iCDNJSON Protocol = new();

    internal static T? GetObject<T>(string fileName) where T : class => Protocol.GetObject<T>(fileName);

    /// <summary>The same reader over a built-in text resource.</summary>
    internal static T? GetBuiltInObject<T>(string path) where T : class => Protocol.GetObject2<T>(path);
}
