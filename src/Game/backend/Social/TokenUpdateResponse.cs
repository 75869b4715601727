namespace Qorvanguard.Game.Backend;

public sealed class TokenUpdateResponse(TokenUpdateRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Social.RaiseEvent, "OnTokenUpdateFailed")) return;
        Nimbrel.Events.Social.RaiseEvent("OnTokenUpdateSuccess", request.TAG);
    }
}
