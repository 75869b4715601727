namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>The navigation bar's menus, with the navigation panel's values.</summary>
public enum AnalyticsMenu
{
    HOME = 0, SQUAD = 1, STORY = 2, SCOUTING = 3, VERSUS = 4, ALLIANCE = 5, EVENTS = 6, LOOT = 7, STASH = 8, STORE = 9, MAX = 10,
}
