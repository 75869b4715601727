namespace Qorvanguard.Game.Quests;

/// <summary>The daily-reward calendar as delivered: one entry per day of the cycle.</summary>
public class KX_RewardData
{
    public List<KX_DayReward> days = [];
}
