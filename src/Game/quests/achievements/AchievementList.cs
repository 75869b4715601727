namespace Qorvanguard.Game.Quests;

/// <summary>The achievements in display order. Built in at <see cref="AssetPath"/>.</summary>
public class AchievementList
{
    public static string AssetPath = "Configs/_AchievementList";

    public List<AchData> lstAchievements = [];
}
