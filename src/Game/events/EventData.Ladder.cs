/*
 * Takes fetched leaderboards into the event record and keeps the milestone ladder that follows the
 * player's score. UpdateScores finds the board, notes the rewards the standing earns and, for the
 * progress board, goes through CheckForProgressRewards to UpdateProgress, which compares old and
 * new score, refreshes the progress fractions, saves and raises the crossed milestones. The ladder
 * lives in the shared score, rank and reward index fields; SetupProgress must set the score bounds
 * before RefreshProgress can give a fraction.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events;

public sealed partial class EventData
{
    /// <summary>Routes a fetched board to the reward list it is tied to, then tells the listeners.</summary>
    public void UpdateScores(KX_GameScores? scores, string? tag)
    {
        if (scores == null) return;
        var board = GetLeaderboard(scores.id);
        // A board the event does not know changes no state, yet listeners still get the scores,
        // with a null board.
        if (board != null)
        {
            // A true answer means another group's board: its standing must not touch the player's
            // own rewards, and listeners are not told.
            if (tag != null && tag.Contains("|~|", StringComparison.Ordinal) && IsOtherGroupsScores(board, scores, tag)) return;
            if (IsProgressScores(scores)) CheckForProgressRewards(scores.id, scores.you);
            if (scores.you is { } you)
            {
                // A reward is stored only when one is found, so a standing that earns nothing
                // leaves the earlier value in place.
                if (IsAllianceScores(scores) && GetReward(allianceRewards, you.score, you.rank, scores.totalEntries) is { } a) eligibleAllianceReward = a;
                if (IsRankedScores(scores) && GetReward(rankRewards, you.score, you.rank, scores.totalEntries) is { } r) eligibleRankReward = r;
                if (IsGeneralScores(scores) && GetReward(generalRewards, you.score, you.rank, scores.totalEntries) is { } g) eligibleGeneralReward = g;
                if (IsFightScores(scores) && GetReward(fightRewards, you.score, you.rank, scores.totalEntries) is { } f) eligibleFightReward = f;
            }
            if (mode == eGameMode.ALLIANCE_RIVAL && board.bIsClanBased)
            {
                if (allianceRivalData != null)
                {
                    if (board.bIsLeagueGroupBased) allianceRivalData.AllianceGameScores = scores;
                    else allianceRivalData.AllianceGlobalGameScores = scores;
                }
                // Rank and score move only when the player's entry is in the fetched list;
                // otherwise the former values stay.
                if (OwnEntryListed(scores) is { } own) { allianceRank = own.rank; allianceScore = own.score; }
                OnScoreUpdatedEvent?.Invoke(this, board, scores, tag);
                return;
            }
            if (mode == eGameMode.ALLIANCE_RIVAL && board.bIsClanUserBased)
            {
                if (allianceRivalData != null) allianceRivalData.MembersGameScores = scores;
                if (OwnEntryListed(scores) is { } own) { milestoneRank = own.rank; milestoneScore = own.score; }
            }
        }
        OnScoreUpdatedEvent?.Invoke(this, board, scores, tag);
    }

    /// <summary>
    /// Matches by user name but returns the player's own entry, not the listed one.
    /// </summary>
    static KX_GameScore? OwnEntryListed(KX_GameScores scores)
    {
        if (scores.you is not { } you || scores.global is not { } global) return null;
        foreach (var e in global) if (e.userName == you.userName) return you;
        return null;
    }


    public void CheckForProgressRewards(string? lb_id, KX_GameScore? you)
    {
        if (lb_id != progress_lb_id || progressRewards == null) return;
        if (you != null) UpdateProgress(you.rank, you.score);
        else UpdateProgress(0, 0);
    }

    public void CheckForGeneralRewards() { }

    public void SetupProgress()
    {
        if (progressRewards is not { Count: > 0 } p) return;
        // Positive limits give a minimum of 0; the last entry supplies the maximum, so the list
        // has to run from lowest to highest.
        scoreMin = Math.Min(0, p[0].limit);
        scoreMax = p[^1].limit;
    }

    /// <summary>The last milestone the standing reaches (later ones win), or none.</summary>
    public RwdData? GetLimit(List<RwdData>? rewards, double rank, double score, out int index)
    {
        index = -1;
        if (rewards is not { Count: > 0 }) return null;
        // Runs through the whole list without stopping, so the highest index that passes remains;
        // -1 means none does.
        for (int i = 0; i < rewards.Count; i++) if (rewards[i].IsEligible(rank, score, 0)) index = i;
        index = Math.Min(index, rewards.Count - 1);
        return index == -1 ? null : rewards[index];
    }

    /// <summary>The milestones crossed between two scores; from no score (-1) only the highest one reached.</summary>
    public List<RwdData>? GetProgressRewards(double prevScore, double score, double prevRank, double rank, out int indexPrev, out int indexNext)
    {
        indexPrev = indexNext = -1;
        if (progressRewards is not { Count: > 0 } p || !(prevScore < score)) return null;
        GetLimit(p, prevRank, prevScore, out indexPrev);
        GetLimit(p, rank, score, out indexNext);
        // The indexes stay filled when no new milestone is reached, and UpdateProgress relies on
        // that to keep its place.
        if (indexNext < 0 || indexNext == indexPrev || indexNext >= p.Count) return null;
        if (prevScore < 0) return [p[indexNext]];
        var crossed = new List<RwdData>();
        // The milestone already reached is left out: moving from index 0 to index 2 returns
        // entries 1 and 2.
        for (int i = indexPrev + 1; i <= indexNext; i++) crossed.Add(p[i]);
        return crossed;
    }

    public void RefreshProgress()
    {
        if (progressRewards is not { Count: > 0 } p) return;
        // With a maximum of 300, a score of 150 gives 0.5; scores past the maximum are capped at
        // 1.
        progress = scoreMin > -1 && scoreMax > 0 ? (float)Math.Min(1.0, score / scoreMax) : 0f;
        if (currentRewardIndex >= 0 && currentRewardIndex < p.Count && progress > 0)
        {
            // The step starts at the previous milestone, or at 0 for the first: between limits 100
            // and 300, a score of 150 gives 50 / 200 = 0.25.
            double l0 = currentRewardIndex > 0 ? (float)p[currentRewardIndex - 1].limit : 0;
            double l1 = p[currentRewardIndex].limit;
            // Two milestones at one score leave no step to divide: the step counts as done.
            currentRewardProgress = l1 == l0 ? 1f : MathF.Min(1f, (float)((score - l0) / (l1 - l0)));
        }
        else currentRewardProgress = 0;
        eligibleProgressReward = CurrentProgressReward;
    }

    /// <summary>
    /// Puts the ladder at a known standing without saving or raising milestones. The index is the
    /// last milestone reached, so -1 aims at the first entry and the last index stays on the last
    /// entry.
    /// </summary>
    public void SetPreviousScore(double you_rank, double you_score, int index)
    {
        if (progressRewards is not { Count: > 0 } p) return;
        score = prevScore = you_score;
        rank = prevRank = you_rank;
        progressRewardIndex = index;
        currentRewardIndex = Math.Min(p.Count - 1, index + 1);
        RefreshProgress();
    }

    /// <summary>
    /// Moves the ladder to a new score: the milestones crossed are raised once and the state is saved. A score not
    /// above the old one restarts the ladder at its first milestone.
    /// </summary>
    public void UpdateProgress(double you_rank, double you_score)
    {
        // A score of -1 means none, and an unchanged score returns here, so fetching the same
        // board again raises nothing twice.
        if (progressRewards is not { Count: > 0 } p || you_score == -1 || you_score == score) return;
        prevIndex = currIndex = -1;
        // Must run before score and rank are overwritten, since it compares them with the new
        // standing. When the score fell, both indexes come back as -1, which sends
        // currentRewardIndex to 0.
        var crossed = GetProgressRewards(score, you_score, rank, you_rank, out prevIndex, out currIndex);
        prevScore = score;
        prevRank = rank;
        score = you_score;
        rank = you_rank;
        progressRewardIndex = currIndex;
        currentRewardIndex = Math.Min(p.Count - 1, currIndex + 1);
        RefreshProgress();
        // Called for every accepted score change, whether or not a milestone was crossed.
        GameManager.AchivementManager?.OnEventMileStoneComplete?.Invoke(currentRewardIndex);
        SaveProgress();
        // Comes last so that listeners see the new indexes and fractions, after the save has been
        // requested.
        if (crossed is { Count: > 0 }) OnProgressLimitCrossed?.Invoke(this, crossed, prevIndex, currIndex);
    }

    /// <summary>
    /// The reward a standing earns: with a rank, the first "top" entry it passes; else the first score, cooperative
    /// or percentage entry. An entry already paid answers none.
    /// </summary>
    public RwdData? GetReward(List<RwdData>? rewards, double score, double rank, double totalEnteries)
    {
        if (rewards is not { Count: > 0 }) return null;
        // A rank of -1 means unranked. The first passing entry ends the search even when already
        // paid, so a paid rank reward does not fall through to another.
        if (rank != -1)
            foreach (var r in rewards)
                if (r.IsTopRanking && r.IsEligible(rank, score, totalEnteries)) return r.bRewarded ? null : r;
        // Also reached by a ranked player who passes no "top" entry.
        foreach (var r in rewards)
            if ((r.IsScoreRanking || r.IsCoopRanking || r.IsPercentRanking) && r.IsEligible(rank, score, totalEnteries)) return r.bRewarded ? null : r;
        return null;
    }

    /// <summary>A gain above the event's limit adds nothing; 0 or less means no limit.</summary>
    public double ValidateDeltaScore(double deltaScore) => maxDeltaScore > 0 && deltaScore > maxDeltaScore ? 0 : deltaScore;

    /// <summary>Releases what the record built; the league, boards, flags, offers, targets and rival data stay.</summary>
    public void Clear()
    {
        mode = eGameMode.NONE;
        objective = Rules.Missions.eGameObjective.NONE;
        progress = currentRewardProgress = 0;
        // Back to no score, so the next rise from here raises only the highest milestone reached,
        // not all below it.
        score = -1;
        progressRewardIndex = currentRewardIndex = -1;
        selectedGroup = missionGroups = null;
        selectedGroupRank = -1;
        selectedGroupScore = -1;
        bProcessingGroupRewards = bProcessedGroupRewards = false;
        // The board events are static and would otherwise keep this record alive and answering.
        SubscribeGroupBoards(false);
        tempGroupRewards = null;
        modeDataDict = null;
        extra = null;
        rankRewards = allianceRewards = progressRewards = generalRewards = fightRewards = null;
        eventDataList = null;
        tempCollection = tempSelected = null;
        modeData?.Clear();
        modeData = null;
        pitRunProgression?.Clear();
        pitRunProgression = null;
        FightProgressionData?.Clear();
        FightProgressionData = null;
    }
}
