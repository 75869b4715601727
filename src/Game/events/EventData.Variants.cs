using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Events;

public sealed partial class EventData
{
    static readonly Random VariantDraw = new();

    /// <summary>The tag every clearing of this record is sent and answered with.</summary>
    public string ClearScoreRequestTag => ClearScoreTag + league?.id;

    /// <summary>Draws up to max variants; a draw is kept while the count asked for stays the same.</summary>
    public List<EventDataCollection>? GetRandomEventDataCollection(int max, Random? random = null)
    {
        if (eventDataList is not { Count: > 0 } all) return tempSelected;
        tempCollection ??= [];
        tempSelected ??= [];
        if (max > 0 && tempSelected.Count == max) return tempSelected;
        tempCollection.Clear();
        tempSelected.Clear();
        foreach (var v in all)
        {
            tempCollection.Add(v);
            v.bIsSelected = false;
        }
        if (max < all.Count)
        {
            random ??= VariantDraw;
            for (int n = 0; n < max; n++)
            {
                int i = random.Next(0, tempCollection.Count * 100) / 100;
                var v = tempCollection[i];
                v.bIsSelected = v.bIsCompleted = false;
                tempCollection.RemoveAt(i);
                tempSelected.Add(v);
            }
            return tempSelected;
        }
        tempSelected.AddRange(all);
        return tempSelected;
    }

    /// <summary>
    /// Starts choosing a variant. A BOUNTY whose ladder is finished has its progress board cleared first; the
    /// variant applies when the clearing's answer comes.
    /// </summary>
    public void SelectEventDataCollecton(EventDataCollection? dataCollection, List<EventDataCollection>? collection, bool bInstant)
    {
        if (dataCollection == null || bWaitForResponse) return;
        if (!bInstant && mode == eGameMode.BOUNTY && dataCollection.bIsCompleted)
        {
            RaiseEventDataCollectionSelected(dataCollection, false);
            return;
        }
        if (dataCollection.bIsSelected && SelectedEventDataCollection == dataCollection) return;
        if (eventDataList == null || !eventDataList.Contains(dataCollection)) return;
        foreach (var v in eventDataList) v.bIsSelected = v == dataCollection;
        cached_edc = dataCollection;
        cached_edc_collection = collection;
        if (!bIsSelected) return;
        if (!bInstant && mode == eGameMode.BOUNTY && progress == 1f && currentRewardIndex >= (progressRewards?.Count ?? 0) - 1
            && IsProgressBased && GetLeaderboard(progress_lb_id) is { } board)
        {
            bWaitForResponse = true;
            ClearScore(board);
            // A clearing that could not start ends the choice as a failed one; one refused at once has ended it already.
            if (cached_lbId == null && bWaitForResponse)
            {
                bWaitForResponse = false;
                RaiseEventDataCollectionSelected(cached_edc, false);
            }
            return;
        }
        SelectCachedEDC(bInstant);
    }

    /// <summary>Applies the cached variant: description, missions, cost and its reward list; stored unless instant.</summary>
    public void SelectCachedEDC(bool bInstant)
    {
        if (cached_edc is not { } v) return;
        if (!string.IsNullOrEmpty(v.description) && league != null) league.description = v.description;
        if (v.missionCollection is { Count: > 0 }) missionDataCollection = v.missionCollection;
        if (v.costType != Qorvanguard.Game.Rules.eCurrency.None && modeData != null)
        {
            modeData.cost = v.cost;
            modeData.disc_cost = v.disc_cost;
            modeData.costType = v.costType;
        }
        if (!string.IsNullOrEmpty(v.reward_tag) && v.rewards is { Count: > 0 } rewards)
            switch (v.reward_tag)
            {
                case "rankRewards": rankRewards = rewards; break;
                case "allianceRewards": allianceRewards = rewards; break;
                case "progressRewards": progressRewards = rewards; SetupProgress(); break;
                case "generalRewards": generalRewards = rewards; break;
                case "fightRewards": fightRewards = rewards; break;
            }
        if (cached_edc_collection != null)
        {
            tempSelected ??= [];
            if (!ReferenceEquals(tempSelected, cached_edc_collection))
            {
                tempSelected.Clear();
                tempSelected.AddRange(cached_edc_collection);
            }
        }
        if (!bIsSelected) return;
        if (bInstant)
        {
            bWaitForResponse = false;
            SelectedEventDataCollection = v;
            return;
        }
        var map = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["score"] = score, ["rank"] = rank, ["index"] = progressRewardIndex, ["edc_id"] = v.id, ["paid"] = IsPaidOnce ? 1 : 0,
        };
        if (!string.IsNullOrEmpty(selectedGroup)) map["group"] = selectedGroup;
        if (tempSelected is { Count: > 0 } drawn)
        {
            var list = new System.Text.StringBuilder();
            foreach (var d in drawn) list.Append(d.id).Append(',').Append(d.bIsCompleted ? '1' : '0').Append(';');
            map["edc_list"] = list.ToString();
        }
        // Keep what other writers own, so the choice never drops a progression, the clan targets' state or the
        // offers' purchases (a limited offer would be sold again after the next start).
        if (coopTargets != null) map["coopData"] = coopTargets.Pack();
        if (offers != null) map["offers"] = offers.Pack();
        if (FightProgressionData != null) map[FightProgression.SaveKey] = FightProgressionData.PackText();
        if (pitRunProgression is { IsValid: true } run) run.AddTo(map);
        WriteEntry(((int)mode).ToString(CultureInfo.InvariantCulture) + "~" + MiniJson.Serialize(map));
        SelectedEventDataCollection = v;
        RaiseEventDataCollectionSelected(v, true);
    }

    /// <summary>
    /// Clears the player's own score on a board: a won session of the score change against a computer opponent on a
    /// session board, or a signed score change on a league or profile-score board. One clearing at a time.
    /// </summary>
    public void ClearScore(KX_LeaderboardConfig? lbConfig)
    {
        if (league == null || lbConfig == null || !string.IsNullOrEmpty(cached_lbId) || Instance is not { } facade) return;
        // A league that keeps its fights' scores: by session or in the league's own scores.
        if (!league.bIsSessionBased && !league.bIsLeagueBased) return;
        if (lbConfig.gameScores?.you is not { DidPlayed: true } you) return;
        double x = lbConfig.scoreSaveType == KX_Score_Save_Type.Add ? -you.score : 0;
        var tag = ClearScoreRequestTag;
        if (lbConfig.bIsSessionBased)
        {
            if (lbConfig.bIsClanBased) return;
            facade.SelectOpponent(new KX_User { userName = GameManager.DummyOpponent }, null, league, null);
            if (facade.CurrentSession is not { } session) return;
            session.from_score = x;
            session.result = KX_Result_Type.Win;
            session.to_score = 0;
            SubscribeClearing(true, true);
            cached_lbId = lbConfig.id;
            facade.SendSession(session, tag);
            return;
        }
        if (!(lbConfig.bIsLeagueBased || lbConfig.bIsProfileScoreBased) || lbConfig.bIsClanBased) return;
        var name = (lbConfig.field ?? "").Replace(lbConfig.bIsLeagueBased ? "league_scores" : "scores", "", StringComparison.Ordinal)
            .Replace("[", "", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal).Replace("'", "", StringComparison.Ordinal)
            .Replace("\"", "", StringComparison.Ordinal).Trim();
        var value = Math.Abs(x).ToString(CultureInfo.InvariantCulture);
        if (lbConfig.scoreSaveType == KX_Score_Save_Type.Add) value = (x < 0 ? "-" : "+") + value;
        SubscribeClearing(false, true);
        cached_lbId = lbConfig.id;
        facade.UpdateProfileScores(facade.CurrentPlayer?.userName, new Dictionary<string, string> { [name] = value }, league.id, tag);
    }

    /// <summary>Restarts the ladder of an entered event: its progress board is cleared and the standing forgotten.</summary>
    public void ResetProgress()
    {
        if (!bIsSelected || league is not { bIsSessionBased: true } and not { bIsLeagueBased: true } || GetLeaderboard(progress_lb_id) is not { } board) return;
        ClearScore(board);
        score = rank = prevScore = prevRank = -1;
        progress = currentRewardProgress = 0;
        progressRewardIndex = currentRewardIndex = -1;
        if (progressRewards is { Count: > 0 }) SetupProgress();
    }

    bool clearingBySession, clearingSubscribed;

    /// <summary>
    /// A record whose manager is replaced stops listening: the next start's record asks for the same boards and
    /// clearings under the same tags, and only that one may act on their answers (and write the entry).
    /// </summary>
    internal void Release()
    {
        SubscribeGroupBoards(false);
        bProcessingGroupRewards = false;
        SubscribeClearing(clearingBySession, false);
        cached_lbId = null;
        bWaitForResponse = false;
    }

    void SubscribeClearing(bool bySession, bool on)
    {
        if (on == clearingSubscribed) return;
        clearingSubscribed = on;
        if (on) clearingBySession = bySession;
        if (clearingBySession)
        {
            if (on) { OnSendSessionSuccessEvent += OnClearingSent; OnSendSessionFailureEvent += OnClearingFailed; }
            else { OnSendSessionSuccessEvent -= OnClearingSent; OnSendSessionFailureEvent -= OnClearingFailed; }
        }
        else
        {
            if (on) { OnUpdateProfileScoresSuccessEvent += OnClearingScores; OnUpdateProfileScoresFailureEvent += OnClearingFailed; }
            else { OnUpdateProfileScoresSuccessEvent -= OnClearingScores; OnUpdateProfileScoresFailureEvent -= OnClearingFailed; }
        }
        // Offline the facade answers with its network failure under the clearing's tag.
        if (on) OnNetworkFailureEvent += OnClearingFailed;
        else OnNetworkFailureEvent -= OnClearingFailed;
    }

    void OnClearingSent(KX_Session? session, int index, string? tag) => ClearingAnswered(tag, true);

    void OnClearingScores(KX_ProfileScores? scores, string? tag) => ClearingAnswered(tag, true);

    void OnClearingFailed(int code, string? message, string? tag) => ClearingAnswered(tag, false);

    void ClearingAnswered(string? tag, bool success)
    {
        if (tag != ClearScoreRequestTag) return;
        SubscribeClearing(clearingBySession, false);
        var board = cached_lbId;
        cached_lbId = null;
        RaiseScoreCleared(success, board);
        if (!bWaitForResponse) return;
        bWaitForResponse = false;
        if (success) SelectCachedEDC(false);
        else RaiseEventDataCollectionSelected(cached_edc, false);
    }
}
