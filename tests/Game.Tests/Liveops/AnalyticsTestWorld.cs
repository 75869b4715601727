/*
 * Supplies the player, game, menu, online and inbox facts for analytics tests from plain
 * properties and dictionaries, with no game running. A test changes the facts it cares about and
 * leaves the rest at their defaults, many of them distinct non-zero numbers. Lookups go to the
 * dictionary beside them, and a missing key gives null, zero or a default value instead of
 * throwing. The smaller classes below are the records that those dictionaries and properties hand
 * out. Related values are not derived from one another, so a test that changes one has to change
 * its partners too.
 */
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.Liveops;

/// <summary>Every fact the reporters read, settable; one instance stands in for all the later subsystems.</summary>
public sealed class AnalyticsTestWorld : IAnalyticsPlayer, IAnalyticsGame, IAnalyticsMenus, IAnalyticsOnline, IAnalyticsInbox
{
    // Player
    public bool HasPlayer { get; set; } = true;
    public int Level { get; set; } = 7;
    public long Xp { get; set; } = 1234;
    public int Energy { get; set; } = 12;
    public long Gold { get; set; } = 500;
    public long Gems { get; set; } = 40;
    public int Trophies { get; set; } = 300;
    public long AvgHighestCombatRating { get; set; } = 250;
    public int SessionIndex { get; set; } = 3;
    /// <summary>
    /// Independent of Keys: adding a key there leaves this number as it is.
    /// </summary>
    public int KeyKindCount { get; set; } = 2;
    public Dictionary<string, int> Keys { get; } = [];
    public int GetKeyCount(string keyKind) => Keys.GetValueOrDefault(keyKind);
    public int ChestCount { get; set; } = 4;
    public int ItemPackInventoryCount { get; set; } = 2;
    public Dictionary<int, IAnalyticsCharacter> Characters { get; } = [];
    public IAnalyticsCharacter? GetCharacter(int charId) => Characters.GetValueOrDefault(charId);
    /// <summary>
    /// int.MinValue stands for no floor. Any other value, zero included, becomes the answer of
    /// ValidateTrophies whatever was asked: with -5 set, a request for -30 gives -5.
    /// </summary>
    public int TrophyFloorChange { get; set; } = int.MinValue;
    public int ValidateTrophies(int trophiesToAdd) => TrophyFloorChange == int.MinValue ? trophiesToAdd : TrophyFloorChange;
    public Dictionary<eGameMode, StreakData> Streaks { get; } = [];
    public StreakData GetStreakData(eGameMode mode) => Streaks.GetValueOrDefault(mode);
    public HashSet<int> TutorialSteps { get; } = [];
    /// <summary>
    /// Step -1 counts as complete even with an empty set; other steps do so only once added.
    /// </summary>
    public bool IsTutorialComplete(int step) => step == -1 || TutorialSteps.Contains(step);
    public int RateUsTimesShown { get; set; }
    public bool StoryInProgress { get; set; }
    public int DailyRewardsClaimed { get; set; } = 2;
    /// <summary>
    /// Null until a test supplies one, so versus fields need a TestVersus here first.
    /// </summary>
    public IAnalyticsVersusSession? VersusSession { get; set; }
    public bool HasRevengeSession { get; set; }

    // Game
    public bool HasUIManager { get; set; } = true;
    public bool InitializationComplete { get; set; } = true;
    public bool IsNetworkConnected { get; set; }
    public int CurrentAdventure { get; set; } = 1;
    public int CurrentMission { get; set; } = 2;
    public int CurrentScenario { get; set; } = 3;
    public int CurrentCharacter { get; set; } = 5;
    public eGameMode CurrentGameMode { get; set; } = eGameMode.STORY;
    public IReadOnlyList<int> CurrentTeam { get; set; } = [];
    public Dictionary<int, IAnalyticsCharacterStat> Stats { get; } = [];
    public IAnalyticsCharacterStat? GetCharacterStat(int charId) => Stats.GetValueOrDefault(charId);
    /// <summary>
    /// With the default level of 7 this gives 27, so the default energy of 12 is not a full bar.
    /// </summary>
    public int GetMaxEnergy(int level) => 20 + level;
    /// <summary>
    /// The mode plays no part; a rating of 250 with a streak of 3 gives 253.
    /// </summary>
    public int GetFilterLevel(eGameMode mode, int playerPowerRating, int playerWinStreak) => playerPowerRating + playerWinStreak;
    public AnalyticsScenarioSummary Story { get; set; }
    public AnalyticsScenarioSummary Seeded { get; set; }
    public AnalyticsScenarioSummary StoryScenarioSummary() => Story;
    public AnalyticsScenarioSummary SeededScenarioSummary() => Seeded;
    public float PlayerUnitHealth { get; set; } = 80.5f;
    public float PlayerUnitHealthMax { get; set; } = 100f;
    public Dictionary<string, AnalyticsKeyChest> Chests { get; } = [];
    /// <summary>
    /// A missing kind answers null and not an empty chest, so the caller can tell the two apart.
    /// </summary>
    public AnalyticsKeyChest? GetGachaContainer(string chestKind) => Chests.TryGetValue(chestKind, out var c) ? c : null;
    public int TerritoriesUnlocked { get; set; } = 3;
    public Dictionary<int, IAnalyticsTerritory> Territories { get; } = [];
    public IAnalyticsTerritory? GetTerritory(int territoryId) => Territories.GetValueOrDefault(territoryId);
    /// <summary>
    /// The fractions of the two rates separate truncating from rounding: 120.9 becomes 120 or 121,
    /// and 8.64 becomes 8 or 9.
    /// </summary>
    public double GetCoinsRate(int territoryId) => 120.9;
    public double GetGemsRate(int territoryId) => 8.64;
    public IAnalyticsEvent? CurrentEvent { get; set; }
    public string CurrentLanguage { get; set; } = "English";

    // Menus
    public Dictionary<AnalyticsMenu, int> Badges { get; } = [];
    public int GetBadgeCount(AnalyticsMenu menu) => Badges.GetValueOrDefault(menu);
    /// <summary>
    /// Held apart from Badges, so setting a menu's badge does not change it.
    /// </summary>
    public int PlayerPanelInboxBadgeCount { get; set; }

    // Online
    public bool HasFacade { get; set; }
    /// <summary>
    /// The online facts start with no facade, no login and empty names, so a test of a signed-in
    /// player has to set each one it needs.
    /// </summary>
    public bool IsLoginCreated { get; set; }
    public bool IsNewUser { get; set; }
    public string UserName { get; set; } = "";
    public string Name { get; set; } = "";
    public string FbId { get; set; } = "";
    public string FbEmail { get; set; } = "";

    // Inbox
    public List<TestInboxEntry> InboxEntries { get; } = [];
    /// <summary>
    /// Goes up by one for each refresh request, so a test can check how often the inbox was asked
    /// for.
    /// </summary>
    public int Refreshes { get; private set; }
    /// <summary>
    /// Calls onDone before returning, so no frames need to run. The images, language and time
    /// arguments have no effect.
    /// </summary>
    public void RefreshServerInboxData(Action onDone, bool shouldAssignImages, string language, long currentTimeMillis)
    {
        Refreshes++;
        onDone();
    }
    /// <summary>
    /// Passes the live list within the call: entries added later show up in it, and an empty inbox
    /// arrives as an empty list, not as null.
    /// </summary>
    public void GetRewardList(Action<IReadOnlyList<IAnalyticsInboxEntry>?> callback) => callback(InboxEntries);
    /// <summary>
    /// Expired entries always drop out, messages only when onlyRewards is set. From a reward, a
    /// message and an expired reward, true leaves one entry and false leaves two. The list is new
    /// but holds the same entry objects, so marking one visited also shows in InboxEntries.
    /// </summary>
    public IReadOnlyList<IAnalyticsInboxEntry> ToUIMessages(IReadOnlyList<IAnalyticsInboxEntry> entries, bool onlyRewards) =>
        entries.OfType<TestInboxEntry>().Where(e => !e.Expired && (!onlyRewards || !e.IsMessage)).ToList();
}

public sealed class TestInboxEntry(long id, bool isMessage = false, bool expired = false, bool visited = false) : IAnalyticsInboxEntry
{
    public long RewardId => id;
    public bool IsMessage => isMessage;
    public bool Expired => expired;
    /// <summary>
    /// The one part of an entry that can change; it starts from the constructor argument and is
    /// then moved by SetIsRewardVisited.
    /// </summary>
    bool visitedFlag = visited;
    public bool IsRewardVisited() => visitedFlag;
    public void SetIsRewardVisited(bool v) => visitedFlag = v;
}

public sealed class TestCharacter : IAnalyticsCharacter
{
    public int CharID { get; init; }
    public int Level { get; init; } = 4;
    public int CardCount { get; init; } = 9;
    public int CardsRequired { get; init; } = 20;
    public int RevivedCount { get; init; } = 1;
    public int FightsPlayed { get; init; } = 11;
    public eGameMode StatusGameMode { get; init; } = eGameMode.STORY;
    public float Health { get; init; } = 90.2f;
    public float HealthMax { get; init; } = 120.5f;
    public int CombatRating { get; init; } = 150;
    public float LevelFactor { get; init; } = 0.25f;
    /// <summary>
    /// Null unless given; it is not looked up in the world's Stats, so a test that needs both has
    /// to fill both.
    /// </summary>
    public IAnalyticsCharacterStat? StatData { get; init; }
}

/// <summary>A stat record with a linear rating: 100 + 10 per level, 100 + 40 × factor; the adjustment adds 7.</summary>
public sealed class TestStat : IAnalyticsCharacterStat
{
    public int CharID { get; init; }
    public float HealthMin { get; init; } = 60f;
    /// <summary>
    /// Level 0 allows 10 cards and level 4 allows 50.
    /// </summary>
    public int GetCardCountLimit(int level) => 10 * (level + 1);
    public int GetCombatRating(int level) => 100 + 10 * level;
    /// <summary>
    /// The product is truncated: 0.25 gives 110 and 0.99 gives 139. The argument's type picks the
    /// overload, so 1 means a level and gives 110, while 1f means a factor and gives 140.
    /// </summary>
    public int GetCombatRating(float levelFactor) => 100 + (int)(40 * levelFactor);
    /// <summary>
    /// Cuts the fraction before adding, so 150.9 gives 157; the scenario data is not used.
    /// </summary>
    public int GetCombatRatingAdjusted(float rating, ScenarioInfoData infoData) => (int)rating + 7;
}

/// <summary>
/// Made without rulers, it has an empty list, not null.
/// </summary>
public sealed class TestTerritory(int id, params TerritoryRuler[] rulers) : IAnalyticsTerritory
{
    public int Territory => id;
    public IReadOnlyList<TerritoryRuler> Rulers => rulers;
}

public sealed class TestEvent : IAnalyticsEvent
{
    public string LeagueId { get; init; } = "league-9";
    public eGameMode Mode { get; init; } = eGameMode.EVENT;
    public string Location { get; init; } = "Territory_2";
    public bool CanPersistHealth { get; init; } = true;
    public bool CanReviveChar { get; init; }
    public bool CanRetryFight { get; init; } = true;
    public int MaxTeamSize { get; init; } = 3;
    public eCurrency? CostType { get; init; } = eCurrency.Gems;
    public int Cost { get; init; } = 25;
    public int CurrentRewardIndex { get; init; } = 1;
    public int ProgressRewardsCount { get; init; } = 6;
    public string SelectedGroup { get; init; } = "g,12";
    public bool IsGroupingBased { get; init; }
    public bool IsUserGroupingBased { get; init; }
    public string? GroupId { get; init; }
    public int? FirstGroupSize { get; init; }
    /// <summary>
    /// Starts as character -1 at level 0, whereas the previous selection below starts as null.
    /// </summary>
    public (int CharId, int Level) PitRunSelected { get; init; } = (-1, 0);
    public (int CharId, int Level)? PitRunPrevSelected { get; init; }
}

public sealed class TestVersus : IAnalyticsVersusSession
{
    public int VersusType { get; init; }
    public bool IsBot { get; init; }
    /// <summary>
    /// Negative by default, so a lost sign shows in the reported value.
    /// </summary>
    public int QuitMatchCost { get; init; } = -15;
    public Dictionary<eGameMode, StreakData> Streaks { get; } = [];
    public StreakData GetStreakData(eGameMode mode) => Streaks.GetValueOrDefault(mode);
    /// <summary>
    /// The two filled slots have ratings 210 and 230, whose average is the 220 below, and their
    /// number is the 2 after it. The slot with -1 counts in neither. Nothing computes these, so
    /// change all three together.
    /// </summary>
    public IReadOnlyList<DefenceSlot> OpponentDefenseSquad { get; init; } = [new(2, 210), new(-1, 0), new(4, 230)];
    public int OpponentRatingTotal { get; init; } = 220;
    public int OpponentDefenseCharCount { get; init; } = 2;
    public int Scenario { get; init; }
    public int ScenarioMax { get; init; } = 3;
    /// <summary>
    /// Has as many entries as the default ScenarioMax; keep the two in step when setting either.
    /// </summary>
    public IReadOnlyList<int> ScenarioLinkCharList { get; init; } = [0, 1, 2];
    public int RewardOnWin { get; init; } = 40;
}

public sealed class TestQuest(string key, float progress, int state) : IAnalyticsQuest
{
    public string QuestKey => key;
    public float Progress => progress;
    public int State => state;
}
