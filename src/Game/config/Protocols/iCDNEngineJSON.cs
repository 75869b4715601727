using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>The engine's JSON form from a remotely delivered data file; a missing or empty file is null without a warning.</summary>
public class iCDNEngineJSON : ISynchronizeProtocol
{
    public bool calcHash;
    public int hash;

    public object? GetObject(string path, Type type)
    {
        try
        {
            var text = PluginDataFiles.GetFileData(path);
            if (string.IsNullOrEmpty(text)) return null;
            if (calcHash) hash = ObjectExtension.StableHash(text);
            return FieldJson.FromJson(text, type);
        }
        catch (Exception e) { ProtocolFiles.Warn(e); return null; }
    }

    public void SetObject(object? obj, string path, Type type) { }
}
