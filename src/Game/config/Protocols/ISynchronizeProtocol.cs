namespace Qorvanguard.Game.Config.Protocols;

/// <summary>Reads an object of a type from one kind of storage in one form, and for some kinds writes it back.</summary>
public interface ISynchronizeProtocol
{
    object? GetObject(string path, Type type);
    void SetObject(object? obj, string path, Type type);
}
