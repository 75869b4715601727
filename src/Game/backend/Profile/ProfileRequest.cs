namespace Qorvanguard.Game.Backend;

/// <summary>GET "profile/{mode}/{id}"; after a login it ends the login (its failure carries this request, marked <see cref="forLogin"/>).</summary>
public sealed class ProfileRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly bool forLogin;

    public ProfileRequest(NBUser user, string? TAG, bool forLogin) : base("profile/{0}/{1}", TAG)
    {
        this.user = user;
        this.forLogin = forLogin;
    }

    public override string GetURL() => "profile/" + user.Path;

    public override bool ProcessResponse(string? output)
    {
        new ProfileResponse(this).Parse(output);
        return true;
    }
}
