/*
 * Builds the address of one user's scores and passes the reply to ProfileScoresResponse, which
 * updates the same user object and raises the scores event.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>GET "scores/profile/{mode}/{id}".</summary>
public sealed class ProfileScoresRequest : BaseRequest
{
    public readonly NBUser user;

    public ProfileScoresRequest(NBUser user, string? TAG) : base("scores/profile/{0}/{1}", TAG) { this.user = user; }

    public override string GetURL() => "scores/profile/" + user.Path;

    public override bool ProcessResponse(string? output)
    {
        new ProfileScoresResponse(this).Parse(output);
        return true;
    }
}
