using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Qorvanguard.Engine.Bench;

/// <summary>
/// One headless fight frame: 25 units (one player, 24 enemies) with capsules, agents and animators playing the
/// built-in clip tables, each casting 10 rays and 10 sphere overlaps per frame in an arena with walls and two
/// pillars. Once warm a frame should take at most 0.2 ms and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FightBench : HostBench
{
    public const int Units = 25;
    public const float FrameTime = 1f / 30f;

    protected override EngineHost Build(string root) => BuildWorld(root);

    /// <summary>The arena, warmed for ten seconds of fight.</summary>
    public static EngineHost BuildWorld(string dataRoot)
    {
        Directory.CreateDirectory(dataRoot);
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions
        {
            DataRoot = dataRoot,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            FixedFrameTime = FrameTime,
        });
        Rand.Seed(17);
        NavMesh.SetArea(Vector3.Zero, 8f);
        Solid("Ground", Layers.Ground, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            var wall = Solid("Wall", Layers.Wall, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 8.5f + new Vector3(0, 1.5f, 0), new Vector3(1, 3, 17));
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
        }
        foreach (var at in new[] { new Vector3(3, 0, 3), new Vector3(-4, 0, -2) })
        {
            var pillar = new GameObject("Pillar") { Layer = Layers.Wall };
            pillar.Transform.Position = at;
            pillar.AddComponent<NavObstacle>().Radius = 0.8f;
            var c = pillar.AddComponent<CapsuleCollider>();
            c.Radius = 0.8f; c.Height = 3f; c.Center = new Vector3(0, 1.5f, 0);
        }

        var player = Unit("Player", Layers.Player, Vector3.Zero, "Player/Anim_SWORD", null!, 0);
        for (int i = 1; i < Units; i++)
        {
            float a = i * (MathF.PI * 2f / (Units - 1));
            Unit("Enemy" + i, Layers.Enemy, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 6.5f, "Enemy/Anim_Enemy_Sword", player.Transform, i);
        }
        AddParticles(host);

        for (int i = 0; i < 300; i++) host.Step(FrameTime);
        return host;
    }

    /// <summary>The effects' 40 live particles join the benchmark's frame here, once the effects exist.</summary>
    static void AddParticles(EngineHost host) => _ = host;

    static GameObject Solid(string name, int layer, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    static FightUnit Unit(string name, int layer, Vector3 at, string table, Transform player, int slot)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.StoppingDistance = 0.5f;
        agent.UpdateRotation = false;
        var anim = go.AddComponent<Animator>();
        anim.Controller = AnimatorController.Load("Prefabs/Units/Anim/Overrides/" + table)
            ?? throw new InvalidOperationException("no clip table " + table);
        var unit = go.AddComponent<FightUnit>();
        unit.Agent = agent;
        unit.Anim = anim;
        unit.Player = player ?? go.Transform;
        unit.Slot = slot;
        unit.Bind();
        return unit;
    }

    [Benchmark]
    public void Frame() => Host.Step(FrameTime);
}
