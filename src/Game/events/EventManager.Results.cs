/*
 * Requests an event's leaderboards, applies the scores and session results that come back, and
 * turns rewards into chests or inbox entries. The handlers hooked in SubscribeResults drive it: an
 * accepted result marks currentEvent as played and asks for its boards again, and the replies
 * reach their record through OnScores by leaderboard id. Session results also advance the event's
 * own progress, and milestones crossed there are paid straight as chests, while AddRewardToInbox
 * serves the final standings. Each hook needs its counterpart in UnsubscribeResults, or this
 * manager would go on being called.
 */
using System.Globalization;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Events;

public sealed partial class EventManager
{
    const int DefaultTop = 10, DefaultNear = 3, ClanMembersMax = 30;

    void SubscribeResults()
    {
        OnGetGameScoresSuccessEvent += OnScores;
        OnGetNearByGameScoresSuccessEvent += OnScores;
        OnGetGlobalGameScoresSuccessEvent += OnScores;
        OnSendSessionSuccessEvent += OnSendSessionSuccess;
        OnUpdateProfileScoresSuccessEvent += OnUpdateProfileScoresSuccess;
        OnCanProcessLeagueRewards += OnCanProcessRewards;
        EventData.OnProgressLimitCrossed += OnProgressLimitCrossed;
        // Assigned rather than added: this is a single slot, so the manager that subscribes last
        // owns it.
        EventData.GroupRewardsReady = OnCanProcessRewards;
        OnClanInfoSuccessEvent += OnOpponentClanInfo;
    }

    void UnsubscribeResults()
    {
        OnGetGameScoresSuccessEvent -= OnScores;
        OnGetNearByGameScoresSuccessEvent -= OnScores;
        OnGetGlobalGameScoresSuccessEvent -= OnScores;
        OnSendSessionSuccessEvent -= OnSendSessionSuccess;
        OnUpdateProfileScoresSuccessEvent -= OnUpdateProfileScoresSuccess;
        OnCanProcessLeagueRewards -= OnCanProcessRewards;
        EventData.OnProgressLimitCrossed -= OnProgressLimitCrossed;
        // Cleared only while it still holds this manager's own handler, since delegates compare by
        // target and method; a handler another manager has put there since stays in place.
        if (EventData.GroupRewardsReady == OnCanProcessRewards) EventData.GroupRewardsReady = null;
        OnClanInfoSuccessEvent -= OnOpponentClanInfo;
    }

    /// <summary>
    /// A variable that is missing or not a whole number yields the fallback; zero and negative
    /// numbers parse and are returned as they are.
    /// </summary>
    static int Variable(string name, int fallback) =>
        int.TryParse(PluginsManager.GetVariableValue(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>Asks for every board of the event by the board's own rules: plain, group and clan boards.</summary>
    public void GetLeaderboards(EventData? record, string? extra_param)
    {
        if (record?.league is not { id.Length: > 0 } league || Instance is not { } facade || league.leaderboardConfigs == null) return;
        foreach (var c in league.leaderboardConfigs)
        {
            int top = Variable("LB_TOP_COUNT", DefaultTop), near = Variable("LB_NEAR_BY_COUNT", DefaultNear);
            var extra = new Dictionary<string, string>(StringComparer.Ordinal);
            // The tag travels with the request and comes back to OnScores, which passes it on to
            // the record, so it tells which parameter value the scores were asked for. Boards
            // without an extra parameter send an empty tag.
            string TagOf(string? v) => c.bIsExtraParamBased ? c.extra_param + LB_Seperator + v : "";
            if (!league.bIsGroupingBased)
            {
                if (c.bIsExtraParamBased && !string.IsNullOrEmpty(extra_param)) extra[c.extra_param!] = extra_param;
                var v = extra_param;
                // The player's event group goes into the tag alone; the filter above is set just
                // from the caller's value.
                if (c.bIsUserAttribBased && c.bIsBasedOn_event_group_id && string.IsNullOrEmpty(v)) v = facade.CurrentPlayer?.event_group_id;
                if (c.bIsClanBased) facade.GetGameScores(c.id, top, extra, TagOf(v));
                else facade.GetNearByGameScores(c.id, top, near, near, extra, TagOf(v));
            }
            else if (c.bIsUserGroupBased)
            {
                // Without group info there is no group to ask about, so this board is passed over
                // and the loop goes on with the next.
                if (!league.IsGroupInfoAvailable) continue;
                if (c.bIsClanBased)
                {
                    string g = "";
                    if (c.bIsLeagueGroupBased) GroupRule(record, ref top, ref g);
                    if (g.Length > 0) extra["user.segment.segment_id"] = g;
                    // A league-group board is requested only once its group id is known, as the
                    // request would otherwise carry no segment filter. A clan board that is not
                    // league-group based goes out unfiltered.
                    if (!(c.bIsLeagueGroupBased && g.Length == 0)) facade.GetGlobalGameScores(c.id, top, extra, TagOf(g));
                }
                else if (c.bIsClanUserBased) ClanMembers(facade, c, league);
                else facade.GetNearByGameScores(c.id, top, near, near, null, TagOf(league.groupInfo?.id));
            }
            else if (c.bIsClanGroupBased)
            {
                if (c.bIsClanBased)
                {
                    string tag = "";
                    if (c.bIsLeagueGroupBased)
                    {
                        string g = "";
                        GroupRule(record, ref top, ref g);
                        // A rival war may already know its group from its own saved data before
                        // the league reports one, which is what lets AskRivalGroup read the boards
                        // early.
                        if (g.Length == 0 && record.mode == eGameMode.ALLIANCE_RIVAL && record.allianceRivalData?.groupID is { Length: > 0 } rivalGroup) g = rivalGroup;
                        if (g.Length > 0) extra["user.groups.clan.segment.segment_id"] = g;
                        if (g.Length == 0) continue;
                        tag = TagOf(g);
                    }
                    facade.GetGlobalGameScores(c.id, top, extra, tag);
                }
                else if (c.bIsClanUserBased) ClanMembers(facade, c, league);
            }
        }
    }

    /// <summary>
    /// Settles how many rows to ask for and which group to filter by. Known group info wins: a
    /// group with Count 8 sets top to 8 and g to its id. Otherwise g comes from the record and may
    /// be empty, which callers must check, and top takes the first configured group size, or keeps
    /// the caller's value if that is below 1.
    /// </summary>
    static void GroupRule(EventData record, ref int top, ref string g)
    {
        var league = record.league!;
        if (league.groupInfo is { Count: > 0 } group)
        {
            top = group.Count;
            g = group.id ?? "";
            return;
        }
        g = record.GroupID ?? "";
        if (league.groupConfigs is { Count: > 0 } configs && configs[0].groupSize >= 1) top = configs[0].groupSize;
    }

    /// <summary>The clan-member board holds every member of the player's clan.</summary>
    static void ClanMembers(KX_AsyncMultiplayer facade, KX_LeaderboardConfig c, KX_League league)
    {
        // The clan's own limit is used only when the player has joined a clan and the limit is
        // above zero; otherwise 30 rows are requested.
        int max = facade.CurrentPlayer?.HasJoinedClan == true && facade.CurrentClan is { memberMax: > 0 } clan ? clan.memberMax : ClanMembersMax;
        facade.GetGameScores(c.id, max, null, c.bIsExtraParamBased ? c.extra_param + LB_Seperator + league.groupInfo?.id : "");
    }

    void OnScores(KX_GameScores? scores, string? tag)
    {
        // Scores without a board id are dropped, and scores for a board that no record claims are
        // ignored.
        if (scores is not { id.Length: > 0 }) return;
        GetEventWRTLeaderboardID(scores.id)?.UpdateScores(scores, tag);
    }

    /// <summary>The current event's result was accepted: it is played, and its boards are asked for again.</summary>
    EventData? AcceptedResult(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || currentEvent?.league is not { } league) return null;
        // The tag must be the current league's id once ClearScoreTag is removed from it, so a
        // result for another event returns null and changes nothing.
        if (tag.Replace(EventData.ClearScoreTag, "", StringComparison.Ordinal) != league.id) return null;
        // Tested before the flag is set below, so the trigger fires for the first accepted result
        // and not for repeats.
        if (!currentEvent.bIsPlayed && AttackController.Instance.Trigger(AttackEvent.Type.Enter_Event, 1) != null)
            TerritoriesController.Log("Trigger activated on mission complete");
        currentEvent.bIsPlayed = true;
        GetLeaderboards(currentEvent, null);
        return currentEvent;
    }

    void OnUpdateProfileScoresSuccess(KX_ProfileScores? scores, string? tag) => AcceptedResult(tag);

    internal void OnSendSessionSuccess(KX_Session? session, int index, string? tag)
    {
        // AcceptedResult runs first, so the event is marked played and its boards are refreshed
        // even when no session came with the answer.
        if (AcceptedResult(tag) is not { } record || session == null) return;
        if (record.mode == eGameMode.PITRUN)
        {
            // The run must belong to this league, so one left from another league gains nothing
            // from the result.
            if (record.pitRunProgression is { IsValid: true } run && run.leagueID == record.LeagueId) run.UpdateProgress(record.generalRewards);
            return;
        }
        if (record.IsProgressBased && record.GetLeaderboard(record.progress_lb_id) is { } board)
        {
            // The board's save type decides the new total. With a score of 100 and a session score
            // of 40, Replace gives 40, Add gives 140 and other types keep 100; under Add a
            // negative score counts as 0, so -1 gives 40.
            double next = board.scoreSaveType switch
            {
                KX_Score_Save_Type.Replace => session.from_score,
                KX_Score_Save_Type.Add => Math.Max(0, record.score) + session.from_score,
                _ => record.score,
            };
            record.UpdateProgress(-1, next);
        }
        if (record.FightProgressionData is { } fights)
            fights.UpdateProgress(fights.GetRewardAt(fights.fight) is { IsCoopRanking: true } ? session.from_score : -1);
    }

    /// <summary>Milestones the current event's ladder crossed become chests, each once.</summary>
    void OnProgressLimitCrossed(EventData record, List<RwdData> rewards, int previous, int next)
    {
        if (currentEvent == null || record.LeagueId != currentEvent.LeagueId || rewards.Count == 0) return;
        // The flag is set only after chests were really given, so a failed milestone stays
        // unmarked.
        foreach (var r in rewards)
            if (!r.bRewarded && AddRewardToLoot(r)) r.bRewarded = true;
    }

    static void StampPlayer(ChestData chest)
    {
        if (GameManager.PlayerData is { } p) chest.SetPlayerStanding(p.Level, p.Trophies);
    }

    /// <summary>Gives the reward's chests now; true when at least one was given.</summary>
    public bool AddRewardToLoot(RwdData? reward)
    {
        if (reward is not { RewardCount: > 0 } || GameManager.ChestManager is not { } chests) return false;
        int given = 0;
        foreach (var item in reward.rewards)
        {
            StampPlayer(item.chest);
            // One accepted chest is enough for true: if two of three are given, the caller marks
            // the whole reward as paid.
            if (chests.GiveChest(item.chest, item.qty, false)) given++;
        }
        if (given == 0) return false;
        GameManager.RequestSave(false, false);
        return true;
    }

    /// <summary>Puts the reward's chests into the inbox, with the event's name, score and rank; true when one was.</summary>
    public static bool AddRewardToInbox(EventData record, RwdData? reward, double score, long rank)
    {
        if (reward is not { RewardCount: > 0 }) return false;
        int pushed = 0;
        // League names come from the backend: colour codes in them would take over the label's own markup.
        string leagueName = DropDownNotification.PlainText(record.league?.name ?? "");
        bool rival = record.mode == eGameMode.ALLIANCE_RIVAL;
        foreach (var item in reward.rewards)
        {
            // The standing is stamped before the chest is converted to inbox data below.
            StampPlayer(item.chest);
            var entry = new Liveops.Inbox.Reward
            {
                rewardName = rival ? LocalizedText.Get("k_RIVAL_NAME") : ChestData.GetChestName(item.chest.ChestType),
                description = string.Format(CultureInfo.InvariantCulture, "{0}, [FF7796]{1}: {2}[-], [FF0066]Rank: {3}[-]", leagueName,
                    rival ? LocalizedText.Get("k_RIVALS_CROWN") : "Score", score.ToString(CultureInfo.InvariantCulture), rank),
                rewardData = item.chest.ToInboxRewardData(item.qty, record.league?.name ?? "", rank.ToString(CultureInfo.InvariantCulture),
                    record.objective.ToString(), record.LeagueId ?? "", reward.Tag),
            };
            if (Liveops.Inbox.Inbox.PushLocalRewardToInbox(entry, 0)) pushed++;
        }
        // On false nothing is saved, and Deliver leaves the league entry unrewarded.
        if (pushed == 0) return false;
        GameManager.RequestSave(false, false);
        return true;
    }
}
