/*
 * Builds the full list of definitions and returns the success event as an action instead of
 * raising it here.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>"achievements": one new achievement per element, in reply order.</summary>
public sealed class AllAchievementsResponse(AllAchievementsRequest of) : QuestResponseBase(of, "OnAllAchievementsFailed", Nimbrel.Events.Achievements.RaiseEvent)
{
    protected override Action Read(Dictionary<string, object?> reply)
    {
        var list = BackendRead.List(BackendRead.Required(reply, "achievements"), "achievements").Select(e =>
        {
            var a = new Achievement();
            a.parse(BackendRead.Map(e, "achievements"));
            return a;
        }).ToList();
        // ToList has already run the parsing, so an element that throws does so before this action
        // exists.
        return () => Raise("OnAllAchievementsRetrieved", list, request.TAG);
    }
}
