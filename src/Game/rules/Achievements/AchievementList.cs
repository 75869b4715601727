namespace Qorvanguard.Game.Rules.Achievements;

/// <summary>The achievement definitions. Built in at <see cref="AssetPath"/>.</summary>
public class AchievementList
{
    public static string AssetPath = "Configs/_AchievementList";

    public List<AchievementDefinition> Achievements = [];
}
