namespace Qorvanguard.Game.Backend;

public sealed class ProfileCreationResponse(ProfileCreationRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.UserProfile.RaiseEvent, "OnProfileCreationFailed")) return;
        Nimbrel.Events.UserProfile.RaiseEvent("OnProfileCreated", of.user, request.TAG);
    }
}
