using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Every live particle of the world in one pool of fixed size, filled at start-up: playing an effect takes free
/// slots and never allocates; when the pool is full, further particles are not born. Particles move on game time
/// (slowed by the time scale) and draw as camera-facing squares on their effect's layer.
/// </summary>
public static class Particles
{
    /// <summary>The effects' layer (particles and projectiles of the fight).</summary>
    public const int LayerVfx = 23;
    public const int Capacity = 2048;

    static readonly Vector3[] position = new Vector3[Capacity], velocity = new Vector3[Capacity];
    static readonly float[] age = new float[Capacity], life = new float[Capacity];
    static readonly ParticleEffect?[] owner = new ParticleEffect?[Capacity];
    static readonly ParticleEffectDef?[] look = new ParticleEffectDef?[Capacity];
    static readonly int[] layer = new int[Capacity];
    static readonly List<ParticleEffect> emitting = new(64);
    static int alive;
    static uint rng = 0x9E3779B9u;

    public static int AliveCount => alive;
    /// <summary>Particles that could not be born because the pool was full, since the last reset.</summary>
    public static int Dropped { get; private set; }

    /// <summary>Particles draw their own random numbers, so effects never shift the game's random sequence.</summary>
    public static void Seed(uint seed) => rng = seed == 0 ? 0x9E3779B9u : seed;

    internal static void Reset()
    {
        Array.Clear(owner);
        Array.Clear(look);
        alive = 0;
        Dropped = 0;
        emitting.Clear();
        Seed(0);
    }

    internal static void AddEmitter(ParticleEffect e) { if (!emitting.Contains(e)) emitting.Add(e); }
    internal static void RemoveEmitter(ParticleEffect e) => emitting.Remove(e);

    internal static void Emit(ParticleEffect source, ParticleEffectDef def, Vector3 origin, Quaternion rotation, int count)
    {
        float cosSpread = MathF.Cos(Math.Clamp(def.Spread, 0f, 180f) * MathX.Deg2Rad);
        float minSpeed = ParticleEffectDef.At(def.Speed, 0, 1f), maxSpeed = ParticleEffectDef.At(def.Speed, 1, minSpeed);
        for (int n = 0; n < count; n++)
        {
            if (alive == Capacity) { Dropped += count - n; return; }
            int i = alive++;
            // A direction in the cone around +Z: uniform in the cap's height, then turned to the effect's forward.
            float z = cosSpread + (1f - cosSpread) * Next01();
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            float phi = Next01() * MathF.Tau;
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rotation);
            position[i] = origin;
            velocity[i] = dir * (minSpeed + (maxSpeed - minSpeed) * Next01());
            age[i] = 0f;
            life[i] = def.MinLife + (def.MaxLife - def.MinLife) * Next01();
            owner[i] = source;
            look[i] = def;
            layer[i] = source.GameObject.Layer;
        }
    }

    /// <summary>Removes the live particles of one effect.</summary>
    internal static void Clear(ParticleEffect source)
    {
        for (int i = alive - 1; i >= 0; i--)
            if (ReferenceEquals(owner[i], source)) Kill(i);
    }

    internal static int CountOf(ParticleEffect source)
    {
        int n = 0;
        for (int i = 0; i < alive; i++) if (ReferenceEquals(owner[i], source)) n++;
        return n;
    }

    internal static void Step(float dt)
    {
        for (int e = emitting.Count - 1; e >= 0; e--) emitting[e].Advance(dt);
        if (dt <= 0f) return;
        for (int i = alive - 1; i >= 0; i--)
        {
            age[i] += dt;
            if (age[i] >= life[i]) { Kill(i); continue; }
            var def = look[i]!;
            var v = velocity[i];
            v.Y += def.Gravity * dt;
            v *= MathF.Max(0f, 1f - def.Drag * dt);
            velocity[i] = v;
            position[i] += v * dt;
        }
    }

    internal static void Draw(SceneDrawList list)
    {
        for (int i = 0; i < alive; i++)
        {
            var def = look[i]!;
            float t = age[i] / life[i];
            float size = ParticleEffectDef.At(def.Size, 0, 0.1f) + (ParticleEffectDef.At(def.Size, 1, 0f) - ParticleEffectDef.At(def.Size, 0, 0.1f)) * t;
            var colour = Mix(def.colorStart, def.colorEnd, t);
            switch (def.shapeKind)
            {
                case 1:
                {
                    // A sliver along the flight, longer the faster it goes.
                    var v = velocity[i];
                    float speed = v.Length();
                    var turn = speed > 1e-3f ? UpTo(v / speed) : Quaternion.Identity;
                    float length = size * (1.5f + MathF.Min(speed, 12f) * 0.25f);
                    list.Shape(SceneShape.Box, Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position[i]), new Vector3(size * 0.3f, length, size * 0.3f), colour, layer[i]);
                    break;
                }
                case 2:
                {
                    float spin = age[i] * 9f + i;
                    list.Shape(SceneShape.Box, Matrix4x4.CreateFromYawPitchRoll(spin, spin * 0.7f, 0f) * Matrix4x4.CreateTranslation(position[i]), new Vector3(size, size, size), colour, layer[i]);
                    break;
                }
                default:
                    list.Billboard(position[i], size, colour, layer[i]);
                    break;
            }
        }
    }

    static Quaternion UpTo(Vector3 to)
    {
        if (to.Y > 0.9999f) return Quaternion.Identity;
        if (to.Y < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(to.Z, 0f, -to.X)), MathF.Acos(to.Y));
    }

    static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    static void Kill(int i)
    {
        int last = --alive;
        position[i] = position[last]; velocity[i] = velocity[last]; age[i] = age[last]; life[i] = life[last];
        owner[i] = owner[last]; look[i] = look[last]; layer[i] = layer[last];
        owner[last] = null; look[last] = null;
    }

    static float Next01()
    {
        // xorshift32: cheap, allocation-free and the same on every machine.
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) / 16777216f;
    }
}
