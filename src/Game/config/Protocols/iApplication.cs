namespace Qorvanguard.Game.Config.Protocols;

/// <summary>XML in a file at a path used as it stands. A missing file reads as null; a broken one reaches the caller.</summary>
public class iApplication : ISynchronizeProtocol
{
    public object? GetObject(string path, Type type) => File.Exists(path) ? XmlForm.ReadFile(path, type) : null;

    public void SetObject(object? obj, string path, Type type)
    {
        try { XmlForm.WriteFile(path, obj, type); }
        catch (Exception e) { ProtocolFiles.Warn(e); }
    }
}
