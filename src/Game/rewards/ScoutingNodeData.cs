using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// One scouting node's configuration: its reward options (offered in list order), price, duration and the card
/// limits of its smart rewards. The node cache writes the price and duration of the option on offer into it.
/// </summary>
public class ScoutingNodeData
{
    public eNodeType NodeType;
    public eScoutNode NodeID;
    public bool EnableNode = true;
    public eChestType RewardType = eChestType.BRONZE;
    public Currency CostEntry = new();
    public Currency CostSkip = new();
    public long TimeTotal;
    public long AdSkipMins = 30;
    public SmartRarityLimits? smartRarityLimits;
    public long ExpiryTimeSec = 86400;
    public List<ScoutingReward>? rewardList;

    /// <summary>
    /// The game variable that shortens routes for a while (a live event's quick expeditions): seconds by node in
    /// order, e.g. "20,0,600"; a node given 0, or none, keeps its own length.
    /// </summary>
    public const string RouteSecondsVariable = "SCOUTING_ROUTE_SECONDS";

    /// <summary>The variable's text; tests put their own here.</summary>
    public static Func<string?> RouteSecondsText { get; set; } = static () => Platform.PluginsManager.GetVariableValue(RouteSecondsVariable);

    /// <summary>The length of the route on offer: the option's, or the shorter one the game variable gives this node.</summary>
    public long RouteSeconds
    {
        get
        {
            var parts = (RouteSecondsText() ?? "").Split(',');
            int i = (int)NodeID;
            if (i < 0 || i >= parts.Length || !long.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long seconds)
                || seconds < 1) return TimeTotal;
            return Math.Min(TimeTotal, seconds);
        }
    }

    /// <summary>The store's price factor for a player level: the level price table's, which reads the player's level itself.</summary>
    public static Func<int, float> PriceScale { get; set; } = StorePriceScale;

    static float StorePriceScale(int level) => Store.UIStoreController.GetPriceScale();

    /// <summary>
    /// Normalises the options: none gives one FREE chest; smart options lose their entries (rolled when offered);
    /// a plain option without entries becomes its chest; two or more entries become the fixed contents of a chest.
    /// Running it again changes nothing.
    /// </summary>
    public void InitRewards()
    {
        if (rewardList is not { Count: > 0 })
        {
            rewardList = [ScoutingReward.FreeChest()];
            return;
        }
        foreach (var option in rewardList)
        {
            if (option is null) continue;
            if (option.IsSmart)
            {
                option.chestType = eChestType.NONE;
                option.rewardType = eRewardType.NONE;
                option.rewards = null;
            }
            else if (option.rewards is not { Count: > 0 })
            {
                option.rewardType = eRewardType.CHEST;
                if (option.chestType == eChestType.NONE) option.chestType = eChestType.FREE;
                option.rewards = [new ScoutingRewardData(eRewardType.CHEST, (int)option.chestType, 1)];
            }
            else if (option.rewards.Count >= 2)
            {
                option.rewardType = eRewardType.CHEST;
                if (option.chestType == eChestType.NONE) option.chestType = eChestType.FREE;
            }
        }
    }

    /// <summary>
    /// The price of a send before the character's reduction: the entry amount for direct rewards and chests with
    /// fixed contents, else scaled by the store's factor in steps of 10.
    /// </summary>
    public int getAdjustedPrice()
    {
        int amount = CostEntry?.Amount ?? 0;
        var option = GameManager.PlayerData?.ScoutingCache.GetNodeCache(NodeID)?.Reward;
        if (option is null || option.chestType == eChestType.NONE || option.GetRewardChest() is { IsForced: true }) return amount;
        float factor = PriceScale(GameManager.PlayerData?.Level ?? 1);
        return (int)(factor * amount / 10f) * 10;
    }

    internal static void ResetForTests()
    {
        PriceScale = StorePriceScale;
        RouteSecondsText = static () => Platform.PluginsManager.GetVariableValue(RouteSecondsVariable);
    }
}
