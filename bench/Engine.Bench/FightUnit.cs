using System.Numerics;

namespace Qorvanguard.Engine.Bench;

/// <summary>
/// A stand-in fighter: every frame it looks along 10 rays and probes 10 spheres around itself, every 0.1 s it
/// heads for a new point on a ring round the player, and on arrival it attacks; its animator's events land in
/// counters through delegates bound once.
/// </summary>
public sealed class FightUnit : GameBehaviour
{
    public const int RaysPerFrame = 10, OverlapsPerFrame = 10;
    const float RepathTime = 0.1f;
    // Fixed look and probe directions round the unit, as the fight's slot and offset tables are.
    static readonly Vector3[] Around = Ring(RaysPerFrame * 2);

    static Vector3[] Ring(int n)
    {
        var r = new Vector3[n];
        for (int i = 0; i < n; i++) r[i] = new Vector3(MathF.Cos(i * MathF.PI * 2f / n), 0f, MathF.Sin(i * MathF.PI * 2f / n));
        return r;
    }

    public NavAgent Agent = null!;
    public Animator Anim = null!;
    public Transform Player = null!;
    public int Slot;
    public int Hits, Windows, Navs, Trails, RayHits, Overlaps;
    float repath;

    public void Bind()
    {
        Anim.BindReceiver(this);
        repath = RepathTime * (Slot % 3) / 3f;
    }

    void OnAnim_AttackHit(AnimationEvent e) => Hits += e.Int;
    void OnAnim_AttackHitBoth(AnimationEvent e) => Hits += e.Int;
    void OnAnim_AttackActive(int open) => Windows += open;
    void OnAnim_AttackNav() => Navs++;
    void OnAnim_ToggleTrail(int on) => Trails += on;

    protected override void Update()
    {
        var pos = Transform.Position;
        var eye = pos + new Vector3(0, 1f, 0);
        for (int i = 0; i < RaysPerFrame; i++)
            if (Physics.Raycast(new Ray(eye, Around[(Slot + 2 * i) % Around.Length]), out _, 5.5f, 0x4800)) RayHits++;
        for (int i = 0; i < OverlapsPerFrame; i++)
            Overlaps += Physics.OverlapSphere(eye + Around[(Slot + 2 * i + 1) % Around.Length] * 1.5f, 0.75f, 0x6000).Length;

        repath -= Time.DeltaTime;
        if (repath <= 0f)
        {
            repath = RepathTime;
            var target = Player.Position + Around[(Slot + Time.FrameCount / 30) % Around.Length] * (2.5f + Slot % 4);
            if (Agent.RemainingDistance <= Agent.StoppingDistance + 0.01f && Rand.Range(0, 4) == 0) Anim.SetTrigger(Slot % 2 == 0 ? "Attack" : "Charge");
            else Agent.SetDestination(target);
        }
        var v = Agent.DesiredVelocity;
        Anim.SetFloat("DirForward", v.Z, 0.1f, Time.DeltaTime);
        Anim.SetFloat("DirRight", v.X, 0.1f, Time.DeltaTime);
    }
}
