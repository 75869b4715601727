using Qorvanguard.Game.Rules;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// A downloaded overlay that replaces built-in tables wholesale is checked before use: one that does not read, or
/// whose check names an error, is logged and ignored, and the built-in tables stay.
/// </summary>
internal static class CheckedOverlay
{
    public static T? Read<T>(string assetPath, Func<T, string?> check) where T : class
    {
        var overlay = BalanceOverlay.GetObject<T>(assetPath + ".txt");
        if (overlay is null) return null;
        var error = check(overlay);
        if (error is null) return overlay;
        Debug.Log(assetPath + " overlay ignored: " + error);
        return null;
    }
}
