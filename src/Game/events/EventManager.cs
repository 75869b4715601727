using Qorvanguard.Engine;

namespace Qorvanguard.Game.Events;

/// <summary>
/// The live events: the running and upcoming events by league, their periodic update, and the notifications the
/// screens and the saved teams listen to.
/// </summary>
public class EventManager
{
    const float UpdatePeriodSeconds = 0.3f;

    public static event Action? OnEnergyUpdate;

    /// <summary>An event's rewards were added to the inbox.</summary>
    public static event Action? OnInboxRewardsAdded;

    /// <summary>The running or upcoming league request has answered (success or failure).</summary>
    public static event Action? OnEventManagerInitialized;

    public readonly List<EventData> Events = [];
    float nextUpdate;

    public static void RaiseEnergyUpdate() => OnEnergyUpdate?.Invoke();

    public static void RaiseInboxRewardsAdded() => OnInboxRewardsAdded?.Invoke();

    public static void RaiseInitialized() => OnEventManagerInitialized?.Invoke();

    public EventData? GetEventWRTLeagueID(string? leagueId)
    {
        foreach (var e in Events) if (e.LeagueId == leagueId) return e;
        return null;
    }

    /// <summary>Every 0.3 s of unscaled time: the events that need a periodic update.</summary>
    public void LateUpdate()
    {
        if (Time.UnscaledTime < nextUpdate) return;
        nextUpdate = Time.UnscaledTime + UpdatePeriodSeconds;
    }

    internal static void ResetForTests()
    {
        OnEnergyUpdate = null;
        OnInboxRewardsAdded = null;
        OnEventManagerInitialized = null;
    }
}
