using System.Collections;

namespace Qorvanguard.Engine.Bench;

/// <summary>Owns one endless routine that waits on game or real time with a cached wait.</summary>
public sealed class RoutineWorker : GameBehaviour
{
    static readonly WaitSeconds GameWait = new(0.1f);
    static readonly WaitRealSeconds RealWait = new(0.1f);

    public int Ticks;

    public IEnumerator Loop(bool realTime)
    {
        var wait = realTime ? (object)RealWait : GameWait;
        while (true)
        {
            Ticks++;
            yield return wait;
        }
    }
}
