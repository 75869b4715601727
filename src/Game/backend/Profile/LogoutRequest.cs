namespace Qorvanguard.Game.Backend;

/// <summary>POST "profile/{mode}/{id}/logout": a state change, so never a GET.</summary>
public sealed class LogoutRequest : BaseRequest
{
    public readonly NBUser user;

    public LogoutRequest(NBUser user, string? TAG) : base(REQ_TYPE.HTTP_POST, "profile/{0}/{1}/logout", TAG) { this.user = user; }

    public override string GetURL() => "profile/" + user.Path + "/logout";

    public override bool ProcessResponse(string? output)
    {
        new LogoutResponse(this).Parse(output);
        return true;
    }
}
