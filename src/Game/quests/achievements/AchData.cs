namespace Qorvanguard.Game.Quests;

/// <summary>One entry of the achievement list: its games-service id, what it counts and the count that completes it.</summary>
public class AchData
{
    public string achievementId = "";
    public eAchivementType type;
    public int threshold;
    /// <summary>Carried in the asset; nothing reads it.</summary>
    public string rewardData = "";
}
