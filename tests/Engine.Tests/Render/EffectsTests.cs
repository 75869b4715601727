/*
 * Checks particle effects, blade trails and ground decals by playing them and reading what the
 * test backend was given to draw. Effects put their particles into one shared pool with a fixed
 * capacity, so counts are checked both per effect and for the pool as a whole. Visual state is
 * read from the last scene, which changes only when the host steps a frame; live counts can be
 * read straight after Play or Stop.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.Render;

public sealed class EffectsTests : EngineTest
{
    const float Dt = 1f / 30f;

    static ParticleEffect Effect(ParticleEffectDef def)
    {
        def.Prepare();
        var go = new GameObject(def.Key) { Layer = Layers.Vfx };
        var e = go.AddComponent<ParticleEffect>();
        e.Definition = def;
        return e;
    }

    /// <summary>
    /// Giving a range the same lower and upper end takes chance out of it, so lifetimes and speeds
    /// are exact.
    /// </summary>
    static ParticleEffectDef Burst(int count, float life = 0.5f) =>
        new() { Key = "Test", Burst = count, Life = [life, life], Speed = [1f, 1f], Gravity = 0f, Drag = 0f };

    [Fact]
    public void ABurst_LivesItsLife_MovesAlongTheEffectsForward_AndDrawsOnItsLayer()
    {
        var e = Effect(new ParticleEffectDef { Key = "T", Burst = 12, Life = [0.5f, 0.5f], Speed = [2f, 2f], Spread = 0f, Gravity = 0f, Drag = 0f });
        e.Play(new Vector3(1, 1, 0), MathX.LookRotation(Vector3.UnitX, Vector3.UnitY));
        Assert.Equal(12, e.LiveParticles);
        Host.RunFrames(6, Dt); // 0.2 s
        var scene = Backend.LastScene!;
        Assert.Equal(12, scene.CountOnLayer(Layers.Vfx));
        // Starting at X = 1 and flying along +X at 2 units a second, a particle is at 1.4 after
        // 0.2 s; zero spread, gravity and drag keep it on that line.
        Assert.Equal(1f + 2f * 0.2f, scene[0].Position.X, 2);
        Assert.True(scene[0].Color.A < 255, "particles fade");
        // Sixteen frames make about 0.53 s, just past the 0.5 s life.
        Host.RunFrames(10, Dt);
        Assert.False(e.IsAlive);
        Assert.Equal(0, Particles.AliveCount);
    }

    [Theory]
    [InlineData("Spark", SceneShape.Box)]
    [InlineData("Chunk", SceneShape.Box)]
    [InlineData("Billboard", SceneShape.Billboard)]
    public void AParticle_DrawsAsItsShape_ASparkAsASliverAlongItsFlight(string shape, SceneShape drawn)
    {
        var e = Effect(new ParticleEffectDef { Key = "S", Burst = 1, Life = [1f, 1f], Speed = [4f, 4f], Spread = 0f, Gravity = 0f, Drag = 0f, Shape = shape });
        e.Play(Vector3.Zero, MathX.LookRotation(Vector3.UnitX, Vector3.UnitY));
        Host.RunFrames(3, Dt);
        var c = Backend.LastScene![0];
        Assert.Equal(drawn, c.Shape);
        if (shape != "Spark") return;
        // Its long side (the box's Y) lies along the flight (+X), and it is longer than it is thick.
        var axis = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, c.Transform));
        Assert.True(MathF.Abs(axis.X) > 0.99f, "the spark lies along " + axis);
        Assert.True(c.Size.Y > 3f * c.Size.X);
    }

    [Fact]
    public void AnUnknownParticleShape_IsNamedAsTheEntrysProblem() =>
        Assert.Contains("Blob", new ParticleEffectDef { Key = "S", Shape = "Blob" }.Problem());

    [Fact]
    public void Particles_FreezeAtTimeScaleZero_AndStopWithClearRemovesOnlyThatEffectsParticles()
    {
        var a = Effect(Burst(5));
        var b = Effect(Burst(7));
        a.Play(); b.Play();
        Time.TimeScale = 0f;
        // Two seconds of frames are four times the particles' life, so any ageing while paused
        // would empty the pool.
        Host.RunFrames(60, Dt);
        Assert.Equal(12, Particles.AliveCount);
        Time.TimeScale = 1f;
        a.Stop(clear: true);
        Assert.Equal(0, a.LiveParticles);
        Assert.Equal(7, b.LiveParticles);
        // Without clear, stopping leaves the particles already in flight alive.
        b.Stop();
        Assert.Equal(7, b.LiveParticles);
    }

    [Fact]
    public void ASteadyEffect_EmitsItsRateWhilePlaying_AndStopsAfterItsDuration()
    {
        // The 5 s life outlasts the test, so the live count equals the number emitted: about 15
        // after 0.5 s, and about 30 at the end because emission stops at 1 s. The ranges allow one
        // particle of rounding.
        var e = Effect(new ParticleEffectDef { Key = "Aura", Burst = 0, Rate = 30f, Duration = 1f, Life = [5f, 5f] });
        e.Play();
        Host.RunFrames(15, Dt);
        Assert.True(e.IsPlaying);
        Assert.InRange(e.LiveParticles, 14, 16);
        Host.RunFrames(30, Dt);
        Assert.False(e.IsPlaying);
        Assert.InRange(e.LiveParticles, 29, 31);
    }

    [Fact]
    public void AFullPool_DropsNewParticles_InsteadOfGrowing()
    {
        // Leaves exactly three free places, so of the ten particles asked for next three are taken
        // and seven are counted as dropped.
        var e = Effect(Burst(Particles.Capacity - 3));
        e.Play();
        var f = Effect(Burst(10));
        f.Play();
        Assert.Equal(Particles.Capacity, Particles.AliveCount);
        Assert.Equal(3, f.LiveParticles);
        Assert.Equal(7, Particles.Dropped);
    }

    [Fact]
    public void TheSameSeed_GivesTheSameParticles()
    {
        Vector3[] Run()
        {
            Particles.Seed(42);
            // Spread and speed are real ranges here; with fixed values the runs would match
            // whatever the seed did.
            var e = Effect(new ParticleEffectDef { Key = "S", Burst = 6, Spread = 90f, Speed = [1f, 5f], Life = [1f, 1f] });
            e.Play();
            Host.RunFrames(3, Dt);
            var s = Backend.LastScene!;
            var p = new Vector3[s.Count];
            for (int i = 0; i < s.Count; i++) p[i] = s[i].Position;
            // Clearing removes this run's particles from the shared pool, so the second run's
            // scene holds none of them.
            e.Stop(clear: true);
            return p;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void TheContentsEffects_CoverEveryHitKeyOfTheFight_AndInstantiateByPath()
    {
        Assert.True(ParticleLibrary.Load() > 0);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        foreach (var key in new[] { "Hit", "HitDeath", "Hit_Proj", "Hit_Sword", "Hit_Dagger", "Hit_Hammer", "Hit_Polearm", "Hit_Hand" })
        {
            Assert.NotNull(ParticleLibrary.Get(key));
            var template = Resources.Load<GameObject>(ParticleLibrary.GamePrefix + key);
            Assert.NotNull(template);
            var made = EngineObject.Instantiate(template!);
            var fx = made.GetComponent<ParticleEffect>();
            Assert.NotNull(fx);
            Assert.Equal(Layers.Vfx, made.Layer);
            fx!.Play();
            Assert.True(fx.LiveParticles > 0, key + " emits nothing");
        }
    }

    /// <summary>
    /// Both entries have no burst, so the first row also shows that a missing key is reported ahead
    /// of an effect that emits nothing.
    /// </summary>
    [Theory]
    [InlineData("", "has no key")]
    [InlineData("B", "emits nothing")]
    public void ABadEffectEntry_IsNamed(string key, string problem)
    {
        var def = new ParticleEffectDef { Key = key, Burst = 0 };
        Assert.Equal(problem, def.Problem());
    }

    [Fact]
    public void ATrail_GrowsWhileEmitting_FadesBehind_AndStopsSmoothlyOverItsTime()
    {
        var go = new GameObject("Blade") { Layer = 15 };
        var trail = go.AddComponent<TrailRibbon>();
        trail.Lifetime = 0.2f;
        trail.Activate();
        for (int i = 0; i < 12; i++) { go.Transform.Position = new Vector3(i * 0.1f, 1, 0); Host.Step(Dt); }
        // Samples older than the lifetime are gone: 0.2 s at 30 frames a second keeps about six.
        Assert.InRange(trail.SampleCount, 6, 7);
        var scene = Backend.LastScene!;
        Assert.Equal(SceneShape.TriangleStrip, scene[0].Shape);
        var v = scene.Vertices.Slice(scene[0].FirstVertex, scene[0].VertexCount);
        // Vertices run from the oldest sample to the newest, so the first belongs to the tail and
        // the last to the head.
        Assert.True(v[0].Color.A < v[^1].Color.A, "the tail is fainter than the head");

        trail.StopSmoothly(0.1f);
        // One frame into the 0.1 s fade the ribbon is still drawn although it no longer emits;
        // four more bring it to about 0.17 s, when it must be gone.
        Host.Step(Dt);
        Assert.False(trail.Emitting);
        Assert.Equal(1, Backend.LastScene!.Count);
        Host.RunFrames(4, Dt);
        Assert.Equal(0, Backend.LastScene!.Count);
        // Reactivating starts with no samples, so the new ribbon is not joined to the old path.
        trail.Activate();
        Assert.Equal(0, trail.SampleCount);
        Host.Step(Dt);
        // Unlike StopSmoothly, this takes the ribbon away by the next frame, with no fade.
        trail.Deactivate();
        Host.Step(Dt);
        Assert.Equal(0, Backend.LastScene!.Count);
    }

    [Fact]
    public void ADecal_LiesOnTheGroundWhereShown_AndDrawsNothingWhenHidden()
    {
        var decal = new GameObject("Blood_1").AddComponent<Decal>();
        Host.Step(Dt);
        Assert.Equal(0, Backend.LastScene!.Count);
        decal.Show(new Vector3(2, 0.7f, -1), Quaternion.Identity, 1.5f);
        Host.Step(Dt);
        var scene = Backend.LastScene!;
        Assert.Equal(SceneShape.TriangleFan, scene[0].Shape);
        var v = scene.Vertices.Slice(scene[0].FirstVertex, scene[0].VertexCount);
        // The height passed to Show is ignored: 0.7 becomes 0.01, just above the ground.
        Assert.Equal(new Vector3(2, 0.01f, -1), v[0].Position);
        foreach (var p in v) Assert.Equal(0.01f, p.Position.Y, 4);
        // Vertex 0 is the fan's centre and the rest its ragged rim, here between about 0.62 and
        // 0.91 from the centre for size 1.5.
        Assert.All(v[1..].ToArray(), p => Assert.InRange(Vector2.Distance(new(p.Position.X, p.Position.Z), new(2, -1)), 0.6f * 1.5f * 0.69f, 0.6f * 1.5f * 1.01f));
        // Then the darker core inside the splat and the droplets flung beyond its edge, all flat on the ground.
        Assert.Equal(2 + Decal.Droplets, scene.Count);
        var core = scene.Vertices.Slice(scene[1].FirstVertex, scene[1].VertexCount);
        Assert.True(core[0].Color.R < v[0].Color.R, "the core is no darker than the pool");
        // The core's rim stays below 0.54, inside the pool's smallest rim radius of 0.62.
        Assert.All(core[1..].ToArray(), p => Assert.True(Vector2.Distance(new(p.Position.X, p.Position.Z), new(2, -1)) < 0.6f * 1.5f * 0.6f));
        for (int d = 2; d < scene.Count; d++)
        {
            var drop = scene.Vertices.Slice(scene[d].FirstVertex, scene[d].VertexCount);
            // Droplet centres lie between about 0.95 and 1.44 away, beyond the pool's largest rim
            // radius of 0.91.
            Assert.InRange(Vector2.Distance(new(drop[0].Position.X, drop[0].Position.Z), new(2, -1)), 0.6f * 1.5f * 1.05f, 0.6f * 1.5f * 1.6f);
            foreach (var p in drop) Assert.Equal(0.01f, p.Position.Y, 4);
        }
        decal.Hide();
        Host.Step(Dt);
        Assert.Equal(0, Backend.LastScene!.Count);
    }
}
