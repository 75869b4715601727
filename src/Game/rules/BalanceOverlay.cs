using Qorvanguard.Game.Config.Protocols;

namespace Qorvanguard.Game.Rules;

/// <summary>
/// Reads the downloaded JSON overlay of a balance asset (the asset path plus ".txt") through the JSON storage
/// protocol: the downloaded copy, else the built-in copy; null with a logged warning when there is no text or it
/// does not read as the wrapper type.
/// </summary>
internal static class BalanceOverlay
{
    static readonly iCDNJSON Protocol = new();

    internal static T? GetObject<T>(string fileName) where T : class => Protocol.GetObject<T>(fileName);

    /// <summary>The same reader over a built-in text resource.</summary>
    internal static T? GetBuiltInObject<T>(string path) where T : class => Protocol.GetObject2<T>(path);
}
