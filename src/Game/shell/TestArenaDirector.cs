using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Runs the test arena: enemies walk between points round the player, the player's blade swings with its trail,
/// hits burst on the enemies in turn and leave blood; at <see cref="EffectFrame"/> the grayscale effect blends in
/// under a vignette, and the last enemy, a special's target, moves to the highlight layer so the highlight camera
/// draws it in colour; at <see cref="BlurFrame"/> the highlight ends and the picture blurs.
/// </summary>
public sealed class TestArenaDirector : GameBehaviour
{
    public const int EffectFrame = 20;
    /// <summary>The frame the highlight ends and the picture blurs, as behind the fight's pause screen.</summary>
    public const int BlurFrame = 80;
    const float HitEvery = 0.4f;

    public GameObject Player = null!;
    public GameObject[] Enemies = [];
    public TrailRibbon Trail = null!;
    public ParticleEffect HitEffect = null!;
    public ParticleEffect Aura = null!;
    public Decal[] Decals = [];
    public Camera MainCamera = null!;
    public Camera HighlightCamera = null!;
    public PostProcessManager PostProcess = null!;

    int frames, nextHit, nextDecal;
    float hitTimer, swing;
    bool highlighted, blurred;

    public GameObject Highlighted => Enemies[^1];

    protected override void Start()
    {
        Trail.Activate();
        Aura.Play();
        for (int i = 0; i < Enemies.Length; i++) Enemies[i].GetComponent<NavAgent>()!.SetDestination(Post(i, 0));
        PostProcess.SetEffect(PostProcessManager.EffectType.NONE, 0f, 0);
    }

    protected override void Update()
    {
        frames++;
        float dt = Time.DeltaTime;
        swing += dt * 5f;
        var blade = Trail.Transform;
        blade.LocalPosition = new Vector3(MathF.Sin(swing) * 0.6f, 1.1f, 0.3f + MathF.Cos(swing) * 0.4f);
        blade.LocalRotation = Quaternion.CreateFromYawPitchRoll(swing, 0.6f, MathF.Sin(swing) * 0.8f);

        for (int i = 0; i < Enemies.Length; i++)
        {
            var agent = Enemies[i].GetComponent<NavAgent>()!;
            if (agent.RemainingDistance <= agent.StoppingDistance + 0.01f) agent.SetDestination(Post(i, frames / 45 + 1));
        }

        hitTimer -= dt;
        if (hitTimer <= 0f)
        {
            hitTimer = HitEvery;
            var target = Enemies[nextHit++ % Enemies.Length].Transform;
            var from = Player.Transform.Position;
            var aim = target.Position + Vector3.UnitY;
            HitEffect.Play(aim, MathX.LookRotation(from - target.Position, Vector3.UnitY));
            if (nextHit % 3 == 0 && Decals.Length > 0)
                Decals[nextDecal++ % Decals.Length].Show(target.Position + new Vector3(0.3f, 0, -0.4f), MathX.LookRotation(target.Position - from, Vector3.UnitY), 1f);
        }

        if (frames == EffectFrame && !highlighted) Highlight();
        if (frames == BlurFrame) Blur();
    }

    protected override void OnGuiPass(DrawList draw)
    {
        // The UI draws over the 3D picture: a caption naming the current effect.
        draw.Quad(new Rect(16, 16, 250, 34), new Color(0, 0, 0, 150), "TestArena/Caption");
        draw.Text(highlighted ? "Test arena: GRAYSCALE" : blurred ? "Test arena: BLUR" : "Test arena", new Vector2(26, 22), 20f, Color.White);
    }

    /// <summary>What the fight camera does for a special: grey picture, the special's target drawn over it in colour.</summary>
    void Highlight()
    {
        highlighted = true;
        PostProcess.SetEffect(PostProcessManager.EffectType.GRAYSCALE, 0.5f, 0);
        PostProcess.RefreshTextures();
        MainCamera.ClearFlags = CameraClearFlags.Depth;
        MainCamera.CullingMask &= ~Layers.Mask(Layers.Highlight, Layers.Vfx);
        HighlightCamera.Enabled = true;
        MainCamera.Effects.Vignette = 0.7f;
        foreach (var t in Highlighted.Transform.SelfAndDescendants()) t.GameObject.Layer = Layers.Highlight;
    }

    /// <summary>The highlight ends (main camera back to all layers) and the blur comes on; BLUR has no look, so the grey fades out.</summary>
    void Blur()
    {
        highlighted = false;
        blurred = true;
        MainCamera.ClearFlags = CameraClearFlags.SolidColor;
        MainCamera.CullingMask |= Layers.Mask(Layers.Highlight, Layers.Vfx);
        HighlightCamera.Enabled = false;
        MainCamera.Effects.Vignette = 0f;
        PostProcess.enableBlur = true;
        PostProcess.SetEffect(PostProcessManager.EffectType.BLUR, 0.1f, 0);
        PostProcess.RefreshTextures();
    }

    /// <summary>Points on a circle round the arena's centre, a different one per enemy and leg.</summary>
    static Vector3 Post(int enemy, int leg)
    {
        float a = MathF.PI * (0.1f + 0.8f * ((enemy * 2 + leg * 3) % 9) / 8f);
        return new Vector3(MathF.Cos(a) * 3.6f, 0f, MathF.Sin(a) * 3.6f - 0.3f);
    }
}
