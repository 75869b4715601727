using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Events;

public sealed partial class EventData
{
    const int DefaultGroupTop = 10;

    static string NameOf(string? group)
    {
        if (string.IsNullOrEmpty(group)) return "";
        int comma = group.IndexOf(',');
        return comma < 0 ? group : group[..comma];
    }

    /// <summary>The first mission group that is not the player's (compared by name), or none.</summary>
    public string? OtherGroup()
    {
        if (string.IsNullOrEmpty(missionGroups)) return null;
        var mine = NameOf(selectedGroup);
        foreach (var g in missionGroups.Split(';')) if (g.Length > 0 && NameOf(g) != mine) return g;
        return null;
    }

    /// <summary>
    /// A group board while playing ("param|~|group"): stored per group; the player's group asks for the other group's
    /// board and routing goes on, another group's answer ranks the groups and ends the routing (true).
    /// </summary>
    bool IsOtherGroupsScores(KX_LeaderboardConfig board, KX_GameScores scores, string tag)
    {
        var parts = tag.Split("|~|");
        var group = parts.Length > 1 ? parts[1] : "";
        if (group.Length == 0 || !board.bIsUserAttribBased || !board.bIsBasedOn_event_group_id || string.IsNullOrEmpty(missionGroups)) return false;
        (groupScores ??= new Dictionary<string, KX_GameScores>(StringComparer.Ordinal))[group] = scores;
        if (group == selectedGroup)
        {
            if (OtherGroup() is { } other)
            {
                int top = int.TryParse(PluginsManager.GetVariableValue("LB_TOP_COUNT"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : DefaultGroupTop;
                Instance?.GetGameScores(board.id, top, new Dictionary<string, string> { [board.extra_param ?? ""] = other }, board.extra_param + "|~|" + other);
            }
            return false;
        }
        UpdateGroupRank();
        return true;
    }

    /// <summary>The player's group's place among the groups by total score (ties keep the order first stored).</summary>
    public void UpdateGroupRank()
    {
        if (groupScores is not { Count: > 0 } || string.IsNullOrEmpty(selectedGroup) || !groupScores.TryGetValue(selectedGroup, out var mine) || mine.global is not { Count: > 0 }) return;
        var ordered = groupScores.OrderByDescending(kv => kv.Value.totalScore).Select(kv => kv.Key).ToList();
        selectedGroupRank = ordered.IndexOf(selectedGroup) + 1;
        selectedGroupScore = mine.totalScore;
        selectedGroupTotalEnteries = mine.totalEntries;
        RaiseGroupRankUpdated();
    }

    /// <summary>At the league's end: the player's group board, then the other group's, rank the groups before the rewards.</summary>
    public void ProcessGroupRewards(List<KX_LeagueRewardData>? rewards, KX_LeaderboardConfig? lbConfig)
    {
        if (bProcessingGroupRewards || league is not { Status: KX_LeagueStatus.Completed } || string.IsNullOrEmpty(missionGroups) || string.IsNullOrEmpty(selectedGroup) || lbConfig == null) return;
        bProcessingGroupRewards = true;
        (tempGroupRewards ??= []).Clear();
        if (rewards != null) foreach (var r in rewards) if (r.league?.id == league.id) tempGroupRewards.Add(r);
        groupBoard = lbConfig;
        SubscribeGroupBoards(true);
        Instance?.GetGameScores(lbConfig.id, 1, new Dictionary<string, string> { [lbConfig.extra_param ?? ""] = selectedGroup }, lbConfig.extra_param + GroupReward_Seperator + selectedGroup);
    }

    KX_LeaderboardConfig? groupBoard;
    bool groupHandlersOn;

    internal void SubscribeGroupBoards(bool on)
    {
        if (on == groupHandlersOn) return;
        groupHandlersOn = on;
        if (on)
        {
            OnGetGameScoresSuccessEvent += OnGroupBoard;
            OnGetGameScoresFailureEvent += OnGroupBoardFailed;
        }
        else
        {
            OnGetGameScoresSuccessEvent -= OnGroupBoard;
            OnGetGameScoresFailureEvent -= OnGroupBoardFailed;
        }
    }

    internal void OnGroupBoard(KX_GameScores? scores, string? tag)
    {
        if (scores is not { id.Length: > 0 } || string.IsNullOrEmpty(tag) || !HasLeaderboard(scores.id) || !tag.Contains(GroupReward_Seperator, StringComparison.Ordinal) || !bProcessingGroupRewards) return;
        SubscribeGroupBoards(false);
        var parts = tag.Split(GroupReward_Seperator);
        var group = parts.Length > 1 ? parts[1] : "";
        (groupScores ??= new Dictionary<string, KX_GameScores>(StringComparer.Ordinal))[group] = scores;
        if (group != selectedGroup)
        {
            bProcessingGroupRewards = false;
            bProcessedGroupRewards = true;
            UpdateGroupRank();
            GroupRewardsReady?.Invoke(tempGroupRewards ?? []);
            return;
        }
        if (OtherGroup() is not { } other || groupBoard == null) { bProcessingGroupRewards = false; return; }
        SubscribeGroupBoards(true);
        Instance?.GetGameScores(groupBoard.id, 1, new Dictionary<string, string> { [groupBoard.extra_param ?? ""] = other }, groupBoard.extra_param + GroupReward_Seperator + other);
    }

    /// <summary>A failed (or, offline, dropped) group board ends the evaluation, so a later one can run.</summary>
    internal void OnGroupBoardFailed(int code, string? message, string? tag)
    {
        if (string.IsNullOrEmpty(tag) || !tag.Contains(GroupReward_Seperator, StringComparison.Ordinal)) return;
        bProcessingGroupRewards = false;
        SubscribeGroupBoards(false);
    }

    /// <summary>The event manager hands out the league's rewards once the groups are ranked.</summary>
    internal static Action<List<KX_LeagueRewardData>>? GroupRewardsReady;

    /// <summary>The general reward of the player's group by its rank, into the inbox once.</summary>
    public bool GiveGroupReward()
    {
        if (string.IsNullOrEmpty(missionGroups) || string.IsNullOrEmpty(selectedGroup) || !bProcessedGroupRewards || generalRewards is not { Count: > 0 }
            || !(selectedGroupScore > 0) || selectedGroupRank < 1) return false;
        if (GetReward(generalRewards, selectedGroupScore, selectedGroupRank, selectedGroupTotalEnteries) is not { } reward) return false;
        if (!EventManager.AddRewardToInbox(this, reward, selectedGroupScore, selectedGroupRank)) return false;
        reward.bRewarded = true;
        bProcessingGroupRewards = bProcessedGroupRewards = false;
        return true;
    }
}
