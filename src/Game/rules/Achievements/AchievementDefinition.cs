namespace Qorvanguard.Game.Rules.Achievements;

/// <summary>An achievement: its id, the games-service id and the count that completes it.</summary>
public class AchievementDefinition
{
    public string ID = "";
    public string ServiceID = "";
    public int Threshold = 1;
}
