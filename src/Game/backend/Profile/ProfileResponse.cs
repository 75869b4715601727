namespace Qorvanguard.Game.Backend;

public sealed class ProfileResponse(ProfileRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (ProfileRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.UserProfile.RaiseEvent, "OnProfileRetrievalFailed")) return;
        if (!r.user.update(raw_data)) { RaiseInvalid(Nimbrel.Events.UserProfile.RaiseEvent, "OnProfileRetrievalFailed"); return; }
        Nimbrel.Events.UserProfile.RaiseEvent(r.forLogin ? "OnLoginSucceeded" : "OnProfileRetrieved", r.user, r.TAG);
    }
}
