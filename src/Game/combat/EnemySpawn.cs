namespace Qorvanguard.Game.Combat;

/// <summary>One entry of a wave: the enemy kind or boss character by name, its level, how many and whether it is the boss.</summary>
public sealed record EnemySpawn(string ID, int Level, int Count, bool Boss);
