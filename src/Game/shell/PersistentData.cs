/*
 * Holds two kinds of state behind one object. The forwarding properties keep nothing here: they
 * read and write static members of BalanceData and RewardServices, so every instance sees the same
 * assets. The plain fields belong to the instance and describe the selection, squads and a few
 * assets of its own. The mode flags at the end are worked out from CurrentGameMode on each read.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Clans;
using Qorvanguard.Game.Rules.Environments;
using Qorvanguard.Game.Rules.Events;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The run's loaded balance assets and current selection: the character, adventure, mission, difficulty, scenario,
/// game mode and squad of the next or running fight, and the saved squads of every mode. The rules' assets are
/// the ones the rules read (<see cref="BalanceData"/>), so a loader fills both at once.
/// </summary>
public class PersistentData
{
    /// <summary>
    /// Setting this through any instance changes what the rules read, and a new PersistentData does
    /// not clear it.
    /// </summary>
    public AdventureDataList? Adventures { get => BalanceData.Adventures; set => BalanceData.Adventures = value; }
    public PlayerCharacterDataList? PlayerStats { get => BalanceData.PlayerStats; set => BalanceData.PlayerStats = value; }
    public EnemyCharacterDataList? EnemyStats { get => BalanceData.EnemyStats; set => BalanceData.EnemyStats = value; }
    public BossCharacterDataList? BossStats { get => BalanceData.BossStats; set => BalanceData.BossStats = value; }
    public EnvironmentDataList? Environments { get => BalanceData.Environments; set => BalanceData.Environments = value; }
    /// <summary>
    /// Scouting, NewGacha and FightRewardConfig forward to RewardServices instead of BalanceData.
    /// </summary>
    public ScoutingDataList? Scouting { get => RewardServices.Scouting; set => RewardServices.Scouting = value; }
    public UnlockCalculation? Unlocks { get => BalanceData.Unlocks; set => BalanceData.Unlocks = value; }
    public GameCalculation? Calculations { get => BalanceData.Calculations; set => BalanceData.Calculations = value; }
    public NewGachaCalculation? NewGacha { get => RewardServices.NewGacha; set => RewardServices.NewGacha = value; }
    public MissionData? MissionSeeded { get => BalanceData.MissionSeeded; set => BalanceData.MissionSeeded = value; }
    public GameVariables? GameVariables { get => BalanceData.GameVariables; set => BalanceData.GameVariables = value; }
    /// <summary>
    /// Stored in the instance, unlike the properties above, so it starts as null in each new
    /// object.
    /// </summary>
    public AchievementList? AchievementList;

    public ePlayerCharacter CurrentCharacter;
    /// <summary>
    /// Starts at -1 because 0 is a real choice: the menu's first story fight passes zeros.
    /// </summary>
    public int CurrentAdventure = -1;
    public int CurrentMission = -1;
    public eDifficulty CurrentDifficulty = eDifficulty.EASY;
    public int CurrentScenario = -1;
    public eGameMode CurrentGameMode = eGameMode.STORY;
    public eIngameButtonType CurrentIngameSelection = eIngameButtonType.NONE;

    public ClanRulesDataList? ClanRulelist { get => BalanceData.ClanRulelist; set => BalanceData.ClanRulelist = value; }
    public BonusCalculation? BonusCalculation { get => BalanceData.BonusCalculation; set => BalanceData.BonusCalculation = value; }
    public FactionDataList? Factions { get => BalanceData.Factions; set => BalanceData.Factions = value; }
    public EventTerritoryDataList? EventTerritoryConfig;
    public FightRewardList? FightRewardConfig { get => RewardServices.FightRewardConfig; set => RewardServices.FightRewardConfig = value; }

    /// <summary>
    /// Must stay non-null: MenuPlaceholder reads its Count unchecked, and an empty list makes it
    /// fall back to the profile's characters.
    /// </summary>
    public List<ePlayerCharacter> CurrentCharacters = [];

    readonly SelectedTeams selectedTeams;

    public Dictionary<int, List<ePlayerCharacter>>? BoroughLord;
    public Dictionary<int, List<ePlayerCharacter>>? TrophyChestCharacters;
    public Dictionary<int, RangeMinMax>? TrophyChestRanges;

    /// <summary>
    /// Field initializers run before this body, so SelectedTeams receives an object whose squad
    /// list and defaults are already set.
    /// </summary>
    public PersistentData() => selectedTeams = new SelectedTeams(this);

    public SelectedTeams SelectedTeams => selectedTeams;

    /// <summary>
    /// Flags can overlap: BOUNTY turns on both EventActive and BountyActive, while the starting
    /// mode STORY turns on none of the four. A new event mode must be added to this list to count
    /// as one.
    /// </summary>
    public bool EventActive => CurrentGameMode is eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.VERSUS_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT;
    public bool PitrunActive => CurrentGameMode == eGameMode.PITRUN;
    public bool BountyActive => CurrentGameMode == eGameMode.BOUNTY;
    public bool RivalActive => CurrentGameMode is eGameMode.VERSUS_RIVAL or eGameMode.ALLIANCE_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT;
}
