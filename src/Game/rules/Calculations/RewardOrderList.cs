namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>An ordered list of chest types; built in, no overlay.</summary>
public class RewardOrderList
{
    public static string AssetPath = "Configs/_RewardOrderList";

    public List<eChestType> _rewardList = [];

    public List<eChestType> RewardList => _rewardList ??= [];
}
