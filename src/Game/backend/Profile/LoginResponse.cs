namespace Qorvanguard.Game.Backend;

/// <summary>An accepted login makes the user the client's current user, then fetches the profile with the same tag.</summary>
public sealed class LoginResponse(LoginRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var login = (LoginRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.UserProfile.RaiseEvent, "OnLoginFailed"))
        {
            NBManager.DropSession(login.user);
            return;
        }
        NBManager.KeepSession(login.user, raw_data);
        NBManager.User = login.user;
        new ProfileRequest(login.user, login.TAG, forLogin: true).Execute();
    }
}
