/*
 * Raises typed achievement events for code that has only an event's name and a loose argument
 * list. RaiseEvent passes the name to EventLog, then its switch casts the arguments by position
 * and invokes the matching event before returning. The events are static, so a subscriber stays
 * referenced until it unsubscribes.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the achievement requests; every event carries the caller's tag last.</summary>
public static class Achievements
{
    public static event Action<List<Achievement>, string?>? OnAllAchievementsRetrieved;
    public static event Action<NBException, string?>? OnAllAchievementsFailed;
    public static event Action<List<UserAchievement>, string?>? OnUserAchievementsRetrieved;
    public static event Action<NBException, string?>? OnUserAchievementsFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            // Without a subscriber, "?." skips the casts as well, so a wrong argument list fails
            // only once a handler is attached.
            case "OnAllAchievementsRetrieved": OnAllAchievementsRetrieved?.Invoke((List<Achievement>)args[0]!, (string?)args[1]); break;
            case "OnAllAchievementsFailed": OnAllAchievementsFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnUserAchievementsRetrieved": OnUserAchievementsRetrieved?.Invoke((List<UserAchievement>)args[0]!, (string?)args[1]); break;
            case "OnUserAchievementsFailed": OnUserAchievementsFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
