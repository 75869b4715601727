using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Protocols;

/// <summary>XML fetched from a URL in a timed routine; a failed or empty reply calls back with null. Read only.</summary>
public class iWeb : IASynchronizeProtocol
{
    public IEnumerator GetObjectAsync(string path, Type type, Action<object?>? callBack)
    {
        using var request = WebRequest.Get(path).Send();
        yield return request;
        var text = request.Error is null ? request.Text : "";
        // A reply that is not the type's XML ends the routine with that error, without the callback.
        var obj = string.IsNullOrEmpty(text) ? null : XmlForm.Read(text, type);
        callBack?.Invoke(obj);
    }

    public IEnumerator SetObjectAsync(string path, object? obj, Type type, Action<object?>? callBack) =>
        throw new NotImplementedException("writing to the web is not implemented");
}
