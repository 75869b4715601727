/*
 * Converts objects to and from XML text, with file variants that wrap the text ones. Serializers
 * are cached per type and shared by both directions, and errors in the text or the type reach the
 * caller.
 */
using Qorvanguard.Game.Platform.Utilities;
using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>The XML object form of the protocols. Reading refuses DTDs and never resolves external entities.</summary>
public static class XmlForm
{
    static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();

    static XmlSerializer For(Type type) => Serializers.GetOrAdd(type, static t => new XmlSerializer(t));

    static readonly XmlReaderSettings ReadSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    public static object? Read(string? text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = XmlReader.Create(new StringReader(text), ReadSettings);
        return For(type).Deserialize(reader);
    }

    public static object? ReadFile(string file, Type type) => Read(File.ReadAllText(file, Encoding.UTF8), type);

    public static string Write(object? obj, Type type)
    {
        var sb = new StringBuilder();
        // Disposing the writer flushes its buffer into sb, so the text is complete only after this
        // block.
        using (var writer = XmlWriter.Create(new StringWriter(sb), new XmlWriterSettings { Indent = true, Encoding = Encoding.UTF8 }))
            For(type).Serialize(writer, obj);
        return sb.ToString();
    }

    public static void WriteFile(string file, object? obj, Type type)
    {
        // Serialization finishes before the file is touched, so an object that cannot be
        // serialized leaves the old file in place.
        AtomicFile.Write(file, new UTF8Encoding(false).GetBytes(Write(obj, type)));
    }
}
