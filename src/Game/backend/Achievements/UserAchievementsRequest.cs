/*
 * Asks for one user's achievements and passes that same user on to the response, which makes him
 * the owner of each entry it builds.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>GET "achievements/user/{mode}/{id}": a user's progress on each achievement.</summary>
public sealed class UserAchievementsRequest(NBUser user, string? TAG) : BaseRequest("achievements/user/{0}/{1}", TAG)
{
    public readonly NBUser user = user;

    public override string GetURL() => "achievements/user/" + user.Path;

    public override bool ProcessResponse(string? output)
    {
        new UserAchievementsResponse(this, user).Parse(output);
        return true;
    }
}
