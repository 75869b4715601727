using System.Collections;

namespace Qorvanguard.Engine;

/// <summary>A running timed routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly GameBehaviour owner;
    internal readonly string? name;
    internal IEnumerator[] stack = new IEnumerator[2];
    internal int depth;
    internal RoutineWaitKind kind;
    internal double until;
    internal object? waitOn;
    internal int yieldFrame;

    internal Routine(GameBehaviour owner, IEnumerator body, string? name)
    {
        this.owner = owner;
        this.name = name;
        stack[0] = body;
        depth = 1;
    }

    public GameBehaviour Owner => owner;
    public string? Name => name;
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        owner.routineCount--;
        Array.Clear(stack);
        depth = 0;
        waitOn = null;
    }

    internal void Push(IEnumerator child)
    {
        if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
        stack[depth++] = child;
    }
}

internal enum RoutineWaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Until, While, Routine, Operation }
