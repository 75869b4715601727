namespace Qorvanguard.Engine.Bench;

/// <summary>Receives messages and delayed calls, and has the switching moments, all with trivial work.</summary>
public sealed class CallTarget : GameBehaviour
{
    public int Hits, Switches;

    public void Hit() => Hits++;
    protected override void OnEnable() => Switches++;
    protected override void OnDisable() => Switches++;
}
