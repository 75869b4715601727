/*
 * Puts one unit's share of physics, navigation and animation work on the engine each frame and
 * counts what comes back. Start takes the agent and animator from the same object, so both must be
 * there first. Update then queries, re-targets and triggers attacks, while OnStep and OnHit run
 * from the animation events that FightWorld binds.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Bench;

/// <summary>A unit's frame: 10 rays and 10 sphere overlaps on the fight's masks, a new destination when it arrives, an attack now and then.</summary>
public sealed class FightUnitWorker : GameBehaviour
{
    const int Queries = 10;
    static readonly int HitMask = Layers.Mask(Layers.Wall, Layers.Player, Layers.Enemy);
    static readonly int EnemyMask = Layers.Mask(Layers.Enemy);

    public int Index;
    public int Steps, Hits, RayHits, Overlaps;
    readonly Collider[] overlap = new Collider[32];
    NavAgent agent = null!;
    Animator anim = null!;
    int leg;

    protected override void Start()
    {
        agent = GetComponent<NavAgent>()!;
        anim = GetComponent<Animator>()!;
        agent.SetDestination(Target());
    }

    protected override void Update()
    {
        var p = Transform.Position + new Vector3(0, 1f, 0);
        var fwd = Transform.Forward;
        for (int q = 0; q < Queries; q++)
        {
            float a = q * (MathF.Tau / Queries);
            // Turns the unit's forward by the angle a on the ground plane, so the ring of queries
            // follows its facing; q = 0 gives forward itself.
            var dir = new Vector3(MathF.Cos(a) * fwd.X - MathF.Sin(a) * fwd.Z, 0f, MathF.Sin(a) * fwd.X + MathF.Cos(a) * fwd.Z);
            if (Physics.Raycast(new Ray(p, dir), out _, 6f, HitMask)) RayHits++;
            Overlaps += Physics.OverlapSphereNonAlloc(p + dir * 1.2f, 1.0f, overlap, EnemyMask);
        }
        if (agent.RemainingDistance <= agent.StoppingDistance + 0.01f) { leg++; agent.SetDestination(Target()); }
        // The index shifts each unit's turn within the 90-frame cycle: unit 0 attacks when the
        // count modulo 90 is 0, unit 1 when it is 83.
        if ((Time.FrameCount + Index * 7) % 90 == 0) anim.SetTrigger("Attack");
    }

    public void OnStep(AnimationEvent e) => Steps++;
    public void OnHit(AnimationEvent e) => Hits++;

    Vector3 Target()
    {
        // Since 11 and 25 share no factor, a unit visits all 25 points before repeating: index 1
        // goes 7, 18, 4 and so on.
        float a = (Index * 7 + leg * 11) % 25 * (MathF.Tau / 25);
        return new Vector3(MathF.Cos(a) * 6f, 0f, MathF.Sin(a) * 6f);
    }
}
