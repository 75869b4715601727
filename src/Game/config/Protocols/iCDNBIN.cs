using System.Text;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>The binary form from the UTF-8 bytes of a remotely delivered data file. Read only.</summary>
public class iCDNBIN : ISynchronizeProtocol
{
    public object? GetObject(string path, Type type)
    {
        try
        {
            var text = PluginDataFiles.GetFileData(path) ?? throw new ArgumentNullException(nameof(path), "no data file " + path);
            return BinaryForm.Read(Encoding.UTF8.GetBytes(text), type);
        }
        catch (Exception e) { ProtocolFiles.Warn(e); return null; }
    }

    public void SetObject(object? obj, string path, Type type) { }
}
