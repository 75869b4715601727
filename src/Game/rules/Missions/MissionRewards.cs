using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Rules.Missions;

/// <summary>What a mission awards: the chest shown on the story map and the reward lists.</summary>
public struct MissionRewards
{
    public eChestType Chest;
    public List<RewardData>? ChestRewards;
    public List<RewardData>? Rewards;

    public void Clear()
    {
        Chest = eChestType.NONE;
        ChestRewards?.Clear();
        Rewards?.Clear();
    }
}
