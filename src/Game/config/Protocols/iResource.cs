/*
 * Loads built-in resources by path, choosing the loader from the requested type: row tables
 * through ModelContainer, other engine types through Resources, and the rest by parsing a text
 * asset as XML.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>A built-in resource: engine assets as they are, anything else as XML from a text asset. Never written.</summary>
public class iResource : ISynchronizeProtocol
{
    public object? GetObject(string path, Type type)
    {
        path = ProtocolFiles.WithoutExtension(path);
        if (IsEngineAsset(type))
            return typeof(ModelContainer).IsAssignableFrom(type) ? ModelContainer.FromResource(path) : Resources.Load(path, type);
        var text = Resources.Load<TextAsset>(path);
        // A missing text asset gives null, but a parse error reaches the caller.
        return text is null ? null : XmlForm.Read(text.Text, type);
    }

    /// <summary>
    /// The last three tests are exact matches, while the first two also admit subclasses.
    /// </summary>
    static bool IsEngineAsset(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || typeof(Container).IsAssignableFrom(t) ||
        t == typeof(TextAsset) || t == typeof(Texture) || t == typeof(AudioClip);

    public void SetObject(object? obj, string path, Type type) => throw new InvalidOperationException("Updating in Resource is Not Possible");
}
