using System.Collections;

namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Named routines and delayed-call targets, for starting and stopping by name.</summary>
public sealed class RoutineHost : GameBehaviour
{
    public int Pings, Pongs;

    /// <summary>Logs "tag@frame" every frame, forever.</summary>
    public IEnumerator Loop(string tag)
    {
        while (true)
        {
            Events.Add(tag + "@" + Time.FrameCount);
            yield return null;
        }
    }

    IEnumerator Counter()
    {
        while (true)
        {
            Events.Add("Counter@" + Time.FrameCount);
            yield return null;
        }
    }

    void Ping() => Pings++;
    void Pong() => Pongs++;
}
