namespace Qorvanguard.Game.Alliances;

/// <summary>The rivals screen's states; VERSUS_IDLE and VERSUS_ACTIVE keep their numbers but no road enters them.</summary>
public enum eAllianceRivalState
{
    NONE = -1, DEFENSE = 0, DEFENSE_SQUAD = 1, REWARDS = 2, RIVALLIST = 3, VERSUS_IDLE = 4, VERSUS_ACTIVE = 5, VERSUS_ENEMY = 6, VERSUS_SQUAD = 7, LEADERBOARD = 8,
}

/// <summary>What the board popup shows.</summary>
public enum eRivalLBStates { NONE = 0, HISTORY = 1, GLOBAL = 2, MEMBER = 3 }

/// <summary>
/// The alliance rivals screen's run-wide state: what the fight screens leave for it (the trophies of the last won
/// fight and the state to open after a fight) and its tab table.
/// </summary>
public sealed partial class PanelMenuAllianceRivalsdd
{
    /// <summary>Trophies won in the last alliance rival fight, not yet shown in the trophy chest.</summary>
    public static int trophyAddOnResult;

    /// <summary>The state to open after a fight: VERSUS_ENEMY after a win, RIVALLIST after the last win or a loss.</summary>
    public static eAllianceRivalState AfterMatchState = eAllianceRivalState.NONE;

    public static bool isShownParticipationRulePopup;

    /// <summary>A clickable clan row was tapped: the clan's id.</summary>
    public static event Action<string>? OnAllianceClanSelectEvent;
    public static void RaiseClanSelect(string clanId) => OnAllianceClanSelectEvent?.Invoke(clanId);

    public static readonly string[] SubNavigationKeys = ["k_VS_NAV_DEFENSE", "k_BUTTON_FIGHT", "k_EV_NAV_LB", "k_EV_NAV_RANK"];

    /// <summary>The tab a state marks; -1 none.</summary>
    public static int GetSubNavigationState(eAllianceRivalState state) => state switch
    {
        eAllianceRivalState.DEFENSE or eAllianceRivalState.DEFENSE_SQUAD => 0,
        eAllianceRivalState.RIVALLIST or eAllianceRivalState.VERSUS_IDLE or eAllianceRivalState.VERSUS_ACTIVE or eAllianceRivalState.VERSUS_ENEMY
            or eAllianceRivalState.VERSUS_SQUAD => 1,
        eAllianceRivalState.LEADERBOARD => 2,
        eAllianceRivalState.REWARDS => 3,
        _ => -1,
    };

    /// <summary>The most crowns a series can bring: per defender the bonus plus three; 0 without a set-up series.</summary>
    public static int GetMaxCrownReward(Events.AllianceRivalData? rival) =>
        rival is { IsProgressionAvailable: true } ? rival.oppnCharDataList!.Count * (rival.FightBonus + 3) : 0;

    /// <summary>Crowns one won fight adds to the clan on the group board.</summary>
    public static int CrownsPerWin(Events.AllianceRivalData? rival) => (rival?.FightBonus ?? 1) + 3;

    internal static void ResetForTests()
    {
        trophyAddOnResult = 0;
        AfterMatchState = eAllianceRivalState.NONE;
        isShownParticipationRulePopup = false;
        OnAllianceClanSelectEvent = null;
    }
}
