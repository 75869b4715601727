using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A delayed unload of unused assets, for screens that dropped large previews or panels.</summary>
public static class MemoryHandler
{
    public static IEnumerator UnloadUnusedAssets(float delay)
    {
        if (delay > 0f) yield return new WaitSeconds(delay);
        else yield return null;
        Resources.UnloadUnused();
    }
}
