namespace Qorvanguard.Game.Rules.Missions;

/// <summary>One story line shown before a fight: who speaks and the text key of the line.</summary>
public struct ScenarioStoryData
{
    public enum StoryType { PLAYER = 0, ENEMY = 1, BOSS = 2, NONE = 3 }

    public enum StoryEnemyType { NONE = 0, PLAYER = 1, ENEMY = 2 }

    public StoryType Type;
    public StoryEnemyType EnemyType;
    public string Enemy;
    public string Text;

    public ScenarioStoryData(StoryType type)
    {
        Type = type;
        EnemyType = StoryEnemyType.NONE;
        Enemy = "";
        Text = "";
    }
}
