using System.Collections;

namespace Qorvanguard.Engine;

/// <summary>A running timed routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly GameBehaviour owner;
    internal readonly string? name;
    // The body, and below it the routines it yielded, innermost last; the array only once one nests.
    IEnumerator? body;
    IEnumerator[]? nested;
    internal int depth;
    internal RoutineWaitKind kind;
    internal double until;
    internal object? waitOn;
    internal int yieldFrame;

    internal Routine(GameBehaviour owner, IEnumerator body, string? name)
    {
        this.owner = owner;
        this.name = name;
        this.body = body;
        depth = 1;
    }

    /// <summary>
    /// Its own name when started by name, else that of the routine whose step started it (kept as a name, so a
    /// finished starter is not held): the step of an unnamed leg a script yields to still belongs to that script.
    /// </summary>
    internal string? namedAncestor;

    /// <summary>The routine whose step runs now; none outside routine steps.</summary>
    public static Routine? Current { get; internal set; }

    public string? NamedAncestor => namedAncestor;

    public GameBehaviour Owner => owner;
    public string? Name => name;
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        owner.routineCount--;
        body = null;
        if (nested is not null) Array.Clear(nested);
        depth = 0;
        waitOn = null;
    }

    /// <summary>The innermost running enumerator.</summary>
    internal IEnumerator Top => depth == 1 ? body! : nested![depth - 2];

    internal void Push(IEnumerator child)
    {
        nested ??= new IEnumerator[2];
        if (depth - 1 == nested.Length) Array.Resize(ref nested, nested.Length * 2);
        nested[depth++ - 1] = child;
    }

    /// <summary>Drops the innermost enumerator (it has ended); false when that was the body.</summary>
    internal bool Pop()
    {
        if (depth <= 1) return false;
        nested![--depth - 1] = null!;
        return true;
    }
}

internal enum RoutineWaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Until, While, Routine, Operation }
