namespace Qorvanguard.Game.Backend;

/// <summary>A logged-out user stops being the client's current user, so nothing goes on acting as them.</summary>
public sealed class LogoutResponse(LogoutRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (LogoutRequest)request;
        // Whatever the answer, the session the logout was sent with is over (a later login's is not touched).
        NBManager.ForgetSession(r.Session);
        if (!ParseOrFail(output, Nimbrel.Events.UserProfile.RaiseEvent, "OnLogoutFailed")) return;
        if (ReferenceEquals(NBManager.User, r.user)) NBManager.User = null;
        Nimbrel.Events.UserProfile.RaiseEvent("OnLogoutSucceeded", r.user, r.TAG);
    }
}
