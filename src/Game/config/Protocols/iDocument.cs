namespace Qorvanguard.Game.Config.Protocols;

/// <summary>XML in a file of the persistent data folder (the chest spawner's "Counter.xml"); any read failure is a warning and null.</summary>
public class iDocument : ISynchronizeProtocol
{
    public object? GetObject(string path, Type type)
    {
        try { return XmlForm.ReadFile(ProtocolFiles.Persistent(path), type); }
        catch (Exception e) { ProtocolFiles.Warn(e); return null; }
    }

    public void SetObject(object? obj, string path, Type type)
    {
        try { XmlForm.WriteFile(ProtocolFiles.Persistent(path), obj, type); }
        catch (Exception e) { ProtocolFiles.Warn(e); }
    }
}
