/*
 * Holds an event's state and answers questions about it. Reading the league fills the reward lists
 * and board ids; the properties derive eligibility, ladder position and the kind of event from the
 * current fields at each access, so they need no refresh when a field changes. Board lookups
 * search the league's own list by id or description, and the score tests compare incoming scores
 * with the stored ids. Changes are announced through static events shared by all records, whose
 * first argument tells which event is meant.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Events;

/// <summary>
/// A live event: one per accepted league. It reads the league's custom and reward configuration into the event's
/// mode, entry rules, reward lists, board ids, variants and mission sets, and keeps the player's standing along
/// its milestone ladder. The league is shared; everything else the record builds for itself.
/// </summary>
public sealed partial class EventData
{
    public const string GroupReward_Seperator = "^~^";
    /// <summary>
    /// Joined with the league's id to form the tag of a clearing request; answers carrying another
    /// tag are ignored, which keeps records from acting on each other's clearings.
    /// </summary>
    public const string ClearScoreTag = "ClearScore|";

    public KX_League? league;
    public eGameMode mode = eGameMode.NONE;
    public eGameObjective objective = eGameObjective.NONE;
    public int priority;
    public Dictionary<string, object?>? modeDataDict;
    public Dictionary<string, object?>? extra;
    public ModeData? modeData;
    public EligibilityData? eligibilityData;
    public FightProgression? FightProgressionData { get; set; }
    public List<EventDataCollection>? eventDataList;
    /// <summary>
    /// Set by SelectCachedEDC once the event is entered (bIsSelected); its id is saved as "edc_id".
    /// </summary>
    public EventDataCollection? SelectedEventDataCollection { get; set; }
    public bool IsSingleFight { get; set; }
    public KX_LeagueGroup? GroupInfo;
    public int GroupCount;
    public string? GroupID;
    public string? missionGroups;
    public string? selectedGroup;
    public Dictionary<string, KX_GameScores>? groupScores;
    public double selectedGroupScore = -1;
    public int selectedGroupRank = -1;
    public long selectedGroupTotalEnteries = -1;
    public bool bProcessingGroupRewards, bProcessedGroupRewards;
    /// <summary>
    /// Filled from the reward configuration, but choosing a variant can replace one of them with
    /// the variant's own list, so don't hold a reference across a choice.
    /// </summary>
    public List<RwdData>? rankRewards, allianceRewards, progressRewards, generalRewards, fightRewards;
    public RwdData? eligibleRankReward, eligibleAllianceReward, eligibleProgressReward, eligibleGeneralReward, eligibleFightReward;
    public long milestoneRank;
    public double milestoneScore;
    public long allianceRank = -1;
    public double allianceScore = -1;
    /// <summary>
    /// A tag is compared with a board's description. The ids below are the result of that match and
    /// stay empty until one is found.
    /// </summary>
    public string? ranked_lb_tag = "", alliance_lb_tag = "", progress_lb_tag = "", general_lb_tag = "", fight_lb_tag = "";
    public string progress_lb_id = "", alliance_lb_id = "", ranked_lb_id = "", general_lb_id = "", fight_lb_id = "";
    public string? missionData = "";
    /// <summary>
    /// A cache, counted as empty while it has no scenarios. On a ladder with mission sets,
    /// GetMissionSeedData() overwrites it at each call.
    /// </summary>
    public MissionSeedData missionSeedData;
    public PitRunProgression? pitRunProgression;
    public AllianceRivalData? allianceRivalData;
    public MissionDataCollection? missionDataCollection;
    public MissionDataSet? missionDataSet;
    public CooperativeTargets? coopTargets;
    public EventOffers? offers;
    public bool bIsPlayed, bIsSelected, bIsNew;
    public double scoreMin = -1, scoreMax = -1;
    /// <summary>
    /// A standing of -1 means none is known; ResetProgress puts these back to -1.
    /// </summary>
    public double score = -1, rank = -1;
    public double prevScore = -1, prevRank = -1;
    /// <summary>
    /// Finished means exactly 1: the checks use == 1f, so code that sets this must store 1 itself
    /// and not a sum that merely comes close.
    /// </summary>
    public float progress;
    public float currentRewardProgress;
    public int progressRewardIndex = -1;
    /// <summary>
    /// An index into progressRewards, or -1 for no current milestone. The ladder counts as finished
    /// at Count - 1 together with a progress of 1, so with five milestones that is index 4.
    /// </summary>
    public int currentRewardIndex = -1;
    public int minCR;
    public double maxDeltaScore;
    public bool IsPaidOnce { get; set; }
    /// <summary>
    /// The board being cleared. While it is non-empty ClearScore refuses another clearing, and it
    /// is set before the request goes out because the answer may arrive during the call.
    /// </summary>
    public string? cached_lbId;
    /// <summary>
    /// Emptied and refilled by each GetSaveProgressData call, so a caller must not keep the map for
    /// later.
    /// </summary>
    public Dictionary<string, object?>? saveData;
    public int prevIndex = -1, currIndex = -1;
    public List<KX_LeagueRewardData>? tempGroupRewards;
    /// <summary>
    /// True while a chosen variant waits for its board to be cleared; further choices are ignored
    /// until the answer or Release resets it.
    /// </summary>
    public bool bWaitForResponse;
    public EventDataCollection? cached_edc;
    /// <summary>
    /// During a draw tempCollection holds the variants still left to pick, and tempSelected those
    /// drawn. The latter is saved as "edc_list".
    /// </summary>
    public List<EventDataCollection>? cached_edc_collection, tempCollection, tempSelected;

    /// <summary>
    /// Being static, these keep their subscribers alive until they unsubscribe, whatever happens to
    /// the record.
    /// </summary>
    public static event Action<EventData, List<RwdData>, int, int>? OnProgressLimitCrossed;
    public static event Action<EventData, string?>? OnScoreClearedSuccessEvent;
    public static event Action<EventData, string?>? OnScoreClearedFailureEvent;
    public static event Action<EventData, KX_LeaderboardConfig?, KX_GameScores, string?>? OnScoreUpdatedEvent;
    public static event Action<EventData, Dictionary<string, KX_GameScores>?>? OnGroupRankUpdatedEvent;
    public static event Action<EventData, EventDataCollection?, bool>? OnEventDataCollectionSelected;

    public EventData() { }

    public EventData(KX_League? l)
    {
        if (l != null) CopyFrom(l);
    }

    /// <summary>The league's id; none without a league.</summary>
    public string? LeagueId => league?.id;

    /// <summary>The game mode the event's fights are played in.</summary>
    public eGameMode Mode { get => mode; set => mode = value; }

    public bool IsEventCollectionBased => eventDataList is { Count: > 0 };
    public bool AllProgressRewardsTaken => progress == 1f;
    public double Score => score;
    /// <summary>
    /// Takes the last milestone's limit, not the largest, so the list has to be in ascending order:
    /// limits 100, 250 and 600 give 600.
    /// </summary>
    public double ScoreMax => progressRewards is { Count: > 0 } p ? p[^1].limit : 0;
    public float Progress => progress;
    public int ProgressRewardsCount => progressRewards?.Count ?? 0;
    public int ProgressRewardIndex => progressRewardIndex;
    public int CurrentRewardIndex => currentRewardIndex;
    public float CurrentRewardProgress => currentRewardProgress;

    /// <summary>
    /// The range check covers both the -1 of no milestone and an index left over from a longer
    /// list.
    /// </summary>
    public RwdData? CurrentProgressReward =>
        progressRewards != null && currentRewardIndex >= 0 && currentRewardIndex < progressRewards.Count ? progressRewards[currentRewardIndex] : null;

    public double CurrentProgressScoreMax => CurrentProgressReward?.limit ?? 0;
    public int Priority => priority;
    public int MinCR => minCR;
    public double MaxDeltaScore => maxDeltaScore;
    public bool IsPlayed => bIsPlayed;
    public bool IsSelected => bIsSelected;
    public bool IsNew => bIsNew;

    // Without mode settings an event sits nowhere on the map and fields a single fighter.
    public string Location => modeData?.location ?? "";
    public int MaxTeamSize => modeData?.teamMax ?? 1;

    /// <summary>
    /// Both the parsed rules and their source in modeData must be non-empty. The two properties
    /// below rely on this for their non-null access, and an event without rules is open to
    /// everyone.
    /// </summary>
    bool HasRules => eligibilityData is { IsEmpty: false } && modeData?.eligiblity is { Count: > 0 };

    public bool IsEligible => !HasRules || eligibilityData!.IsEligible;
    public string Eligiblity => HasRules ? eligibilityData!.Eligiblity ?? "" : "";
    public KX_LeagueStatus Status => league?.Status ?? KX_LeagueStatus.None;
    public bool IsLeagueEligible => league?.bIsEligible ?? false;
    public bool IsCoopBased => coopTargets is { TargetCount: > 0 };
    public bool HasOffers => offers is { Count: > 0 };
    /// <summary>
    /// Needs a tied board as well as milestones; rewards alone leave the id empty and the event off
    /// the ladder.
    /// </summary>
    public bool IsProgressBased => progressRewards is { Count: > 0 } && progress_lb_id.Length > 0;
    /// <summary>
    /// True when missions are picked by score and rank instead of at random.
    /// </summary>
    public bool IsProgressive => missionDataCollection is { IsRandomSelection: false, Count: > 0 };
    public List<EventDataCollection>? SelectedEventDataCollectionList => tempSelected;

    // ---- leaderboards ----

    public bool HasLeaderboard(string? lbID)
    {
        if (string.IsNullOrEmpty(lbID) || league?.leaderboardConfigs is not { } configs) return false;
        foreach (var c in configs) if (c.id == lbID) return true;
        return false;
    }

    public KX_LeaderboardConfig? GetLeaderboard(string? lbID)
    {
        if (string.IsNullOrEmpty(lbID) || league?.leaderboardConfigs is not { } configs) return null;
        foreach (var c in configs) if (c.id == lbID) return c;
        return null;
    }

    /// <summary>
    /// Descriptions serve as tags here. If several boards share one, the first in the league's
    /// order is returned.
    /// </summary>
    public KX_LeaderboardConfig? GetLeaderboard_lb_tag(string? lb_tag)
    {
        if (string.IsNullOrEmpty(lb_tag) || league?.leaderboardConfigs is not { } configs) return null;
        foreach (var c in configs) if (c.description == lb_tag) return c;
        return null;
    }

    /// <summary>
    /// Returns null for a league without grouping or boards, but an empty list when no board fits;
    /// callers must handle both, and both are logged as an error.
    /// </summary>
    public List<KX_LeaderboardConfig>? GetLeagueGroupLeaderboards(bool bUserGroupBased)
    {
        List<KX_LeaderboardConfig>? found = null;
        if (league is { bIsGroupingBased: true, leaderboardConfigs: { Count: > 0 } configs })
            found = configs.FindAll(c => bUserGroupBased ? c.bIsUserGroupBased : c.bIsClanBased);
        if (found is not { Count: > 0 }) Log("Not Found GetLeagueGroupLeaderboards ", Platform.Diagnostics.KX_ExternDeclarations.LogType.Error);
        return found;
    }

    /// <summary>
    /// With false this picks boards scored by clan members and leaves out those that rank the clans
    /// themselves. Finding none is logged as a count of 0, not as an error.
    /// </summary>
    public List<KX_LeaderboardConfig>? GetLeagueGroupUserLeaderboards(bool bUserGroupBased)
    {
        List<KX_LeaderboardConfig>? found = null;
        if (league is { bIsGroupingBased: true, leaderboardConfigs: { Count: > 0 } configs })
            found = configs.FindAll(c => bUserGroupBased ? c.bIsUserGroupBased : c.bIsClanUserBased && !c.bIsClanBased);
        Log("GetLeagueGroupUserLeaderboards " + (found?.Count ?? 0));
        return found;
    }

    /// <summary>
    /// An id that was never tied is empty, and the length check keeps it from matching scores whose
    /// id is empty too.
    /// </summary>
    static bool Is(KX_GameScores? scores, string lbId) => scores != null && lbId.Length > 0 && scores.id == lbId;
    public bool IsProgressScores(KX_GameScores? scores) => Is(scores, progress_lb_id);
    public bool IsAllianceScores(KX_GameScores? scores) => Is(scores, alliance_lb_id);
    public bool IsRankedScores(KX_GameScores? scores) => Is(scores, ranked_lb_id);
    public bool IsGeneralScores(KX_GameScores? scores) => Is(scores, general_lb_id);
    public bool IsFightScores(KX_GameScores? scores) => Is(scores, fight_lb_id);

    /// <summary>The periodic step of an event with offers, while it runs or has just ended.</summary>
    public void Update()
    {
        // The pattern's "or" groups the two statuses before && applies, so the null check on
        // offers covers both.
        if (Status is KX_LeagueStatus.Started or KX_LeagueStatus.Completed && offers != null) offers.Update();
    }

    /// <summary>
    /// By the time a clearing's answer is announced, cached_lbId is already null, so handlers must
    /// take the board from the argument.
    /// </summary>
    internal void RaiseScoreCleared(bool success, string? lbId)
    {
        if (success) OnScoreClearedSuccessEvent?.Invoke(this, lbId);
        else OnScoreClearedFailureEvent?.Invoke(this, lbId);
    }

    internal void RaiseGroupRankUpdated() => OnGroupRankUpdatedEvent?.Invoke(this, groupScores);

    /// <summary>
    /// A false success reports a choice that was refused or whose clearing failed, and the variant
    /// passed may then be null.
    /// </summary>
    internal void RaiseEventDataCollectionSelected(EventDataCollection? edc, bool success) => OnEventDataCollectionSelected?.Invoke(this, edc, success);

    /// <summary>
    /// Static state outlives each record, so one test's handlers and writer would otherwise act in
    /// the next. Clearing loggedLeagues lets a repeated league id be logged again.
    /// </summary>
    internal static void ResetForTests()
    {
        OnProgressLimitCrossed = null;
        OnScoreClearedSuccessEvent = null;
        OnScoreClearedFailureEvent = null;
        OnScoreUpdatedEvent = null;
        OnGroupRankUpdatedEvent = null;
        OnEventDataCollectionSelected = null;
        EntryWriter = null;
        GroupRewardsReady = null;
        loggedLeagues.Clear();
    }
}
