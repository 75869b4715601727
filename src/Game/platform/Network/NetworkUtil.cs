using System.Collections;
using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Utilities;
using EngineRequest = Qorvanguard.Engine.WebRequest;

namespace Qorvanguard.Game.Platform.Network;

/// <summary>
/// The plug-in layer's HTTP exchanges with the maker's services: one engine request per call, awaited in a timed
/// routine, the callback made on the main thread with the body (null on any failure) and the exchange's facts.
/// </summary>
public static class NetworkUtil
{
    const int DefaultTimeoutSeconds = 20;
    // A body with no declared type; HTTP lets the receiver treat it as opaque bytes.
    const string FallbackContentType = "application/octet-stream";

    /// <summary>POST of a text body; the callback gets the reply decoded as UTF-8 (null when there is none).</summary>
    public static void WebRequest_Post(string url, string dataToSend, int timeoutInSec, Action<string?, ResponseHeader>? callback,
        string logPrefix, string contentType)
    {
        Action<byte[]?, ResponseHeader>? onBytes = callback is null
            ? null
            : (bytes, header) => callback(bytes is null ? null : Encoding.UTF8.GetString(bytes), header);
        WebRequest_Post_With_Bytes(url, dataToSend, timeoutInSec, onBytes, logPrefix, contentType);
    }

    /// <summary>Starts a logged POST on the layer's host component.</summary>
    public static void WebRequest_Post_With_Bytes(string url, string dataToSend, int timeoutInSec, Action<byte[]?, ResponseHeader>? callback,
        string logPrefix, string contentType)
    {
        var routine = WebRequest(url, dataToSend, timeoutInSec, callback, HTTPMethod.POST, logPrefix, contentType);
        if (KXEngineManager.StartRoutine(routine) is null)
            callback?.Invoke(null, new ResponseHeader()); // no host to run on: answer at once so no caller waits forever
    }

    /// <summary>The logged request routine, for the caller to start on its own component.</summary>
    public static IEnumerator WebRequest(string url, string? dataToSend, int timeoutInSec, Action<byte[]?, ResponseHeader>? callback,
        HTTPMethod method, string? logPrefix, string? contentType)
    {
        logPrefix ??= "";
        if (timeoutInSec < 1) timeoutInSec = DefaultTimeoutSeconds;
        double start = Time.RealtimeSinceStartupAsDouble;
        byte[]? response = null;
        var header = new ResponseHeader();

        if (!Util.IsNetworkAvailable()) Debug.Log(logPrefix + "Network is Not Available");
        else if (string.IsNullOrEmpty(url)) Debug.Log(logPrefix + "Url is null");
        else
        {
            Debug.Log(logPrefix + "Url: " + url + ", dataToSend: " + dataToSend);
            var request = Build(url, dataToSend, method, contentType, timeoutInSec);
            try
            {
                yield return request.Send();
                header.headers = ResponseHeader.CopyHeaders(request);
                header.statusCode = request.ResponseCode;
                if (request.Error is null) response = request.Data;
                else Debug.Log(logPrefix + "Error in network connection, Error: " + request.Error);
            }
            finally { Release(request); }
        }

        double elapsed = Time.RealtimeSinceStartupAsDouble - start;
        Debug.Log(logPrefix + "Time Consumed In Network Call (Seconds): " + elapsed.ToString(CultureInfo.InvariantCulture));
        header.ElaspedTimeInSec = elapsed;
        callback?.Invoke(response, header);
    }

    /// <summary>The quiet request routine: no log lines; the header carries the failure text and completion state.</summary>
    public static IEnumerator WebRequest(string url, string? dataToSend, int timeoutInSec, Action<byte[]?, ResponseHeader>? callback,
        string? contentType, HTTPMethod method)
    {
        if (timeoutInSec < 1) timeoutInSec = DefaultTimeoutSeconds;
        double start = Time.RealtimeSinceStartupAsDouble;
        byte[]? response = null;
        var header = new ResponseHeader();

        if (!Util.IsNetworkAvailable()) header.Error = "Network is Not Available";
        else if (string.IsNullOrEmpty(url)) header.Error = "Url is null or empty";
        else
        {
            var request = Build(url, dataToSend, method, contentType, timeoutInSec);
            try
            {
                yield return request.Send();
                header = new ResponseHeader(request);
                if (request.Error is null) response = request.Data;
                else header.Error = string.Format(CultureInfo.InvariantCulture, "Error in network connection, Error:{0}", request.Error);
            }
            finally { Release(request); }
        }

        header.ElaspedTimeInSec = Time.RealtimeSinceStartupAsDouble - start;
        callback?.Invoke(response, header);
    }

    /// <summary>A HEAD request for the response headers only; no reachability check, the transport's own time-out.</summary>
    public static IEnumerator HeadRequest(string url, Action<Dictionary<string, string>?>? callback, string? logMsg)
    {
        if (string.IsNullOrEmpty(url))
        {
            callback?.Invoke(null);
            yield break;
        }
        logMsg ??= "";
        Debug.Log(logMsg + "Hitting Url: " + url);
        var request = EngineRequest.Head(url);
        Dictionary<string, string>? headers;
        try
        {
            yield return request.Send();
            headers = ResponseHeader.CopyHeaders(request);
            Debug.Log(logMsg + "Error Msg : " + request.Error);
        }
        finally { Release(request); }
        callback?.Invoke(headers);
    }

    static EngineRequest Build(string url, string? dataToSend, HTTPMethod method, string? contentType, int timeoutInSec)
    {
        // A GET carries its query in dataToSend, question mark included, so the two are simply joined.
        var request = method == HTTPMethod.GET
            ? EngineRequest.Get(url + dataToSend)
            : EngineRequest.Post(url, Encoding.UTF8.GetBytes(dataToSend ?? ""), string.IsNullOrEmpty(contentType) ? FallbackContentType : contentType);
        request.Timeout = timeoutInSec;
        return request;
    }

    // Released once its answer has been read. A routine abandoned mid-wait (its component stopped or destroyed)
    // makes no callback; the request then finishes on the pool and its answer is dropped.
    static void Release(EngineRequest request)
    {
        if (!request.IsDone) request.Abort();
        request.Dispose();
    }
}
