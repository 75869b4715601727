/*
 * Passes BinaryForm's bytes through a cache file located by ProtocolFiles.Cache, with failures in
 * either direction ending as warnings.
 */
using Qorvanguard.Game.Platform.Utilities;
namespace Qorvanguard.Game.Config.Protocols;

/// <summary>The binary form in a file of the temporary cache folder.</summary>
public class iCacheBIN : ISynchronizeProtocol
{
    public object? GetObject(string path, Type type)
    {
        // A missing file throws here too, so it gives a warning and null.
        try { return BinaryForm.Read(File.ReadAllBytes(ProtocolFiles.Cache(path)), type); }
        catch (Exception e) { ProtocolFiles.Warn(e); return null; }
    }

    public void SetObject(object? obj, string path, Type type)
    {
        try
        {
            var file = ProtocolFiles.Cache(path);
            AtomicFile.Write(file, BinaryForm.Write(obj, type));
        }
        catch (Exception e) { ProtocolFiles.Warn(e); }
    }
}
