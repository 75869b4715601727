namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>An application error: answered as HTTP 200 with the error envelope, never as an HTTP status.</summary>
public sealed class NimbrelError(int code, string codeStr, string message, string status = "error") : Exception(message)
{
    public int Code { get; } = code;
    public string CodeStr { get; } = codeStr;
    public string Status { get; } = status;
    public WireObject? ExtraData { get; init; }

    public static NimbrelError BadRequest(string message) => new(400, "E_BAD_REQUEST", message);
    public static NimbrelError NoProfile() => new(404, "E_NO_PROFILE", "No such profile");
    public static NimbrelError NotFound(string message) => new(404, "E_NOT_FOUND", message);
}
