namespace Qorvanguard.Game.Quests;

/// <summary>A day of the daily-reward calendar: the reward type and amount.</summary>
public class KX_DayReward
{
    public int day;
    public string rewardType = "";
    public int amount;
}
