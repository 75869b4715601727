/*
 * Builds the populated fight scene and runs it until its load is steady, for a benchmark to step
 * afterwards. Build creates the host first, then the walkable area, ground, units, particle effect
 * and camera, and finally steps the host before returning it. The caller owns that host and must
 * dispose it. Rim and Part only serve Build, choosing the outline colour and creating each visible
 * shape of a unit.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Bench;

/// <summary>
/// The fight's engine load: 25 units (capsule collider, agent walking between points, animator playing a clip
/// table with timed events, body and head with rims, a ground ring), each asking 10 rays and 10 sphere overlaps a
/// frame, a steady effect keeping about 40 particles alive, a camera and the arena's ground.
/// </summary>
public static class FightWorld
{
    public const int Units = 25;
    public const float FrameTime = 1f / 30f;

    /// <summary>
    /// The names in this table are matched by text elsewhere: both event names must equal those
    /// bound in Build, and the Attack trigger must equal the one FightUnitWorker sets. Attack
    /// returns to Move when done, so the looping run, with its two step events per cycle, resumes.
    /// </summary>
    public static readonly string Clips = """
        {
          "Default": "Move",
          "States": [
            { "State": "Move", "Clip": "Run", "Length": 0.6, "Loop": true, "Speed": "MoveSpeed",
              "Events": [ { "Time": 0.15, "Name": "OnAnim_Step" }, { "Time": 0.45, "Name": "OnAnim_Step", "Int": 1 } ] },
            { "State": "Attack", "Clip": "Slash", "Length": 0.8, "Speed": "AttackSpeed", "Return": "Move", "Triggers": ["Attack"],
              "Events": [ { "Time": 0.3, "Name": "OnAnim_AttackHit", "Int": 1, "Float": 1.5 } ] }
          ]
        }
        """;

    public static EngineHost Build(IEngineBackend backend, string dataRoot)
    {
        Directory.CreateDirectory(dataRoot);
        // The frame time is fixed only without a window; with one, the option stays null.
        var host = new EngineHost(backend, new EngineOptions { DataRoot = dataRoot, FixedFrameTime = backend.HasWindow ? null : FrameTime });
        NavMesh.SetArea(Vector3.Zero, 9f);
        var controller = AnimatorController.FromJson("BenchUnit", Clips);
        var ground = new GameObject("Arena");
        ShapeRenderer.Create(ground.Transform, "Ground", SceneShape.Disc, Vector3.Zero, new Vector3(10f, 0, 0), new Color(58, 62, 70), Layers.Ground);

        for (int i = 0; i < Units; i++)
        {
            // Spaces the units 360 / 25 = 14.4 degrees apart on a circle of radius 5, with unit 0
            // at (5, 0, 0).
            float a = i * MathF.Tau / Units;
            // Unit 0 is the one player; the other 24 are enemies, the only layer the workers'
            // overlap queries ask for.
            var go = new GameObject("Unit" + i) { Layer = i == 0 ? Layers.Player : Layers.Enemy };
            go.Transform.Position = new Vector3(MathF.Cos(a) * 5f, 0, MathF.Sin(a) * 5f);
            go.AddComponent<CapsuleCollider>();
            var agent = go.AddComponent<NavAgent>();
            agent.Speed = 2f;
            agent.StoppingDistance = 0.2f;
            var anim = go.AddComponent<Animator>();
            anim.Controller = controller;
            var worker = go.AddComponent<FightUnitWorker>();
            anim.Bind("OnAnim_Step", worker.OnStep);
            anim.Bind("OnAnim_AttackHit", worker.OnHit);
            // Must be set before the worker's Start, which derives the first destination from it;
            // otherwise every unit would head for the same point.
            worker.Index = i;
            Part(go, SceneShape.Capsule, new Vector3(0, 0.8f, 0), new Vector3(0.38f, 1.6f, 0), new Color(150, 60, 55), Rim(i), go.Layer);
            Part(go, SceneShape.Sphere, new Vector3(0, 1.82f, 0), new Vector3(0.24f, 0, 0), new Color(230, 200, 170), Rim(i), go.Layer);
            Part(go, SceneShape.Ring, new Vector3(0, 0.02f, 0), new Vector3(0.55f, 0.68f, 0), new Color(230, 60, 40, 210), Color.Clear, Layers.Default);
        }

        var fx = new GameObject("Sparks") { Layer = Layers.Vfx };
        fx.Transform.Position = new Vector3(0, 1, 0);
        // A rate of 40 with a life fixed at one second levels off at about 40 live particles, with
        // no burst on top.
        var def = new ParticleEffectDef { Key = "BenchSparks", Burst = 0, Rate = 40f, Life = [1f, 1f], Speed = [1f, 2f], Spread = 120f, Gravity = -1f, Size = [0.25f, 0.05f], Colors = ["FFE080FF", "FF600000"] };
        def.Prepare();
        var effect = fx.AddComponent<ParticleEffect>();
        effect.Definition = def;

        var cam = new GameObject("CameraMain") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 11f, -12f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>().FieldOfView = 45f;

        host.Step(FrameTime);
        effect.Play();
        // These 120 steps cover four seconds, well past the one-second particle life, so the
        // particle count has levelled off before anything is measured.
        for (int i = 0; i < 120; i++) host.Step(FrameTime);
        return host;
    }

    /// <summary>
    /// The colours repeat every four units, and each fourth one (3, 7, 11 and so on) gets a clear
    /// rim, so 19 of the 25 have a coloured one.
    /// </summary>
    static Color Rim(int i) => (i % 4) switch
    {
        0 => new Color(0, 255, 255), 1 => new Color(255, 255, 0), 2 => new Color(255, 0, 0), _ => Color.Clear,
    };

    static void Part(GameObject parent, SceneShape shape, Vector3 local, Vector3 size, Color color, Color rim, int layer)
    {
        var r = ShapeRenderer.Create(parent.Transform, shape.ToString(), shape, local, size, color, layer);
        r.RimColor = rim;
        r.RimWidth = 0.07f;
    }
}
