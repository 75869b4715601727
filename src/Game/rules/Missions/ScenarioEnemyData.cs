namespace Qorvanguard.Game.Rules.Missions;

/// <summary>
/// One entry of a wave: an enemy kind (an enemy-roster member name, or a player-roster name for a boss) at a
/// level, and how many of them.
/// </summary>
public struct ScenarioEnemyData
{
    public string Config;
    public int Level;
    public int Count;
    public bool Boss;

    public ScenarioEnemyData(string config, bool boss) : this(config, 1, boss) { }

    public ScenarioEnemyData(string config, int level, bool boss)
    {
        Config = config;
        Level = level;
        Count = 1;
        Boss = boss;
    }
}
