using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>Inbox records to display entries and back.</summary>
public static class UIMessageExtension
{
    /// <summary>
    /// The entries of the records in the service's order, less the expired ones: rewards only, or messages with a
    /// picture and time left; then ordered by the records' priority (a stable sort).
    /// </summary>
    public static List<UIMessage> ToUIMessages(this IEnumerable<Reward>? records, bool onlyRewards)
    {
        var kept = new List<(UIMessage Entry, int Priority)>();
        foreach (var record in records ?? [])
        {
            if (record is null || Reward.IsRewardExpired(record.rewardId.ToString(System.Globalization.CultureInfo.InvariantCulture))) continue;
            var entry = new UIMessage
            {
                rewardName = record.RewardName,
                rewardDescription = record.Description,
                kxReward = record,
                isUNRead = !record.IsRewardVisited(),
            };
            entry.ReadData(record.RewardData);
            if (onlyRewards)
            {
                if (!entry.isMessage) kept.Add((entry, record.priority));
                continue;
            }
            long remaining = record.RemainingTime / 1000;
            entry.elapseTime = remaining;
            entry.texture = record.GetRewardImage(false, true);
            if (entry.isMessage && entry.texture is not null && remaining > 0) kept.Add((entry, record.priority));
        }
        return kept.OrderBy(k => k.Priority).Select(k => k.Entry).ToList();
    }

    public static UIMessage ToUIMessage(this ChestData chest) => new()
    {
        rewardType = UIRewardType.CHEST,
        chest = chest.ChestType,
        gameMode = chest.GameMode,
        playerLevel = chest.PlayerLevel,
        playerTrophy = chest.PlayerTrophy,
        IsLocked = chest.IsLocked,
        chestBundle = (chest.ForcedItems ?? []).ToUIRewards(),
        forceData = chest.ForcedData ?? "",
    };

    /// <summary>The reward-data text of a record that grants this chest; its forced items follow as further groups.</summary>
    public static string ToInboxRewardData(this ChestData chest, int quantity, string eventName, string eventRank, string eventObjective, string eventId, string tag)
    {
        var entry = chest.ToUIMessage();
        entry.eventName = eventName;
        entry.rank = eventRank;
        entry.eventObjective = eventObjective;
        entry.rewardQuantity = quantity;
        entry.eventid = eventId;
        entry.tag = tag;
        var text = entry.ToMeta(UIMessage.Separator, UIMessage.Delimiter, true);
        if (entry.chestBundle.Count > 0) text += UIMessage.Separator + entry.chestBundle.ToMeta(UIMessage.Separator, UIMessage.Delimiter, true);
        return text;
    }

    public static string ToIconName(eChestType chest) => chest switch
    {
        eChestType.BRONZE => "ChestBronze",
        eChestType.SILVER => "ChestSilver",
        eChestType.GOLD => "ChestGold",
        eChestType.PLATINUM => "ChestPlatinum",
        eChestType.SUPER => "ChestSuper",
        eChestType.NONE or eChestType.FREE => "",
        // Other kinds have no icon of their own in this table: the chest's own sprite stands in.
        _ => ChestData.GetChestSprite(chest),
    };
}
