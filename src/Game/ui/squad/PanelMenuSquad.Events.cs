/*
 * Lets cards, docks and other screens signal the squad screen, and each other, without holding a
 * reference to it. A sender calls a Raise method, which runs the matching static event's
 * subscribers one after another on the sender's own call stack, so they have finished before the
 * call returns. Subscriptions belong to the class and not to a screen object, so a listener stays
 * referenced until it unsubscribes or the test reset clears the events. Answers to the screen's
 * opener travel separately, through the two callback delegates.
 */
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// What the squad screen shares with the widgets and screens around it: its states (also the look a card is put
/// in), its sorts, the two answers its callers take, and the static events through which cards, docks, fight rows
/// and other screens reach it before or after it exists. Raising an event without subscribers does nothing.
/// </summary>
public sealed partial class PanelMenuSquad
{
    public enum SquadState
    {
        /// <summary>
        /// The state also gates handlers: OnSquadEnergy acts only in STORY or EVENT, and
        /// OnSquadEventScenario only in EVENT, so a signal arriving in another state is dropped,
        /// not queued.
        /// </summary>
        NONE = 0, ALL = 1, INFO = 2, STORY = 3, EVENT = 4, SCOUTING = 5, DEFENSE = 6, DEFENSE_INFO = 7, VERSUS_INFO = 8,
        LOOT = 9, REWARD = 10, STORE = 11, STORE_POPUP = 12,
    }

    /// <summary>
    /// MAX is one past the last sort: the sorts run from 0 to 4, so stepping through them must wrap
    /// before 5.
    /// </summary>
    public enum SquadSort { ALL = 0, RARITY = 1, RATING = 2, WEAPON = 3, ADVANTAGE = 4, MAX = 5 }

    /// <summary>
    /// Carries one character, not the team; the fight button removes empty slots from Team before
    /// this answer is given in the story, events and versus menus.
    /// </summary>
    public delegate void SquadSelectCallback(ePlayerCharacter character);
    /// <summary>
    /// SelectDefense works out add from the stored squad: true when there is no squad or the
    /// character is not in it, false when it is already a member.
    /// </summary>
    public delegate void SquadDefenseSelectCallback(ePlayerCharacter character, bool add);

    public static event Action<ePlayerCharacter, bool>? OnSquadMultiSelectEvent;
    public static event Action<SquadCard>? OnSquadSelectForTeam;
    public static event Action<SquadCard>? OnSquadShowToolInfo;
    public static event Action<ePlayerCharacter, bool>? OnSquadSelectEvent;
    public static event Action<ePlayerCharacter>? OnSquadUpdateEvent;
    public static event Action<int>? OnSquadSpecialSelectEvent;
    public static event Action<int>? OnSquadEnergyEvent;
    /// <summary>
    /// The scenario may be null, and OnSquadEventScenario hands it on unchecked, so
    /// RefreshSquadEvent has to accept null.
    /// </summary>
    public static event Action<ScenarioData?>? OnSquadEventScenarioEvent;
    public static event Action<SquadState>? OnSquadBackEvent;
    public static event Action<PanelMenuSquadDock>? OnSquadDockSelect;
    public static event Action<ScenarioInfoData, int>? OnScenarioSelect;
    public static event Action<ePlayerCharacter>? OnSquadUpgrade;
    public static event Action<ePlayerCharacter>? OnHealOrReviveSelect;
    public static event Action<ePlayerCharacter>? OnHealReviveSuccessEvent;
    public static event Action<PanelMenuItemSelectObject, int>? OnAttemptItemBuyEvent;
    public static event Action<PanelMenuItemSelectObject, int>? OnAttemptItemUseEvent;
    public static event Action<PanelMenuItemSelectObject, int>? OnItemsAmountChangeEvent;
    public static event Action<PanelMenuItemSelectObject>? OnWatchAdSuccessEvent;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so outside code has to come through these
    /// methods. An exception in one subscriber reaches the sender and skips the subscribers after
    /// it.
    /// </summary>
    public static void RaiseSquadMultiSelect(ePlayerCharacter c, bool add) => OnSquadMultiSelectEvent?.Invoke(c, add);
    public static void RaiseSquadSelectForTeam(SquadCard card) => OnSquadSelectForTeam?.Invoke(card);
    public static void RaiseSquadShowToolInfo(SquadCard card) => OnSquadShowToolInfo?.Invoke(card);
    public static void RaiseSquadSelect(ePlayerCharacter c, bool preview) => OnSquadSelectEvent?.Invoke(c, preview);
    public static void RaiseSquadUpdate(ePlayerCharacter c) => OnSquadUpdateEvent?.Invoke(c);
    public static void RaiseSquadSpecialSelect(int index) => OnSquadSpecialSelectEvent?.Invoke(index);
    public static void RaiseSquadEnergy(int cost) => OnSquadEnergyEvent?.Invoke(cost);
    public static void RaiseSquadEventScenario(ScenarioData? scenario) => OnSquadEventScenarioEvent?.Invoke(scenario);
    public static void RaiseSquadBack(SquadState state) => OnSquadBackEvent?.Invoke(state);
    public static void RaiseSquadDockSelect(PanelMenuSquadDock dock) => OnSquadDockSelect?.Invoke(dock);
    public static void RaiseScenarioSelect(ScenarioInfoData info, int row) => OnScenarioSelect?.Invoke(info, row);
    public static void RaiseSquadUpgrade(ePlayerCharacter c) => OnSquadUpgrade?.Invoke(c);
    public static void RaiseHealOrReviveSelect(ePlayerCharacter c) => OnHealOrReviveSelect?.Invoke(c);
    public static void RaiseHealReviveSuccess(ePlayerCharacter c) => OnHealReviveSuccessEvent?.Invoke(c);
    public static void RaiseAttemptItemBuy(PanelMenuItemSelectObject s, int amount) => OnAttemptItemBuyEvent?.Invoke(s, amount);
    public static void RaiseAttemptItemUse(PanelMenuItemSelectObject s, int amount) => OnAttemptItemUseEvent?.Invoke(s, amount);
    public static void RaiseItemsAmountChange(PanelMenuItemSelectObject s, int amount) => OnItemsAmountChangeEvent?.Invoke(s, amount);
    public static void RaiseWatchAdSuccess(PanelMenuItemSelectObject s) => OnWatchAdSuccessEvent?.Invoke(s);

    /// <summary>
    /// Static state outlives a test, so a static event or hook added to this class needs a line
    /// here too. Listeners that are still alive are dropped as well and must subscribe again.
    /// </summary>
    internal static void ResetEventsForTests()
    {
        OnSquadMultiSelectEvent = null; OnSquadSelectForTeam = null; OnSquadShowToolInfo = null; OnSquadSelectEvent = null;
        OnSquadUpdateEvent = null; OnSquadSpecialSelectEvent = null; OnSquadEnergyEvent = null; OnSquadEventScenarioEvent = null;
        OnSquadBackEvent = null; OnSquadDockSelect = null; OnScenarioSelect = null; OnSquadUpgrade = null; OnHealOrReviveSelect = null;
        OnHealReviveSuccessEvent = null; OnAttemptItemBuyEvent = null; OnAttemptItemUseEvent = null; OnItemsAmountChangeEvent = null;
        OnWatchAdSuccessEvent = null;
        // Only the reference is cleared; the screen object itself is not destroyed here.
        _instance = null;
        dontUpgrade = false;
        OnSquadDebit = null;
        AttemptCacheTransaction = null;
        // These defaults repeat the property initialisers, so change both together.
        StoryMission = () => null;
        StoryDifficulty = () => eDifficulty.EASY;
        StoryIndices = () => (0, 0, 0);
        NetworkAvailable = DefaultNetwork;
        SquadScreens.ResetForTests();
    }
}
