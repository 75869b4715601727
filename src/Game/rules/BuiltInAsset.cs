using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Rules;

/// <summary>
/// Loads a built-in balance asset from its resource path as a fresh object. The engine's asset cache would hand
/// every loader the same instance, and the overlays write into the asset they are given.
/// </summary>
public static class BuiltInAsset
{
    public static T? Load<T>(string path) where T : class
    {
        var bytes = Resources.Load<TextAsset>(path)?.Bytes;
        if (bytes is null)
        {
            Debug.Log("missing built-in asset " + path);
            return null;
        }
        try
        {
            // A parse made on a worker is taken once and only for the very text read here: still a fresh object.
            if (Shell.BalancePrefetch.TakeBuiltIn(path, bytes) is { } early) return early.As<T>();
            return BalanceJson.Read<T>(bytes);
        }
        catch (Exception e)
        {
            Debug.Log("built-in asset " + path + " is not a " + typeof(T).Name + ": " + e.Message);
            return null;
        }
    }
}
