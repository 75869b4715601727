/*
 * Assembles a demonstration scene in code and then leaves its running to TestArenaDirector. Build
 * sets up the particle library and walkable area, lays out scenery, figures, effects and cameras,
 * and finally hands the director references to what it must animate. Figure makes the player and
 * the enemies alike, and the visible primitives of both scenery and figures go through Shape,
 * which parents them and sets their colour and layer. EnemyRims drives the enemy count, so adding
 * a colour there adds an enemy.
 */
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A test arena for the fight's engine: a ground disc with pillars, the player's figure and five enemies as
/// capsule figures with the rim colours of the fight, ground rings, walking agents, hit bursts, a weapon trail
/// and blood decals, seen by a main camera with post-processing and a highlight camera over it. After
/// <see cref="TestArenaDirector.EffectFrame"/> frames the picture turns grey and one enemy stays in colour.
/// </summary>
public static class TestArena
{
    public const string SceneName = "TestArena";
    /// <summary>
    /// Radius of the walkable area. The ground disc reaches 1.5 further (8.5) and the edge ring
    /// starts exactly here, so the ring shows where walking ends.
    /// </summary>
    public const float ArenaRadius = 7f;

    /// <summary>The rim colours of the fight's unit states: FAST, CHARGE, DEFEND, GROUND and a special's target.</summary>
    public static readonly Color[] EnemyRims =
    [
        new(0, 255, 255), new(255, 255, 0), new(255, 0, 0), new(255, 255, 255), new(255, 128, 0),
    ];

    /// <summary>
    /// One controller shared by the figures. Its only state is the default and loops, so a figure
    /// needs no trigger to animate.
    /// </summary>
    public static readonly AnimatorController Clips = AnimatorController.FromJson("TestArenaFigure", """
        {
          "Default": "Move",
          "States": [
            { "State": "Move", "Clip": "Run", "Length": 0.6, "Loop": true, "Speed": "MoveSpeed",
              "Events": [ { "Time": 0.15, "Name": "OnAnim_Step" }, { "Time": 0.45, "Name": "OnAnim_Step" } ] }
          ]
        }
        """);

    public static void Build(Scene scene)
    {
        // Must precede the Resources.Load calls further down, which look up names under this
        // library's prefix and take the result as non-null.
        ParticleLibrary.Load();
        Particles.Seed(7);
        NavMesh.SetArea(Vector3.Zero, ArenaRadius);
        var root = new GameObject("TestArena");

        Shape(root, "Ground", SceneShape.Disc, Vector3.Zero, new Vector3(ArenaRadius + 1.5f, 0, 0), new Color(58, 62, 70), Layers.Ground);
        // Raised 0.01 above the ground disc, since two surfaces in the same plane would fight for
        // depth.
        Shape(root, "Edge", SceneShape.Ring, new Vector3(0, 0.01f, 0), new Vector3(ArenaRadius, ArenaRadius + 0.15f, 0), new Color(120, 110, 90), Layers.Ground);
        foreach (var (x, z) in new[] { (-4.5f, 2.5f), (4.2f, 3.2f), (0.5f, 5.2f) })
        {
            // Centred at half its 2.5 height, so its foot stands on y = 0.
            var pillar = Shape(root, "Pillar", SceneShape.Cylinder, new Vector3(x, 1.25f, z), new Vector3(0.55f, 2.5f, 0), new Color(150, 140, 125), Layers.Wall);
            pillar.AddComponent<NavObstacle>().Radius = 0.6f;
            // Local to the pillar's centre: the pillar's top is at 1.25 and the cap is 0.2 thick,
            // so 1.35 rests it exactly on top.
            Shape(pillar, "Cap", SceneShape.Box, new Vector3(0, 1.35f, 0), new Vector3(1.3f, 0.2f, 1.3f), new Color(170, 160, 140), Layers.Wall);
        }
        Shape(root, "Brazier", SceneShape.Cone, new Vector3(-2.5f, 0.4f, -3.5f), new Vector3(0.45f, 0.8f, 0), new Color(90, 70, 50), Layers.Obstacle);

        var player = Figure(root, "Player", new Vector3(0, 0, -1.2f), new Color(70, 120, 230), Color.Clear, Layers.Player, ring: new Color(80, 200, 255, 200));
        // Only a starting pose: the director rewrites this local position and rotation each update
        // through the trail's transform.
        var blade = Shape(player, "Weapon", SceneShape.Box, new Vector3(0.55f, 1.1f, 0.25f), new Vector3(0.08f, 0.9f, 0.08f), new Color(220, 220, 230), Layers.Rigid);
        var trail = blade.AddComponent<TrailRibbon>();
        trail.Base = new Vector3(0, -0.2f, 0);
        // Half the blade's 0.9 length, so the ribbon's outer edge follows the blade's end.
        trail.Tip = new Vector3(0, 0.45f, 0);
        trail.Lifetime = 0.3f;
        trail.Color = new Color(170, 230, 255, 210);

        // Order matters: the director takes the last entry as the figure to highlight.
        var enemies = new GameObject[EnemyRims.Length];
        for (int i = 0; i < enemies.Length; i++)
        {
            // Spreads the enemies evenly from 27° to 153° on an arc; with five, i = 2 gives 90°
            // and lands at (0, 0, 3.2). Needs at least two enemies, as one would make this 0 / 0.
            float a = MathF.PI * (0.15f + 0.7f * i / (enemies.Length - 1));
            var at = new Vector3(MathF.Cos(a) * 3.4f, 0, MathF.Sin(a) * 3.4f - 0.2f);
            enemies[i] = Figure(root, "Enemy" + (i + 1), at, new Color(150, 60, 55), EnemyRims[i], Layers.Enemy, ring: new Color(230, 60, 40, 210));
        }

        var decals = new Decal[2];
        for (int i = 0; i < decals.Length; i++)
        {
            decals[i] = new GameObject("Blood_" + (i + 1)).AddComponent<Decal>();
            // Parented to the root rather than an enemy, so a stain stays put while the enemy
            // walks on.
            decals[i].Transform.SetParent(root.Transform);
            decals[i].Seed = i + 3;
            decals[i].Stretch = i * 0.8f;
        }

        // One burst under the root serves all enemies, because the director plays it at a world
        // point; the aura hangs on the player and moves along.
        var hit = EngineObject.Instantiate(Resources.Load<GameObject>(ParticleLibrary.GamePrefix + "Hit")!, root.Transform).GetComponent<ParticleEffect>()!;
        var aura = EngineObject.Instantiate(Resources.Load<GameObject>(ParticleLibrary.GamePrefix + "SpecialAura")!, player.Transform).GetComponent<ParticleEffect>()!;
        aura.Transform.LocalPosition = new Vector3(0.5f, 0.1f, -0.45f);
        // Turns forward to point straight up; the up hint is Z because Y would be parallel to that
        // direction.
        aura.Transform.LocalRotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);

        var rig = FightCameras.Build(out var camMain, out var camHigh, out var pp);
        // Placed before the camera is aimed, because the aim depends on where the camera stands.
        rig.Transform.Position = new Vector3(0, 8.5f, -9.5f);
        camMain.Transform.LookAt(new Vector3(0, 0.6f, 0.8f));

        // The fields are filled only after AddComponent, so the director may use them from Start
        // on, not in Awake.
        var director = root.AddComponent<TestArenaDirector>();
        director.Player = player;
        director.Enemies = enemies;
        director.Trail = trail;
        director.HitEffect = hit;
        director.Aura = aura;
        director.Decals = decals;
        director.MainCamera = camMain;
        director.HighlightCamera = camHigh;
        director.PostProcess = pp;
    }

    /// <summary>A capsule figure: body with its rim, head, feet on the agent's ground, and a ring under it.</summary>
    static GameObject Figure(GameObject parent, string name, Vector3 at, Color body, Color rim, int layer, Color ring)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform);
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 1.6f;
        // The director sends an enemy to its next point once the remaining distance is within 0.01
        // of this.
        agent.StoppingDistance = 0.2f;
        var anim = go.AddComponent<Animator>();
        anim.Controller = Clips;
        anim.Bind("OnAnim_Step", Step);
        var bodyShape = Shape(go, "Body", SceneShape.Capsule, new Vector3(0, 0.8f, 0), new Vector3(0.38f, 1.6f, 0), body, layer).GetComponent<ShapeRenderer>()!;
        bodyShape.RimColor = rim;
        bodyShape.RimWidth = 0.07f;
        var head = Shape(go, "Head", SceneShape.Sphere, new Vector3(0, 1.82f, 0), new Vector3(0.24f, 0, 0), new Color(230, 200, 170), layer).GetComponent<ShapeRenderer>()!;
        head.RimColor = rim;
        head.RimWidth = 0.05f;
        Shape(go, "Circle", SceneShape.Ring, new Vector3(0, 0.02f, 0), new Vector3(0.55f, 0.68f, 0), ring, Layers.Default);
        return go;
    }

    /// <summary>
    /// Deliberately empty: it gives the clip's step events a receiver.
    /// </summary>
    static readonly Action<AnimationEvent> Step = static _ => { };

    static GameObject Shape(GameObject parent, string name, SceneShape shape, Vector3 local, Vector3 size, Color color, int layer) =>
        ShapeRenderer.Create(parent.Transform, name, shape, local, size, color, layer).GameObject;
}
