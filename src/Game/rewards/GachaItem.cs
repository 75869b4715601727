namespace Qorvanguard.Game.Rewards;

/// <summary>One item slot of the older gacha table.</summary>
public class GachaItem
{
    public List<GachaChoice> rewardChoices = [];
}
