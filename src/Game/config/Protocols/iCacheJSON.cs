/*
 * Stores objects as FieldJson text in a cache file located by ProtocolFiles.Cache, ending failures
 * as warnings.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>The engine's compact JSON in a file of the temporary cache folder.</summary>
public class iCacheJSON : ISynchronizeProtocol
{
    public object? GetObject(string path, Type type)
    {
        // No existence test comes first, so a missing file is warned of and gives null.
        try { return FieldJson.FromJson(File.ReadAllText(ProtocolFiles.Cache(path)), type); }
        catch (Exception e) { ProtocolFiles.Warn(e); return null; }
    }

    public void SetObject(object? obj, string path, Type type)
    {
        try
        {
            var file = ProtocolFiles.Cache(path);
            // The text is complete before the write starts, so a failed conversion leaves the file
            // unchanged.
            AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(FieldJson.ToJson(obj)));
        }
        catch (Exception e) { ProtocolFiles.Warn(e); }
    }
}
