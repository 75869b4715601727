namespace Qorvanguard.Game.Rules.Rewards;

/// <summary>The fight reward table: gold and experience by fight level. Built in at <see cref="AssetPath"/>.</summary>
public class FightRewardList
{
    public static string AssetPath = "Configs/_FightRewardList";

    public List<FightReward> Rewards = [];
}
