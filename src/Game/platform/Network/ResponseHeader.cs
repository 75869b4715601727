using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Network;

/// <summary>The facts of one HTTP exchange, handed to the callback, which then owns it.</summary>
public sealed class ResponseHeader
{
    /// <summary>Null when no response was received.</summary>
    public Dictionary<string, string>? headers;
    /// <summary>0 when no response was received.</summary>
    public long statusCode;
    public double elaspedTimeInSec;
    /// <summary>Filled only by the quiet request form.</summary>
    public string? error;
    /// <summary>The engine's completion state, when built from a finished request.</summary>
    public string? connectionResult;

    public ResponseHeader() { }

    public ResponseHeader(Dictionary<string, string>? headers, long statusCode)
    {
        this.headers = headers;
        this.statusCode = statusCode;
    }

    public ResponseHeader(WebRequest request)
    {
        headers = CopyHeaders(request);
        statusCode = request.ResponseCode;
        connectionResult = ConnectionResultOf(request);
    }

    public bool IsSuccess => statusCode == 200;

    /// <summary>The "Date" header under the spellings servers use, first found wins.</summary>
    public string Date
    {
        get
        {
            if (headers is null) return "";
            if (headers.TryGetValue("DATE", out var d) || headers.TryGetValue("date", out d) || headers.TryGetValue("Date", out d)) return d;
            return "";
        }
    }

    public long StatusCode => statusCode;

    public string? Error { set => error = value; }

    public double ElaspedTimeInSec { get => elaspedTimeInSec; set => elaspedTimeInSec = value; }

    public override string ToString() => KXJsonHelper.Serialize(new Dictionary<string, object?>
    {
        ["headers"] = headers,
        ["statusCode"] = statusCode,
        ["elaspedTimeInSec"] = elaspedTimeInSec,
        ["error"] = error,
        ["connectionResult"] = connectionResult,
    }) ?? "";

    /// <summary>The headers as the engine reports them, with the engine's spelling of each name.</summary>
    internal static Dictionary<string, string>? CopyHeaders(WebRequest request)
    {
        if (!request.IsDone || request.ResponseCode == 0) return null;
        var copy = new Dictionary<string, string>(request.Headers.Count, StringComparer.Ordinal);
        foreach (var (k, v) in request.Headers) copy[k] = v;
        return copy;
    }

    internal static string ConnectionResultOf(WebRequest request) =>
        !request.IsDone ? "InProgress"
        : request.Error is null ? "Success"
        : request.ResponseCode >= 400 ? "ProtocolError"
        : request.ResponseCode == 0 ? "ConnectionError"
        : "DataProcessingError";
}
