using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>Cap factors at a node share of 0 and 1, and the real-time wait before an attack resolves.</summary>
public class InvasionCapConfig
{
    public float invasionMin;
    public float invasionMax;
    public float timePerAttackMin;
    public float timePerAttackMax;
    public float totalTime;

    public float GetInterval() => Rand.Range(timePerAttackMin, timePerAttackMax);
}
