namespace Qorvanguard.Game.Backend;

/// <summary>One reply: reads the envelope; module responses read their payload from <see cref="raw_data"/> after it.</summary>
public class BaseResponse
{
    public ResponseStatus status = ResponseStatus.OK;
    public int err_code;
    public string? err_str;
    public string? err_msg;
    public Dictionary<string, object?>? raw_data;
    public Dictionary<string, object?>? extra_data;
    public readonly BaseRequest request;

    public BaseResponse(BaseRequest request) { this.request = request; }

    /// <summary>
    /// The envelope: {"status":"ok",…} or {"status":…,"error":{"code","code_str","message","extra_data"?}}.
    /// A reply that is not a JSON object, or an error object without its required keys, is the client's -20.
    /// </summary>
    public virtual void Parse(string? output) => ParseEnvelope(output);

    protected void ParseEnvelope(string? output)
    {
        if (NBJson.Deserialize(output) is not Dictionary<string, object?> reply)
        {
            Invalid("Invalid JSON in output");
            return;
        }
        raw_data = reply;
        var state = reply.Text("status");
        if (string.Equals(state?.ToLowerInvariant(), "ok", StringComparison.Ordinal)) return;
        var error = reply.Map("error");
        if (state == null || error == null || !error.TryWhole("code", out var code) || code is < int.MinValue or > int.MaxValue ||
            error.Text("code_str") is not { } codeStr || error.Text("message") is not { } message)
        {
            Invalid("Invalid JSON in output");
            return;
        }
        status = ResponseStatus.ERR;
        err_code = (int)code;
        err_str = codeStr;
        err_msg = message;
        extra_data = error.Map("extra_data");
        if (state.ToLowerInvariant() == "maintenance") Nimbrel.Events.NBManager.RaiseEvent("OnServerMaintenanceError", (NBException)this, request.TAG);
        else if (err_str == "E_PROFILE_LOCKED") Nimbrel.Events.NBManager.RaiseEvent("OnProfileLockedError", (NBException)this, request.TAG);
    }

    void Invalid(string message)
    {
        status = ResponseStatus.ERR;
        err_code = NBException.SERVER_ERROR;
        err_str = "E_SERVER_ERROR";
        err_msg = message;
        Nimbrel.Events.NBManager.RaiseEvent("OnServerError", (NBException)this, request.TAG);
    }

    public static explicit operator NBException(BaseResponse r) => new(r.err_code, r.err_str, r.err_msg, r.extra_data, r.request);

    /// <summary>A success envelope whose payload cannot be read: the failure event with the client's -20, so no caller waits for ever.</summary>
    protected void RaiseInvalid(Action<string?, object?[]> raise, string failureEvent) =>
        raise(failureEvent, [new NBException(NBException.SERVER_ERROR, "E_SERVER_ERROR", "Invalid JSON in output", null, request), request.TAG]);

    /// <summary>The module pattern: parse the envelope; on an error raise the failure event and answer false.</summary>
    protected bool ParseOrFail(string? output, Action<string?, object?[]> raise, string failureEvent)
    {
        ParseEnvelope(output);
        if (status == ResponseStatus.OK) return true;
        raise(failureEvent, [(NBException)this, request.TAG]);
        return false;
    }
}
