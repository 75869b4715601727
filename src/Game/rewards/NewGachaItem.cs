namespace Qorvanguard.Game.Rewards;

/// <summary>An item of a gacha level: one of its reward choices is given.</summary>
public class NewGachaItem
{
    public List<NewGachaChoice> rewardChoices = [];
}
