using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>
/// JSON from a remotely delivered data file by file name (<see cref="GetObject"/>, e.g. "Configs/_GameVariables.txt"),
/// or from a built-in text resource (<see cref="GetObject2"/>). No file answers null quietly; a failure logs one warning and answers null. Read only.
/// </summary>
public class iCDNJSON : ISynchronizeProtocol
{
    public object? GetObject(string path, Type type)
    {
        // A name without an extension is the caller's slip, never a file the service could deliver: it is warned of.
        if (!path.Contains('.'))
        {
            EngineLog.Warning("iCDNJSON: File extension is missing in filename: " + path);
            return null;
        }
        return Parse(() => PluginDataFiles.GetFileData(path), type);
    }

    public T? GetObject<T>(string path) where T : class => GetObject(path, typeof(T)) as T;

    public object? GetObject2(string path, Type type) => Parse(() => Resources.Load<TextAsset>(path)?.Text, type);

    public T? GetObject2<T>(string path) where T : class => GetObject2(path, typeof(T)) as T;

    static object? Parse(Func<string?> text, Type type)
    {
        try
        {
            // No delivered file is the usual case for an overlay the service does not send: null, and nothing to warn of.
            var t = text();
            return string.IsNullOrEmpty(t) ? null : CdnJson.Read(t, type);
        }
        catch (Exception e) { ProtocolFiles.Warn(e); return null; }
    }

    public void SetObject(object? obj, string path, Type type) { }
}
