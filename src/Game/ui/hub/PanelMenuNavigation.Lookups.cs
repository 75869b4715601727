/*
 * Translates between the bar's areas and sub-options, the UI manager's menu states, and the text
 * keys, sprite names and buttons that present them. A navigation request goes through the
 * sub-state map, or the area map when its sub-state is NONE, and the result is the menu state
 * requested a frame later. The reverse map picks the button to light when the bar is enabled; the
 * two do not round-trip, since STASH maps to the HOME menu while the LOOT menu maps to STASH. For
 * STORE and SETTINGS the reverse map asks again with the previous menu, and answers HOME if that
 * is also one of the two, so it recurses at most once.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using MenuState = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Ui.Hub;

public partial class PanelMenuNavigation
{
    /// <summary>The menu state of a navigation state when the sub-state is NONE.</summary>
    public static MenuState GetNavigationState(NavigationState state) => state switch
    {
        NavigationState.HOME => MenuState.HOME,
        NavigationState.SQUAD => MenuState.SQUAD,
        NavigationState.STORY or NavigationState.SCOUTING => MenuState.CAMPAIGN,
        NavigationState.VERSUS => MenuState.VERSUS,
        NavigationState.ALLIANCE => MenuState.ALLIANCE,
        NavigationState.EVENTS => MenuState.EVENTS,
        NavigationState.LOOT => MenuState.LOOT,
        NavigationState.STASH => MenuState.HOME,
        NavigationState.STORE => MenuState.STORE,
        _ => MenuState.HOME,
    };

    /// <summary>The navigation state that shows a menu state.</summary>
    public static NavigationState GetNavigationState(MenuState state) => state switch
    {
        MenuState.SQUAD or MenuState.TRADE => NavigationState.SQUAD,
        MenuState.STORY or MenuState.CAMPAIGN or MenuState.EVENTS or MenuState.SCOUTING => NavigationState.STORY,
        MenuState.ALLIANCE => NavigationState.ALLIANCE,
        MenuState.VERSUS => NavigationState.VERSUS,
        MenuState.LOOT or MenuState.INVENTORY => NavigationState.STASH,
        MenuState.STORE or MenuState.SETTINGS => UIManager.StateMenuPrev is MenuState.STORE or MenuState.SETTINGS ? NavigationState.HOME : GetNavigationState(UIManager.StateMenuPrev),
        _ => NavigationState.HOME,
    };

    /// <summary>
    /// The two range arms compare enum numbers, so renumbering NavigationSubState changes what they
    /// catch: VERSUS_EVENTS is 10, inside 8 to 11, and opens VERSUS rather than EVENTS. NONE falls
    /// through to HOME, which is why OnAttemptNavigation tests for it first and uses the area's own
    /// map.
    /// </summary>
    public static MenuState GetNavigationSubState(NavigationSubState sub) => sub switch
    {
        NavigationSubState.SQUAD_MAIN => MenuState.SQUAD,
        NavigationSubState.SQUAD_TRADE => MenuState.TRADE,
        NavigationSubState.STORY_CAMPAIGN => MenuState.CAMPAIGN,
        NavigationSubState.STORY_QUESTS => MenuState.SCOUTING,
        NavigationSubState.STORY_PITRUN or NavigationSubState.STORY_BOUNTY or NavigationSubState.EVENTS_MAIN or NavigationSubState.STORY_EVENTS => MenuState.EVENTS,
        NavigationSubState.STORY_MAIN => MenuState.STORY,
        >= NavigationSubState.VERSUS_SEASON and <= NavigationSubState.VERSUS_DEFENSE => MenuState.VERSUS,
        >= NavigationSubState.ALLIANCE_MAIN and <= NavigationSubState.ALLIANCE_CHAT => MenuState.ALLIANCE,
        NavigationSubState.STORE_MAIN or NavigationSubState.SPECIAL_OFFER => MenuState.STORE,
        NavigationSubState.STASH_LOOT => MenuState.LOOT,
        NavigationSubState.STASH_INVENTORY => MenuState.INVENTORY,
        _ => MenuState.HOME,
    };

    /// <summary>
    /// Returns a localization key, not display text. Its fallback differs from NoLabel, the value
    /// OptionLabel tests for sub-states.
    /// </summary>
    public static string GetNavigationText(NavigationState state) => state switch
    {
        NavigationState.HOME => "k_NAV_HOME",
        NavigationState.SQUAD => "k_NAV_SQUAD",
        NavigationState.STORY or NavigationState.SCOUTING => "k_NAV_CAMPAIGN",
        NavigationState.VERSUS => "k_NAV_VERSUS",
        NavigationState.ALLIANCE => "k_NAV_ALLIANCE",
        NavigationState.EVENTS => "k_NAV_EVENTS",
        NavigationState.LOOT or NavigationState.STASH => "k_NAV_LOOT",
        NavigationState.STORE => "k_NAV_STORE",
        _ => "k_NAV_Error",
    };

    /// <summary>
    /// A sub-state without an arm here gets NoLabel, which OptionLabel turns into an empty caption:
    /// STORY_MAIN, offered under SCOUTING, is one. A new sub-option needs its key here or its tab
    /// has no text.
    /// </summary>
    public static string GetNavigationText(NavigationSubState sub) => sub switch
    {
        NavigationSubState.SQUAD_MAIN => "k_menu_squad_main",
        NavigationSubState.SQUAD_TRADE => "k_menu_squad_trade",
        NavigationSubState.STORY_CAMPAIGN => "k_menu_story_campaign",
        NavigationSubState.STORY_QUESTS => "k_menu_story_quest",
        NavigationSubState.VERSUS_RIVALS or NavigationSubState.VERSUS_DEFENSE or NavigationSubState.STASH_LOOT => "k_menu_store_loot",
        NavigationSubState.STORE_MAIN => "k_menu_store_main",
        NavigationSubState.STASH_INVENTORY => "k_menu_store_inventory",
        NavigationSubState.STORY_EVENTS => "k_AL_EVENTS",
        // The alliance's options name where they lead, though the strip hides them (the alliance screen has its own tabs).
        NavigationSubState.ALLIANCE_MAIN => "k_AL_NAV_ALLIANCE",
        NavigationSubState.ALLIANCE_MEMBER => "k_AL_NAV_MEMBER",
        NavigationSubState.ALLIANCE_SEARCH => "k_BUTTON_SEARCH",
        _ => NoLabel,
    };

    /// <summary>The label key of a sub-state that has no caption of its own.</summary>
    public const string NoLabel = "Error";

    /// <summary>A sub-option's caption: its key's text, or none for a sub-state without one (not looked up).</summary>
    public static string OptionLabel(NavigationSubState sub) => GetNavigationText(sub) is var key && key != NoLabel ? Liveops.LocalizedText.Get(key) : "";

    /// <summary>
    /// EVENTS has its own sprite although GetNavigationIndex places it on STORY's button.
    /// </summary>
    public static string GetNavigationSprite(NavigationState state) => state switch
    {
        NavigationState.SQUAD => "NavSquad",
        NavigationState.STORY or NavigationState.SCOUTING => "NavStory",
        NavigationState.VERSUS => "NavVersus",
        NavigationState.ALLIANCE => "NavAlliance",
        NavigationState.EVENTS => "NavEvents",
        NavigationState.LOOT or NavigationState.STASH => "NavLoot",
        NavigationState.STORE => "NavStore",
        _ => "NavHome",
    };

    /// <summary>The position in the button list of the button that shows a state (EVENTS and SCOUTING on STORY, LOOT on STASH); -1 for none.</summary>
    public static int GetNavigationIndex(NavigationState state)
    {
        // These three states are not in availableNavList and have no button, so without this step
        // a request for one would light nothing.
        var shown = state switch
        {
            NavigationState.EVENTS or NavigationState.SCOUTING => NavigationState.STORY,
            NavigationState.LOOT => NavigationState.STASH,
            _ => state,
        };
        // The index follows availableNavList, with the inactive HOME button at 0. EVENTS becomes
        // STORY, found at 2, which ShowHighlight reports as 1.
        for (int i = 0; i < navObjects.Count; i++)
            if (navObjects[i] && navObjects[i].state == shown) return i;
        // Reached for MAX, or before BuildButtons has filled the list; ShiftNavigationObjects then
        // lights no button.
        return -1;
    }

    /// <summary>Where the button that shows a state sits (rewards fly there); zero without buttons.</summary>
    public static System.Numerics.Vector3 GetNavigationPosition(NavigationState state)
    {
        // HOME is found too, and BuildButtons gives it the same row as SQUAD because it does not
        // advance the row count.
        int i = GetNavigationIndex(state);
        // The position is relative to the panel, the buttons' parent.
        return i >= 0 ? navObjects[i].Transform.LocalPosition : System.Numerics.Vector3.Zero;
    }
}
