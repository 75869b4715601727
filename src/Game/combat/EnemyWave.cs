namespace Qorvanguard.Game.Combat;

/// <summary>One wave of a fight: its index, how many enemies may remain before it comes in, and its spawns.</summary>
public sealed record EnemyWave(int Index, int NumAdvance, List<EnemySpawn> Spawns)
{
    /// <summary>Its enemies, a boss counting one.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in Spawns) n += s.Boss ? 1 : s.Count;
            return n;
        }
    }
}
