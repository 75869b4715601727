/*
 * Turns an arena's name, radius and colours plus its look into a fixed array of scene commands.
 * ArenaLevel.Build calls Build, which adds the component and, unless the last result still fits,
 * runs a Builder through four passes: ground, border, backdrop, props. The passes append to one
 * list through Add and draw from one pseudo-random sequence seeded by the arena's name, so a
 * number drawn in an early pass shifts the pieces of the later ones. The finished array goes into
 * a static cache and into the component, whose Draw hands it over in the order it was built.
 */
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The dressing of an arena from its look: a pattern on the ground, a border round the walkable disc, a backdrop
/// beyond it and props outside the edge, all shapes built once into a list the renderer hands on every frame
/// (nothing allocated per frame, nothing the fight collides with). Placement follows the scene's name, not the
/// fight's random numbers, so dressing changes nothing the fight draws from them.
/// </summary>
public sealed class ArenaDressing : SceneRenderer
{
    /// <summary>
    /// Empty until Build assigns it. The array is the same object as the static cache, and
    /// components of successive levels may share it, so replace it whole and do not write into it.
    /// </summary>
    SceneCommand[] commands = [];

    public int Count => commands.Length;

    public override void Draw(SceneDrawList list)
    {
        for (int i = 0; i < commands.Length; i++) list.Add(commands[i]);
    }

    /// <summary>
    /// Adds a new component on each call but rebuilds the shapes only when the look instance, the
    /// arena's name or its radius differs from the last call. The look is compared by reference, so
    /// an equal look in a new object also causes a rebuild.
    /// </summary>
    public static ArenaDressing Build(GameObject root, ArenaDescription arena, ArenaLook look)
    {
        var dressing = root.AddComponent<ArenaDressing>();
        // A retry builds the same arena again while the fight runs: the last arena's shapes are kept for it.
        if (!ReferenceEquals(lastLook, look) || lastArena != arena.Name || lastRadius != arena.Radius)
        {
            var b = new Builder(arena, look);
            // The four passes continue one number sequence, so their order is part of the layout:
            // swapping two of them, or adding a draw to one, moves the pieces placed afterwards.
            // PropsRing comes last, so changes inside it disturb no other pass.
            b.Ground();
            b.BorderRing();
            b.BackdropRing();
            b.PropsRing();
            (last, lastLook, lastArena, lastRadius) = ([.. b.Commands], look, arena.Name, arena.Radius);
        }
        dressing.commands = last;
        return dressing;
    }

    /// <summary>
    /// A cache of one entry, kept with the three values it was built from. Building another arena
    /// swaps in a new array, while components built earlier keep the one they hold.
    /// </summary>
    static SceneCommand[] last = [];
    static ArenaLook? lastLook;
    static string? lastArena;
    static float lastRadius;

    sealed class Builder(ArenaDescription arena, ArenaLook look)
    {
        /// <summary>
        /// 512 is a starting capacity that spares regrowth, not a limit on the number of shapes.
        /// </summary>
        public readonly List<SceneCommand> Commands = new(512);
        readonly float radius = arena.Radius;
        readonly Color ground = ArenaLook.Colour(arena.Ground, new Color(58, 62, 70));
        readonly Color stone = ArenaLook.Colour(arena.Stone, new Color(150, 140, 125));
        readonly Color second = ArenaLook.Colour(look.PatternColour, new Color(74, 78, 88));
        readonly Color backdrop = ArenaLook.Colour(look.BackdropColour, new Color(58, 62, 76));
        readonly Color accent = ArenaLook.Colour(look.Accent, new Color(150, 40, 40));
        uint seed = Hash(arena.Name);

        /// <summary>
        /// FNV-1a over the name's characters, with the multiplication wrapping at 32 bits.
        /// string.GetHashCode would not do, as .NET varies it from one run to the next. Zero
        /// becomes 1 because the xorshift in Next would stay at zero for good.
        /// </summary>
        static uint Hash(string s)
        {
            uint h = 2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h == 0 ? 1u : h;
        }

        /// <summary>
        /// One xorshift step, then the low 24 bits divided by 2^24. A float holds 24 bits exactly,
        /// so the result runs from 0 to 0.99999994 and does not round up to 1.
        /// </summary>
        float Next()
        {
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            return (seed & 0xFFFFFF) / (float)0x1000000;
        }

        /// <summary>
        /// Uses up one number per call. C# evaluates arguments from left to right, so reordering
        /// the Range calls within one statement also changes the layout.
        /// </summary>
        float Range(float a, float b) => a + (b - a) * Next();

        /// <summary>
        /// Factors above 1 brighten, hence the clamp before the byte cast: 200 at 1.4 would be 280
        /// and stays at 255. Fractions are cut off, so 74 at 1.2 gives 88. Alpha is kept.
        /// </summary>
        static Color Shade(Color c, float k) => new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

        // Set while a piece is drawn from the sequence but left out.
        bool skip;

        /// <summary>
        /// The meaning of size depends on the shape: radius in X for discs and spheres, inner and
        /// outer radius for rings, radius and height for cylinders and cones, full edge lengths for
        /// boxes. Upright shapes are centred on the point, so a piece of height h stands on the
        /// ground when placed at h / 2.
        /// </summary>
        void Add(SceneShape shape, Vector3 at, Vector3 size, Color colour, float yaw = 0f, Vector3? scale = null, float tilt = 0f)
        {
            // The caller's Range and Next arguments have been evaluated by now, so a skipped piece
            // uses up the same numbers as a drawn one.
            if (skip) return;
            // System.Numerics applies these from left to right: scale, tilt about X, yaw about Y,
            // then the move. Tilt must precede yaw: a cylinder turned about its own axis first and
            // laid down afterwards would point along z whatever its yaw.
            var m = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateRotationX(tilt) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            Commands.Add(new SceneCommand { Shape = shape, Transform = m, Size = size, Color = colour, Layer = ObjectManager.LAYER_GROUND });
        }

        /// <summary>
        /// Angle 0 lies on +z and a quarter turn on +x, the same sense as the yaw in Add. A box
        /// placed at angle a with yaw a therefore has its local z pointing outwards and its x along
        /// the ring.
        /// </summary>
        static Vector3 Polar(float r, float a, float y = 0f) => new(MathF.Sin(a) * r, y, MathF.Cos(a) * r);

        // The far ground under the backdrop, then the territory's generated ground picture a hair above the arena's
        // disc (blades of grass standing on it); without the picture, the pattern from shapes.
        public void Ground()
        {
            // Sits 0.02 below the level's own ground disc so the two surfaces do not flicker. It
            // reaches radius + 16, past the backdrop's centres, which stand at most radius + 12
            // out.
            Add(SceneShape.Disc, new Vector3(0, -0.02f, 0), new Vector3(radius + 16f, 0, 0), Shade(backdrop, 0.7f));
            // Height of the flat pieces, between the level's ground disc at 0 and its edge ring at
            // 0.01. A box 0.006 thick centred here tops out at 0.007, still under the ring.
            const float y = 0.004f;
            if (Resources.Load<Texture>(ArenaLook.GroundTextureRoot + look.Key) is { } picture)
            {
                // Added to the list directly, as Add takes no texture. The disc runs to radius +
                // 0.2, so its rim passes just beyond the edge ring, which ends at radius + 0.15.
                Commands.Add(new SceneCommand
                {
                    Shape = SceneShape.Disc, Transform = Matrix4x4.CreateTranslation(0, y, 0), Size = new Vector3(radius + 0.2f, ArenaLook.GroundSpan, 0),
                    Color = Color.White, Texture = picture, Layer = ObjectManager.LAYER_GROUND,
                });
                if (look.Pattern == "Grass") Blades(second);
                // Returning here leaves the pattern's numbers undrawn, so the same arena gets a
                // different border, backdrop and props layout with a picture than with a pattern
                // that draws numbers.
                return;
            }
            EngineLog.Warning("no ground picture at " + ArenaLook.GroundTextureRoot + look.Key + "; the ground pattern is drawn from shapes");
            // A pattern name without a case adds nothing, and the level's plain ground disc shows.
            switch (look.Pattern)
            {
                case "Flagstones":
                    for (float r = 1.1f; r < radius - 0.3f; r += 1.15f)
                    {
                        // Stones are about 1.25 wide, with at least six to a ring. At r = 1.1 the
                        // circumference 6.91 gives 5, raised to 6, each 1.15 less the 0.12 joint.
                        // Rings lie 1.15 apart and stones are 1.0 deep, which leaves a 0.15 joint
                        // between rings.
                        int n = Math.Max(6, (int)(MathF.Tau * r / 1.25f));
                        float turn = Next() * MathF.Tau;
                        for (int i = 0; i < n; i++)
                        {
                            float a = turn + i * MathF.Tau / n;
                            Add(SceneShape.Box, Polar(r, a, y), new Vector3(MathF.Tau * r / n - 0.12f, 0.006f, 1.0f), Shade(i % 2 == 0 ? second : ground, Range(0.9f, 1.1f)), a);
                        }
                    }
                    Add(SceneShape.Disc, new Vector3(0, y, 0), new Vector3(0.45f, 0, 0), Shade(second, 1.2f));
                    break;
                case "Planks":
                    for (float x = -radius + 0.5f; x < radius; x += 0.62f)
                    {
                        // Half the chord of a circle of radius - 0.2 at this x, so planks end
                        // along the round edge: radius 7 and x = -6.5 give about 2.0, a plank 4.0
                        // long. The inner Max keeps the root from becoming NaN where x lies beyond
                        // that circle.
                        float half = MathF.Sqrt(MathF.Max(0f, (radius - 0.2f) * (radius - 0.2f) - x * x));
                        if (half < 0.3f) continue;
                        Add(SceneShape.Box, new Vector3(x, y, 0), new Vector3(0.56f, 0.006f, half * 2f), Shade(second, Range(0.82f, 1.12f)));
                    }
                    break;
                case "Grass":
                    for (int i = 0; i < 14; i++)
                        Add(SceneShape.Disc, Polar(Range(0f, radius - 1.5f), Next() * MathF.Tau, y), new Vector3(Range(0.8f, 1.8f), 0, 0), Shade(second, Range(0.85f, 1.1f)), 0f, new Vector3(1f, 1f, Range(0.5f, 1f)));
                    Blades(second);
                    break;
                case "Rings":
                    for (float r = radius - 0.8f; r > 0.8f; r -= 1.6f)
                        Add(SceneShape.Ring, new Vector3(0, y, 0), new Vector3(r - 0.25f, r, 0), second);
                    // Eight spokes running from 0.6 to radius - 0.6, raised 0.001 to lie over the
                    // bands. The 0.7 disc added next covers their inner ends.
                    for (int i = 0; i < 8; i++)
                        Add(SceneShape.Box, Polar(radius * 0.5f, i * MathF.Tau / 8f, y + 0.001f), new Vector3(0.12f, 0.006f, radius - 1.2f), Shade(second, 0.85f), i * MathF.Tau / 8f);
                    Add(SceneShape.Disc, new Vector3(0, y, 0), new Vector3(0.7f, 0, 0), Shade(accent, 0.8f));
                    break;
                case "Tiles":
                    for (float x = -radius + 0.6f; x < radius; x += 1.2f)
                        for (float z = -radius + 0.6f; z < radius; z += 1.2f)
                        {
                            if (x * x + z * z > (radius - 0.7f) * (radius - 0.7f)) continue;
                            // Stepping 1.2 in x or z raises one floor by 1 and flips the parity,
                            // giving a chequerboard. With radius 7, x = -5.2 and z = -0.4 give 95
                            // + 99 = 194, dark; the next z, 0.8, gives 195, light.
                            bool dark = ((int)MathF.Floor(x / 1.2f + 100f) + (int)MathF.Floor(z / 1.2f + 100f)) % 2 == 0;
                            Add(SceneShape.Box, new Vector3(x, y, z), new Vector3(1.1f, 0.006f, 1.1f), dark ? Shade(second, Range(0.92f, 1.05f)) : Shade(ground, Range(0.95f, 1.1f)));
                        }
                    break;
                case "Cracks":
                    for (int i = 0; i < 46; i++)
                    {
                        var at = Polar(Range(0.5f, radius - 0.6f), Next() * MathF.Tau, y);
                        Add(SceneShape.Box, at, new Vector3(0.06f, 0.006f, Range(0.5f, 1.6f)), Shade(second, Range(0.7f, 1f)), Next() * MathF.Tau);
                    }
                    for (int i = 0; i < 10; i++)
                        Add(SceneShape.Disc, Polar(Range(1f, radius - 1f), Next() * MathF.Tau, y - 0.001f), new Vector3(Range(0.6f, 1.3f), 0, 0), Shade(ground, 0.75f));
                    break;
                case "Snow":
                    for (int i = 0; i < 18; i++)
                        Add(SceneShape.Disc, Polar(Range(0f, radius - 1.2f), Next() * MathF.Tau, y), new Vector3(Range(0.6f, 1.7f), 0, 0), Shade(second, Range(0.9f, 1.05f)), Next() * 3f, new Vector3(1f, 1f, Range(0.5f, 1f)));
                    for (int i = 0; i < 6; i++)
                        Add(SceneShape.Disc, Polar(Range(1f, radius - 1.5f), Next() * MathF.Tau, y + 0.001f), new Vector3(Range(0.4f, 0.9f), 0, 0), new Color(170, 200, 225));
                    break;
            }
        }

        void Blades(Color tone)
        {
            for (int i = 0; i < 110; i++)
                Add(SceneShape.Cone, Polar(Range(0.6f, radius - 0.2f), Next() * MathF.Tau, 0.07f), new Vector3(0.05f, Range(0.1f, 0.2f), 0), Shade(tone, Range(1.0f, 1.4f)));
        }

        public void BorderRing()
        {
            // Clear of the walkable disc and of the edge ring around it. The border is only drawn:
            // what stops a fighter is the navigation area set in ArenaLevel.
            float r = radius + 0.35f;
            switch (look.Border)
            {
                case "Posts":
                {
                    int n = (int)(MathF.Tau * r / 1.6f);
                    for (int i = 0; i < n; i++)
                    {
                        float a = i * MathF.Tau / n, h = Range(0.7f, 1.0f);
                        Add(SceneShape.Cylinder, Polar(r, a, h / 2f), new Vector3(0.09f, h, 0), Shade(stone, Range(0.55f, 0.7f)));
                        Add(SceneShape.Box, Polar(r, a + MathF.PI / n, 0.55f), new Vector3(MathF.Tau * r / n, 0.05f, 0.05f), Shade(stone, 0.5f), a + MathF.PI / n + MathF.PI / 2f);
                    }
                    break;
                }
                case "Wall":
                {
                    int n = (int)(MathF.Tau * r / 1.3f);
                    for (int i = 0; i < n; i++)
                    {
                        float a = i * MathF.Tau / n, h = Range(0.55f, 0.8f);
                        Add(SceneShape.Box, Polar(r + 0.2f, a, h / 2f), new Vector3(MathF.Tau * (r + 0.2f) / n - 0.05f, h, 0.5f), Shade(stone, Range(0.7f, 0.85f)), a);
                    }
                    break;
                }
                case "Reeds":
                    for (int i = 0; i < 70; i++)
                    {
                        float a = Next() * MathF.Tau, h = Range(0.4f, 0.9f);
                        Add(SceneShape.Cone, Polar(r + Range(-0.1f, 0.8f), a, h / 2f), new Vector3(0.06f, h, 0), Shade(second, Range(0.9f, 1.3f)));
                    }
                    break;
                case "Bones":
                    for (int i = 0; i < 40; i++)
                    {
                        float a = Next() * MathF.Tau;
                        // Every third piece is a sphere; the others are cylinders tilted a quarter
                        // turn so that they lie flat.
                        if (i % 3 == 0) Add(SceneShape.Sphere, Polar(r + Range(0f, 0.6f), a, 0.12f), new Vector3(0.14f, 0, 0), new Color(215, 205, 180));
                        else Add(SceneShape.Cylinder, Polar(r + Range(0f, 0.6f), a, 0.05f), new Vector3(0.04f, Range(0.35f, 0.6f), 0), new Color(200, 190, 165), Next() * MathF.Tau, null, MathF.PI / 2f);
                    }
                    // Bones lie among the low stone blocks of the default border, so both are
                    // built.
                    goto default;
                default:
                {
                    int n = (int)(MathF.Tau * r / 0.9f);
                    for (int i = 0; i < n; i++)
                    {
                        float a = i * MathF.Tau / n, h = Range(0.18f, 0.42f);
                        Add(SceneShape.Box, Polar(r + Range(0f, 0.15f), a, h / 2f), new Vector3(0.6f, h, 0.45f), Shade(stone, Range(0.6f, 0.85f)), a + Range(-0.2f, 0.2f));
                    }
                    break;
                }
            }
        }

        /// <summary>
        /// The fight camera rests behind and above the fighter it follows, on the ring's near side (towards −z): the
        /// backdrop leaves that side open, as a tall piece there stood between the camera and the fighter. The pieces
        /// are still drawn from the sequence, so the far side stays as it was.
        /// </summary>
        const float CameraSideCos = -0.45f;

        public void BackdropRing()
        {
            int n = look.Backdrop switch { "Trees" => 34, "Spires" => 22, "Hills" => 14, "Cliffs" => 18, _ => 20 };
            for (int i = 0; i < n; i++)
            {
                float a = (i + Range(-0.3f, 0.3f)) * MathF.Tau / n, r = radius + Range(4f, 9f);
                var c = Shade(backdrop, Range(0.8f, 1.15f));
                // Polar puts -z at half a turn, where the cosine is -1. The limit of -0.45 opens
                // about 63 degrees to either side of it. The test uses the jittered angle, so it
                // follows where the piece really stands.
                skip = MathF.Cos(a) < CameraSideCos;
                switch (look.Backdrop)
                {
                    case "Trees":
                    {
                        float h = Range(2.5f, 5f);
                        Add(SceneShape.Cylinder, Polar(r, a, h * 0.2f), new Vector3(0.18f, h * 0.4f, 0), new Color(70, 52, 40));
                        Add(SceneShape.Cone, Polar(r, a, h * 0.62f), new Vector3(Range(0.9f, 1.4f), h * 0.8f, 0), c);
                        break;
                    }
                    case "Spires":
                    {
                        float h = Range(3f, 8f);
                        Add(SceneShape.Cone, Polar(r, a, h / 2f), new Vector3(Range(0.7f, 1.4f), h, 0), c);
                        break;
                    }
                    case "Hills":
                        // The centre is at ground level, so the upper half shows as a mound. The
                        // extra 3 keeps hills out of the arena: at the nearest r, radius + 4, a
                        // sphere of radius 5 would otherwise reach 1 inside the walkable disc.
                        Add(SceneShape.Sphere, Polar(r + 3f, a, 0f), new Vector3(Range(3f, 5f), 0, 0), c, a, new Vector3(1.4f, Range(0.35f, 0.6f), 1f));
                        break;
                    case "Cliffs":
                    {
                        float h = Range(2.5f, 5.5f);
                        Add(SceneShape.Box, Polar(r, a, h / 2f), new Vector3(Range(2.5f, 4f), h, Range(1.5f, 2.5f)), c, a + Range(-0.3f, 0.3f));
                        break;
                    }
                    default:
                    {
                        float h = Range(1.2f, 4f);
                        Add(SceneShape.Cylinder, Polar(r, a, h / 2f), new Vector3(0.35f, h, 0), Shade(stone, Range(0.55f, 0.75f)));
                        if (i % 3 == 0) Add(SceneShape.Box, Polar(r, a, h + 0.15f), new Vector3(1.6f, 0.3f, 0.6f), Shade(stone, 0.6f), a + MathF.PI / 2f);
                        break;
                    }
                }
            }
            // PropsRing adds through the same Add, and a flag left on would drop its shapes.
            skip = false;
        }

        public void PropsRing()
        {
            // Without this return, the modulo by the list's length would divide by zero.
            if (look.Props.Length == 0) return;
            const int n = 10;
            for (int i = 0; i < n; i++)
            {
                // Ten slots of 36 degrees, each jittered by up to 9, so neighbours stay at least
                // 18 degrees apart. Names repeat in turn: with three of them, slots 0, 3, 6 and 9
                // get the first. An unknown name leaves its slot empty.
                float a = (i + Range(-0.25f, 0.25f)) * MathF.Tau / n, r = radius + Range(1.1f, 2.6f);
                var at = Polar(r, a);
                switch (look.Props[i % look.Props.Length])
                {
                    case "Brazier":
                        Add(SceneShape.Cylinder, at + new Vector3(0, 0.45f, 0), new Vector3(0.08f, 0.9f, 0), new Color(60, 55, 52));
                        Add(SceneShape.Cylinder, at + new Vector3(0, 0.95f, 0), new Vector3(0.28f, 0.14f, 0), new Color(80, 70, 62));
                        Add(SceneShape.Sphere, at + new Vector3(0, 1.1f, 0), new Vector3(0.2f, 0, 0), new Color(255, 170, 60));
                        break;
                    case "Banner":
                        Add(SceneShape.Cylinder, at + new Vector3(0, 1.2f, 0), new Vector3(0.05f, 2.4f, 0), new Color(90, 70, 50));
                        Add(SceneShape.Box, at + new Vector3(0, 1.75f, 0) + Polar(0.3f, a + MathF.PI / 2f), new Vector3(0.6f, 0.9f, 0.03f), accent, a + MathF.PI / 2f);
                        break;
                    case "Rock":
                        // Flattened to 0.6, the sphere is 0.24 to 0.42 high from its centre at
                        // 0.2, so the rock always sinks a little into the ground.
                        Add(SceneShape.Sphere, at + new Vector3(0, 0.2f, 0), new Vector3(Range(0.4f, 0.7f), 0, 0), Shade(stone, Range(0.55f, 0.8f)), a, new Vector3(1.2f, 0.6f, 1f));
                        break;
                    case "Barrel":
                        Add(SceneShape.Cylinder, at + new Vector3(0, 0.35f, 0), new Vector3(0.3f, 0.7f, 0), new Color(110, 78, 50));
                        // The band is 0.01 wider than the barrel; at equal radius the two surfaces
                        // would coincide and flicker.
                        Add(SceneShape.Cylinder, at + new Vector3(0, 0.5f, 0), new Vector3(0.31f, 0.06f, 0), new Color(70, 70, 75));
                        break;
                    case "Crystal":
                        Add(SceneShape.Cone, at + new Vector3(0, 0.6f, 0), new Vector3(0.25f, 1.2f, 0), Shade(accent, 1.2f), 0f, null, 0.2f);
                        Add(SceneShape.Cone, at + new Vector3(0.3f, 0.35f, 0), new Vector3(0.15f, 0.7f, 0), Shade(accent, 1.0f), 0f, null, -0.3f);
                        break;
                    case "Tomb":
                        Add(SceneShape.Box, at + new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 1.6f), Shade(stone, 0.7f), a);
                        Add(SceneShape.Box, at + new Vector3(0, 0.55f, 0), new Vector3(0.9f, 0.1f, 1.7f), Shade(stone, 0.85f), a);
                        break;
                    case "Tree":
                        Add(SceneShape.Cylinder, at + new Vector3(0, 0.7f, 0), new Vector3(0.14f, 1.4f, 0), new Color(80, 60, 44));
                        Add(SceneShape.Sphere, at + new Vector3(0, 1.8f, 0), new Vector3(Range(0.6f, 0.9f), 0, 0), Shade(second, Range(0.9f, 1.2f)));
                        break;
                }
            }
        }
    }
}
