using System.Globalization;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events;

public sealed partial class EventManager
{
    const float NoticeDrop = 0.5f, NoticeStay = 1.7f;

    /// <summary>
    /// The player's final standings in completed leagues: each earned rank or clan reward goes to the inbox once,
    /// then the local save is forced before the facade marks the leagues done, and one notice per event follows.
    /// </summary>
    internal void OnCanProcessRewards(List<KX_LeagueRewardData> entries)
    {
        int count = 0;
        var changed = new List<EventData>();
        var names = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (GetEventWRTLeagueID(entry.league?.id) is not { } record) continue;
            if (record.mode is not (eGameMode.EVENT or eGameMode.VERSUS_EVENT or eGameMode.PITRUN or eGameMode.ALLIANCE_RIVAL
                or eGameMode.ALLIANCE_EVENT or eGameMode.ALLEGIANCE_EVENT)) continue;
            if (entry.bIsRewarded || !record.IsPaidOnce) continue;
            int before = count;
            var board = entry.lbConfig;
            if (record.mode == eGameMode.ALLEGIANCE_EVENT)
            {
                if (record.bProcessedGroupRewards)
                {
                    Deliver(record, entry, record.rankRewards, names, ref count);
                    if (entry.bIsRewarded && record.generalRewards is { Count: > 0 } && record.GiveGroupReward()) count++;
                }
                // The sides are ranked first; the evaluation hands the entries back here when it has the rank.
                else if (!string.IsNullOrEmpty(record.ranked_lb_tag) && board?.description == record.ranked_lb_tag) record.ProcessGroupRewards(entries, board);
            }
            else
            {
                var (list, tag) = RewardList(record, board);
                // A ladder event's progress board carries no rank reward: paid from every board, one standing would
                // be paid twice. Its entry is settled so the league can still end.
                if (record.mode is eGameMode.EVENT or eGameMode.VERSUS_EVENT or eGameMode.PITRUN && !string.IsNullOrEmpty(record.ranked_lb_tag)
                    && board?.description is { Length: > 0 } d && d != record.ranked_lb_tag)
                {
                    list = null;
                    entry.bIsRewarded = true;
                }
                if (list != null)
                {
                    if (tag != null) foreach (var r in list) r.Tag = tag;
                    Deliver(record, entry, list, names, ref count);
                }
                if (record.mode == eGameMode.PITRUN && record.pitRunProgression is { IsValid: true, IsCharacterValid: true } run) run.GiveReward();
            }
            if (count != before && !changed.Contains(record)) changed.Add(record);
        }
        if (count < 1) return;
        // The entries and chests are in the local save before the facade ends the leagues on the server.
        GameManager.RequestSave(true, false);
        OnInboxRewardsAdded?.Invoke();
        foreach (var record in changed)
        {
            // The war is settled: its defenders and standing are dropped with its saved entry.
            if (record.mode == eGameMode.ALLIANCE_RIVAL) record.allianceRivalData?.Save(true, true);
            var text = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_DD_INBOXREWARD"), DropDownNotification.PlainText(record.league?.name ?? ""));
            var icons = names.TryGetValue(record.LeagueId ?? "", out var given) ? given.Select(Icon).ToList() : ["checkmark"];
            if (icons.Count == 1) DropDownNotification.ShowMessage(text, icons[0], null, eNotificationType.Normal, null, NoticeDrop, NoticeStay, false);
            else DropDownNotification.ShowMessage(text, icons, null, eNotificationType.Normal, null, NoticeDrop, NoticeStay, false);
        }
    }

    static string Icon(string chestName) => EnumNames<eChestType>.TryParse(chestName, out var type) ? ChestData.GetChestSprite(type) : "checkmark";

    static (List<RwdData>? list, string? tag) RewardList(EventData r, KX_LeaderboardConfig? c)
    {
        bool Tagged(string? tag) => !string.IsNullOrEmpty(tag) && c?.description == tag;
        switch (r.mode)
        {
            case eGameMode.ALLIANCE_RIVAL:
                if (c is { bIsClanBased: true, bIsLeagueGroupBased: true } && Tagged(r.alliance_lb_tag)) return (r.allianceRewards, null);
                if (c is { bIsClanUserBased: true } && Tagged(r.ranked_lb_tag)) return (r.rankRewards, null);
                return (c is { bIsClanBased: true, bIsLeagueGroupBased: true } ? r.allianceRewards : r.rankRewards, null);
            case eGameMode.ALLIANCE_EVENT:
                if (c is { bIsClanBased: true } && Tagged(r.alliance_lb_tag)) return (r.allianceRewards, "AllianceReward");
                if (c is { bIsClanBased: false } && Tagged(r.ranked_lb_tag)) return (r.rankRewards, "RankReward");
                return c is { bIsClanBased: true } ? (r.allianceRewards, "AllianceReward") : (r.rankRewards, "RankReward");
            default:
                return (r.rankRewards, null);
        }
    }

    static void Deliver(EventData record, KX_LeagueRewardData entry, List<RwdData>? list, Dictionary<string, List<string>> names, ref int count)
    {
        if (list == null || entry.you is not { } you || entry.lbConfig is not { } board) return;
        if (record.GetReward(list, you.score, you.rank, board.totalEntries) is not { } reward) return;
        if (!AddRewardToInbox(record, reward, you.score, you.rank)) return;
        entry.bIsRewarded = true;
        reward.bRewarded = true;
        count++;
        var key = record.LeagueId ?? "";
        if (!names.TryGetValue(key, out var given)) names[key] = given = [];
        foreach (var item in reward.rewards) given.Add(EnumNames<eChestType>.Name(item.chest.ChestType));
    }
}
