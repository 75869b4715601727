namespace Qorvanguard.Game.Config.Protocols;

/// <summary>XML in a file of the temporary cache folder. A missing file reads as null; a broken one reaches the caller.</summary>
public class iCacheXML : ISynchronizeProtocol
{
    public object? GetObject(string path, Type type)
    {
        var file = ProtocolFiles.Cache(path);
        return File.Exists(file) ? XmlForm.ReadFile(file, type) : null;
    }

    public void SetObject(object? obj, string path, Type type)
    {
        try { XmlForm.WriteFile(ProtocolFiles.Cache(path), obj, type); }
        catch (Exception e) { ProtocolFiles.Warn(e); }
    }
}
