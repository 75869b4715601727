using System.Text.Json;
using System.Text.Json.Serialization;
using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>
/// The binary form of the cache and remote-file protocols: the object's members as UTF-8 JSON bytes of the requested
/// type only. It never carries type names, so bytes from outside can only become the registered type asked for.
/// </summary>
public static class BinaryForm
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
    };

    public static byte[] Write(object? obj, Type type)
    {
        CheckAllowed(type);
        return JsonSerializer.SerializeToUtf8Bytes(obj, type, Options);
    }

    public static object? Read(byte[] bytes, Type type)
    {
        CheckAllowed(type);
        return JsonSerializer.Deserialize(bytes, type, Options);
    }

    /// <summary>A registered type, or an array, list or dictionary of registered types.</summary>
    static void CheckAllowed(Type type)
    {
        if (IsAllowed(type)) return;
        throw new NotSupportedException("type not registered for binary storage: " + type.FullName);
    }

    static bool IsAllowed(Type type)
    {
        if (TypeRegistry.IsRegistered(type)) return true;
        if (type.IsArray) return IsAllowed(type.GetElementType()!);
        if (type.IsList() || type.IsDictionary()) return type.GetGenericArguments().All(IsAllowed);
        return false;
    }
}
