using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>What the analytics reporters read of the chests; the shell's analytics world answers with these.</summary>
public static class RewardAnalytics
{
    /// <summary>The container of the chest kind named (member name): key-chest flag, key kind name and keys per chest; null when there is none.</summary>
    public static AnalyticsKeyChest? GetGachaContainer(string chestKind)
    {
        if (!EnumNames<eChestType>.TryParse(chestKind, out var type) || RewardServices.NewGacha?.GetGachaContainer(type) is not { } c) return null;
        return new AnalyticsKeyChest(c.IsValidKeyChest, EnumNames<eRewardType>.Name(c.key), c.keysMax);
    }

    /// <summary>Chests the player holds.</summary>
    public static int ChestCount => RewardServices.ChestManager?.ChestCount ?? 0;
}
