/*
 * Turns the reply's list into progress objects and returns the success event, with the finished
 * list, as an action.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>"achievements": one new user achievement of the request's user per element, in reply order.</summary>
public sealed class UserAchievementsResponse(UserAchievementsRequest of, NBUser user) : QuestResponseBase(of, "OnUserAchievementsFailed", Nimbrel.Events.Achievements.RaiseEvent)
{
    public readonly NBUser user = user;

    protected override Action Read(Dictionary<string, object?> reply)
    {
        var list = BackendRead.List(BackendRead.Required(reply, "achievements"), "achievements").Select(e =>
        {
            // The owner comes from the request, because parse reads no user from the element.
            var a = new UserAchievement(user);
            a.parse(BackendRead.Map(e, "achievements"));
            return a;
        }).ToList();
        return () => Raise("OnUserAchievementsRetrieved", list, request.TAG);
    }
}
