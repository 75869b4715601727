using System.Numerics;

namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Each frame: a ray, an overlap and a sweep round itself; every few frames a new destination or an attack.</summary>
public sealed class QueryingUnit : GameBehaviour
{
    public NavAgent Agent = null!;
    public Animator Anim = null!;
    public int Slot, Hits, Found;
    readonly RaycastHit[] hits = new RaycastHit[8];

    void Strike(AnimationEvent e) => Hits += e.Int;

    protected override void Update()
    {
        var p = Transform.Position + Vector3.UnitY;
        if (Physics.Raycast(new Ray(p, Vector3.UnitX), out _, 6f, 0x6000)) Found++;
        Found += Physics.OverlapSphere(p, 1.5f, 0x6000).Length;
        Found += Physics.SphereCastNonAlloc(p, 0.3f, Vector3.UnitZ, hits, 5f, 0x6000);
        if ((Time.FrameCount + Slot) % 9 != 0) return;
        if (Slot % 2 == 0) Anim.SetTrigger("Attack");
        else Agent.SetDestination(new Vector3(3f * MathF.Cos(Time.FrameCount * 0.1f + Slot), 0f, 3f * MathF.Sin(Time.FrameCount * 0.1f + Slot)));
    }
}
