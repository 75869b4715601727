using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>What the keys ask of the chests: the key-based containers and the refresh of key-based chests.</summary>
public interface IKeyChests
{
    /// <summary>The gacha containers opened by keys of the reward type.</summary>
    IReadOnlyList<NewGachaContainer> GetKeyBasedGachaContainers(eRewardType keyType);

    /// <summary>Gives one more chest of the kind when the keys held cover more chests than the player has.</summary>
    void RefreshKeyBasedChest(eChestType chest, eRewardType keyType);

    /// <summary>Refreshes every key-based chest's claimable count from the keys held.</summary>
    void RefreshAll();

    /// <summary>Drops the shared list of key-based chests.</summary>
    void ClearAll();

    /// <summary>Whether the first loot tutorial step is complete.</summary>
    bool IsLootTutorialComplete { get; }
}
