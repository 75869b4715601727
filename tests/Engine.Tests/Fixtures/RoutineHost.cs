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

    /// <summary>Starts an unnamed leg and waits for it; both log "whose:NAME" for the routine whose step runs them.</summary>
    public IEnumerator Leads(string tag)
    {
        Events.Add("lead:" + Routine.Current?.NamedAncestor);
        yield return StartRoutine(Leg());
        Events.Add("lead after:" + Routine.Current?.NamedAncestor);
    }

    static IEnumerator Leg()
    {
        Events.Add("leg:" + Routine.Current?.NamedAncestor);
        yield return null;
        Events.Add("leg:" + Routine.Current?.NamedAncestor);
    }

    /// <summary>An unnamed routine that logs its named ancestor (none of its own).</summary>
    public static IEnumerator Alone()
    {
        Events.Add("alone:" + Routine.Current?.NamedAncestor);
        yield break;
    }

    void Ping() => Pings++;
    void Pong() => Pongs++;
}
