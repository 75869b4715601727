/*
 * Numbers the tabs of all the menus in one shared range, with -1 for no tab and MAX one past the
 * last. KXA.OnSelectNavigation compares the trade and stash values to tell which tab was entered
 * or left.
 */
namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>The navigation bar's tabs, with the navigation panel's values.</summary>
public enum AnalyticsSubMenu
{
    NONE = -1, HOME_MAIN = 0, SQUAD_MAIN = 1, SQUAD_TRADE = 2, STORY_CAMPAIGN = 3, STORY_QUESTS = 4, STORY_PITRUN = 5,
    STORY_BOUNTY = 6, STORY_MAIN = 7, VERSUS_SEASON = 8, VERSUS_RIVALS = 9, VERSUS_EVENTS = 10, VERSUS_DEFENSE = 11,
    ALLIANCE_MAIN = 12, ALLIANCE_MEMBER = 13, ALLIANCE_RIVALS = 14, ALLIANCE_SEARCH = 15, ALLIANCE_EVENTS = 16,
    ALLIANCE_CHAT = 17, STORE_MAIN = 18, STASH_LOOT = 19, STASH_INVENTORY = 20, SPECIAL_OFFER = 21, EVENTS_MAIN = 22,
    STORY_EVENTS = 23, MAX = 24,
}
