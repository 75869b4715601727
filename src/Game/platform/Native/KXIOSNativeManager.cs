using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Native;

public sealed class KXIOSNativeManager : IOSNativeManager
{
    public static KXIOSNativeManager Initialize()
    {
        var bridge = new KXIOSNativeManager();
        SetInstance(bridge);
        return bridge;
    }

    public override string GetPersistentDataPath() => App.PersistentDataPath;

    /// <summary>Ad-network attribution exists only on iOS devices.</summary>
    public static void RegisterForAdNetworkAttribution() { }
}
