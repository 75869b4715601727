using System.Collections;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>The asynchronous storage protocol: each operation is a timed routine that ends by calling back.</summary>
public interface IASynchronizeProtocol
{
    IEnumerator GetObjectAsync(string path, Type type, Action<object?>? callBack);
    IEnumerator SetObjectAsync(string path, object? obj, Type type, Action<object?>? callBack);
}
