using System.Collections;

namespace Qorvanguard.Engine.Bench;

/// <summary>Receives messages and delayed calls, and has the switching moments, and runs an idle routine by name, all with trivial work.</summary>
public sealed class CallTarget : GameBehaviour
{
    public int Hits, Switches;

    public void Hit() => Hits++;

    IEnumerator Idle()
    {
        while (true) yield return null;
    }
    protected override void OnEnable() => Switches++;
    protected override void OnDisable() => Switches++;
}
