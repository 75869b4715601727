using System.Security.Cryptography;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.Protocols;

namespace Qorvanguard.Game.Config.Components;

public static class SplitterExtension
{
    /// <summary>Stores the object through the protocol only when its hash differs from the one stored last time on this device.</summary>
    public static void CheckHASHAndUpdateObject(this object? obj, string fileName, Type type, SyncProtocol protocol)
    {
        if (obj is null || !protocol.isValid) return;
        var key = protocol.typeName + fileName;
        var previous = Prefs.GetString(key, "");
        var current = obj.GetHash<MD5>();
        if (current == previous)
        {
            EngineLog.Info("cache: " + fileName + " No-Updated ");
            return;
        }
        EngineLog.Info("cache: cur: " + current + ", pre: " + previous + ", " + fileName + " Updated ");
        protocol.instance.SetObject(obj, fileName, type);
        Prefs.SetString(key, current);
    }
}
