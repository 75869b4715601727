using Qorvanguard.Game.Rules.Missions;

namespace Qorvanguard.Game.Combat;

/// <summary>The fight objective's progress against its three ascending score thresholds.</summary>
public sealed class Objective
{
    public eGameObjective Type;
    public float Time;
    public int Count;
    public int Threshold;
    public int[] Thresholds = [];
    bool _complete;

    public Objective() { }

    public Objective(eGameObjective type, float time, int[] thresholds)
    {
        Type = type;
        Time = time;
        Thresholds = thresholds;
    }

    public bool Complete => _complete;

    /// <summary>Moves past every threshold the count reaches; once all are reached the count is capped at the last.</summary>
    public void Update(int count)
    {
        if (Thresholds.Length == 0)
        {
            Count = count;
            return;
        }
        if (_complete)
        {
            Count = Math.Min(count, Thresholds[^1]);
            return;
        }
        while (Threshold < Thresholds.Length && count >= Thresholds[Threshold]) Threshold++;
        if (Threshold < Thresholds.Length)
        {
            Count = count;
            return;
        }
        _complete = true;
        Threshold = Thresholds.Length - 1;
        Count = Math.Min(count, Thresholds[^1]);
    }
}
