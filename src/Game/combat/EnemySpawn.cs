namespace Qorvanguard.Game.Combat;

/// <summary>One entry of a wave: the enemy kind or boss character by name, its level, how many and whether it is the boss.</summary>
public sealed record EnemySpawn(string ID, int Level, int Count, bool Boss)
{
    /// <summary>Enemies of one kind.</summary>
    public EnemySpawn(string id, int level, int count) : this(id, level, count, false) { }

    /// <summary>A boss: always one.</summary>
    public EnemySpawn(string id, int level) : this(id, level, 1, true) { }
}
