namespace Qorvanguard.Game.Backend;

public sealed class ProfileCreationResponse(ProfileCreationRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.UserProfile.RaiseEvent, "OnProfileCreationFailed")) return;
        // The new account's maker is its caller until the login that follows.
        NBManager.KeepSession(of.user, raw_data);
        Nimbrel.Events.UserProfile.RaiseEvent("OnProfileCreated", of.user, request.TAG);
    }
}
