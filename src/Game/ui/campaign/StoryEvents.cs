using Qorvanguard.Game.Events;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The story screen's static events that its widgets raise: nodes, tiles, stars and event nodes answer the screen
/// through these. The screen may publish them under its own names by forwarding its event accessors here.
/// </summary>
public static class StoryEvents
{
    public static event Action? OnSelectDifficultyEvent;
    /// <summary>(direction, from a mission node): swipes on nodes.</summary>
    public static event Action<int, bool>? OnSelectAdventureEvent;
    public static event Action<int>? OnSelectMissionEvent;
    /// <summary>(event node index, the event).</summary>
    public static event Action<int, EventData?>? OnSelectLeagueEvent;
    public static event Action<int>? OnSelectScenarioEvent;
    /// <summary>One more star or key has reached a chest bar.</summary>
    public static event Action? OnToggleStarChestEvent;

    public static bool HasSelectDifficultyListeners => OnSelectDifficultyEvent is not null;

    public static void RaiseSelectDifficulty() => OnSelectDifficultyEvent?.Invoke();
    public static void RaiseSelectAdventure(int dir, bool mission) => OnSelectAdventureEvent?.Invoke(dir, mission);
    public static void RaiseSelectMission(int index) => OnSelectMissionEvent?.Invoke(index);
    public static void RaiseSelectLeague(int index, EventData? data) => OnSelectLeagueEvent?.Invoke(index, data);
    public static void RaiseSelectScenario(int index) => OnSelectScenarioEvent?.Invoke(index);
    public static void RaiseToggleStarChest() => OnToggleStarChestEvent?.Invoke();

    internal static void ResetForTests()
    {
        OnSelectDifficultyEvent = null;
        OnSelectAdventureEvent = null;
        OnSelectMissionEvent = null;
        OnSelectLeagueEvent = null;
        OnSelectScenarioEvent = null;
        OnToggleStarChestEvent = null;
    }
}
