namespace Qorvanguard.Game.Config.Protocols;

/// <summary>XML from a remotely delivered data file, by file name. Read only.</summary>
public class iCDN : ISynchronizeProtocol
{
    public object? GetObject(string path, Type type)
    {
        try { return XmlForm.Read(PluginDataFiles.GetFileData(path), type); }
        catch (Exception e) { ProtocolFiles.Warn(e); return null; }
    }

    public void SetObject(object? obj, string path, Type type) { }
}
