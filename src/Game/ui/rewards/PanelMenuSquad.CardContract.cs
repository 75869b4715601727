using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Ui.Rewards;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// What the squad screen shares with the character cards: the look a card is enabled with and the events a card's
/// buttons raise. Raising an event nobody listens to does nothing.
/// </summary>
public partial class PanelMenuSquad
{
    public enum SquadState
    {
        NONE = 0, ALL = 1, INFO = 2, STORY = 3, EVENT = 4, SCOUTING = 5, DEFENSE = 6, DEFENSE_INFO = 7, VERSUS_INFO = 8,
        LOOT = 9, REWARD = 10, STORE = 11, STORE_POPUP = 12,
    }

    public static event Action<PanelMenuSquadObject>? OnSquadSelectForTeam;
    public static event Action<Transform>? OnSquadShowToolInfo;
    public static event Action<ePlayerCharacter, bool>? OnSquadSelectEvent;
    public static event Action<ePlayerCharacter>? OnSquadUpgrade;
    public static event Action<ePlayerCharacter>? OnHealOrReviveSelect;

    public static void RaiseSquadSelectForTeam(PanelMenuSquadObject card) => OnSquadSelectForTeam?.Invoke(card);
    public static void RaiseSquadShowToolInfo(Transform t) => OnSquadShowToolInfo?.Invoke(t);
    public static void RaiseSquadSelect(ePlayerCharacter id, bool preview) => OnSquadSelectEvent?.Invoke(id, preview);
    public static void RaiseSquadUpgrade(ePlayerCharacter id) => OnSquadUpgrade?.Invoke(id);
    public static bool HasHealOrReviveListeners => OnHealOrReviveSelect is not null;
    public static void RaiseHealOrReviveSelect(ePlayerCharacter id) => OnHealOrReviveSelect?.Invoke(id);

    internal static void ResetCardEventsForTests()
    {
        OnSquadSelectForTeam = null;
        OnSquadShowToolInfo = null;
        OnSquadSelectEvent = null;
        OnSquadUpgrade = null;
        OnHealOrReviveSelect = null;
    }
}
