using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A vertex of the window's 3D buffer: world position, the face's normal (zero on unlit faces), colour, and its
/// material's rim light (colour and strength, then the range; zero when it has none).
/// </summary>
public struct MeshVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Color Color;
    public Vector4 Rim;
    public Vector2 RimRange;
}

/// <summary>
/// The 3D list's shapes as world-space triangles in one growing array, so a window uploads a camera's picture as
/// one vertex buffer and draws it in a few calls instead of one generator call per shape. Shapes come from unit
/// tables built once (the tessellation raylib's own shape calls use); each triangle of a lit shape carries its
/// face normal, so the picture stays shaded face by face. Allocates only while the array grows.
/// </summary>
public sealed class SceneMesh
{
    const int CapsuleSlices = 14, CapsuleRings = 7, SphereSlices = 14, SphereRings = 14, Sides = 18, DiscSegments = 40;

    /// <summary>A vertex of a unit shape: its place is <see cref="A"/> scaled by the shape's radii plus <see cref="Y"/> times its half height (a ring's inner vertices scale by the inner radius).</summary>
    readonly record struct Unit(Vector3 A, float Y, bool Inner = false);

    static readonly Unit[] CapsuleUnit = BuildCapsule(), SphereUnit = BuildSphere(), CylinderUnit = BuildCylinder(cone: false),
        ConeUnit = BuildCylinder(cone: true), BoxUnit = BuildBox(), DiscUnit = BuildAnnulus(inner: false), RingUnit = BuildAnnulus(inner: true);

    MeshVertex[] vertices = new MeshVertex[1 << 16];
    int count;
    Vector3 camRight = Vector3.UnitX, camUp = Vector3.UnitY, camEye;

    public int Count => count;
    public ReadOnlySpan<MeshVertex> Vertices => vertices.AsSpan(0, count);

    /// <summary>Empties the array for a camera whose right and up face the billboards.</summary>
    public void Begin(Vector3 right, Vector3 up) => Begin(right, up, Vector3.Zero);

    /// <summary>As <see cref="Begin(Vector3, Vector3)"/>, for a camera at <paramref name="eye"/>: an unlit shape's rim light is worked out toward it.</summary>
    public void Begin(Vector3 right, Vector3 up, Vector3 eye)
    {
        count = 0;
        camRight = right;
        camUp = up;
        camEye = eye;
    }

    /// <summary>How many vertices a command adds, without adding them.</summary>
    public static int VertexCount(in SceneCommand c) => c.Shape switch
    {
        SceneShape.Capsule => CapsuleUnit.Length,
        SceneShape.Sphere => SphereUnit.Length,
        SceneShape.Cylinder => CylinderUnit.Length,
        SceneShape.Cone => ConeUnit.Length,
        SceneShape.Box => BoxUnit.Length,
        SceneShape.Disc => DiscUnit.Length,
        SceneShape.Ring => RingUnit.Length,
        SceneShape.Billboard => 6,
        _ => Math.Max(0, c.VertexCount - 2) * 3,
    };

    /// <summary>
    /// Adds a command's triangles in <paramref name="color"/>, <paramref name="grow"/> larger all round (a rim);
    /// <paramref name="lit"/> gives each triangle its face normal, else the normal stays zero.
    /// </summary>
    public void Add(SceneDrawList list, in SceneCommand c, Color color, float grow, bool lit)
    {
        int first = count;
        Reserve(VertexCount(c));
        var s = c.Size;
        switch (c.Shape)
        {
            case SceneShape.Capsule:
            {
                float r = s.X + grow;
                Put(CapsuleUnit, c.Transform, new Vector3(r), MathF.Max(0f, s.Y * 0.5f - s.X), 0f, color);
                break;
            }
            case SceneShape.Sphere:
                Put(SphereUnit, c.Transform, new Vector3(s.X + grow), 0f, 0f, color);
                break;
            case SceneShape.Cylinder:
            case SceneShape.Cone:
                Put(c.Shape == SceneShape.Cone ? ConeUnit : CylinderUnit, c.Transform, new Vector3(s.X + grow), s.Y * 0.5f + grow, 0f, color);
                break;
            case SceneShape.Box:
                Put(BoxUnit, c.Transform, s + new Vector3(2f * grow), 0f, 0f, color);
                break;
            case SceneShape.Disc:
                Put(DiscUnit, c.Transform, new Vector3(s.X + grow), 0f, 0f, color);
                break;
            case SceneShape.Ring:
                Put(RingUnit, c.Transform, new Vector3(s.Y + grow), 0f, s.X, color);
                break;
            case SceneShape.Billboard:
                Billboard(c.Position, s.X, color);
                break;
            case SceneShape.TriangleStrip:
            case SceneShape.TriangleFan:
                Strip(list.Vertices.Slice(c.FirstVertex, c.VertexCount), c.Shape == SceneShape.TriangleFan);
                break;
        }
        if (lit && (c.Keywords & MaterialKeywords.Unlit) == 0)
        {
            FaceNormals(first, c.Keywords);
            if (c.RimLight.On) RimOn(first, c.RimLight);
        }
        else if (grow == 0f && c.RimLight.On) BakeRim(first, c.RimLight);
    }

    // Without the lit shader the rim light goes into the colour, face by face, as the shader would add it; faces
    // are drawn from both sides, so the side toward the eye counts.
    void BakeRim(int first, in RimLight rim)
    {
        var v = vertices;
        var add = rim.Color * (rim.Strength * 255f);
        for (int i = first; i + 2 < count; i += 3)
        {
            var n = Vector3.Cross(v[i + 1].Position - v[i].Position, v[i + 2].Position - v[i].Position);
            float len2 = n.LengthSquared();
            if (len2 < 1e-18f) continue;
            n *= 1f / MathF.Sqrt(len2);
            var toEye = camEye - (v[i].Position + v[i + 1].Position + v[i + 2].Position) * (1f / 3f);
            float d2 = toEye.LengthSquared();
            if (d2 < 1e-18f) continue;
            float t = Math.Clamp((1f - MathF.Abs(Vector3.Dot(n, toEye)) / MathF.Sqrt(d2) - rim.Min) / (rim.Max - rim.Min), 0f, 1f);
            float f = t * t * (3f - 2f * t);
            if (f <= 0f) continue;
            for (int k = i; k < i + 3; k++)
            {
                ref var c = ref v[k].Color;
                c = new Color((byte)MathF.Min(255f, c.R + add.X * f), (byte)MathF.Min(255f, c.G + add.Y * f), (byte)MathF.Min(255f, c.B + add.Z * f), c.A);
            }
        }
    }

    void RimOn(int first, in RimLight rim)
    {
        var colour = new Vector4(rim.Color, rim.Strength);
        var range = new Vector2(rim.Min, rim.Max);
        for (int i = first; i < count; i++)
        {
            vertices[i].Rim = colour;
            vertices[i].RimRange = range;
        }
    }

    void Reserve(int n)
    {
        if (count + n <= vertices.Length) return;
        int size = vertices.Length;
        while (size < count + n) size *= 2;
        Array.Resize(ref vertices, size);
    }

    void Put(Unit[] unit, in Matrix4x4 m, Vector3 scale, float half, float inner, Color color)
    {
        var v = vertices;
        int n = count;
        foreach (ref readonly var u in unit.AsSpan())
        {
            var local = u.Inner ? u.A * inner : u.A * scale;
            local.Y += u.Y * half;
            ref var o = ref v[n++];
            o.Position = Vector3.Transform(local, m);
            o.Normal = Vector3.Zero;
            o.Color = color;
            o.Rim = Vector4.Zero;
            o.RimRange = Vector2.Zero;
        }
        count = n;
    }

    void Billboard(Vector3 centre, float size, Color color)
    {
        var r = camRight * (size * 0.5f);
        var u = camUp * (size * 0.5f);
        Emit(centre - r - u, color); Emit(centre + r - u, color); Emit(centre + r + u, color);
        Emit(centre - r - u, color); Emit(centre + r + u, color); Emit(centre - r + u, color);
    }

    void Strip(ReadOnlySpan<SceneVertex> v, bool fan)
    {
        for (int i = 2; i < v.Length; i++)
        {
            ref readonly var a = ref fan ? ref v[0] : ref v[i - 2];
            Emit(a.Position, a.Color);
            Emit(v[i - 1].Position, v[i - 1].Color);
            Emit(v[i].Position, v[i].Color);
        }
    }

    void Emit(Vector3 p, Color color)
    {
        ref var o = ref vertices[count++];
        o.Position = p;
        o.Normal = Vector3.Zero;
        o.Color = color;
        o.Rim = Vector4.Zero;
        o.RimRange = Vector2.Zero;
    }

    // The normal of each triangle added since first; a triangle that has collapsed (a pole, a zero size) keeps zero.
    /// <summary>How far a bumped face is tilted off its true normal, at most.</summary>
    public const float BumpTilt = 0.18f;
    /// <summary>A specular face's normal is this long: the lit shader reads the length as the switch.</summary>
    public const float SpecularLength = 2f;

    void FaceNormals(int first, MaterialKeywords keywords)
    {
        var v = vertices;
        bool bump = (keywords & MaterialKeywords.Bump) != 0;
        float length = (keywords & MaterialKeywords.Specular) != 0 ? SpecularLength : 1f;
        for (int i = first; i + 2 < count; i += 3)
        {
            var n = Vector3.Cross(v[i + 1].Position - v[i].Position, v[i + 2].Position - v[i].Position);
            float len2 = n.LengthSquared();
            if (len2 < 1e-18f) continue;
            n *= 1f / MathF.Sqrt(len2);
            if (bump) n = Vector3.Normalize(n + BumpTilt * Tilt(i - first));
            n *= length;
            v[i].Normal = n; v[i + 1].Normal = n; v[i + 2].Normal = n;
        }
    }

    // A fixed tilt per face of a shape, from its index: the same shape shows the same relief every frame.
    static Vector3 Tilt(int index)
    {
        uint h = (uint)index * 2654435761u;
        return new Vector3((h & 0xFF) / 127.5f - 1f, (h >> 8 & 0xFF) / 127.5f - 1f, (h >> 16 & 0xFF) / 127.5f - 1f);
    }

    static Vector3 Dir(float lat, float lon) => new(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));

    // Latitude bands from lat0 up to lat1, each a strip of quads round the axis, raised by y; the quads at a pole
    // keep their one real triangle.
    static void Bands(List<Unit> to, float lat0, float lat1, int bands, int slices, float y)
    {
        for (int i = 0; i < bands; i++)
        {
            float a0 = lat0 + (lat1 - lat0) * i / bands, a1 = lat0 + (lat1 - lat0) * (i + 1) / bands;
            for (int j = 0; j < slices; j++)
            {
                float b0 = j * MathF.Tau / slices, b1 = (j + 1) * MathF.Tau / slices;
                var p00 = new Unit(Dir(a0, b0), y); var p01 = new Unit(Dir(a0, b1), y);
                var p10 = new Unit(Dir(a1, b0), y); var p11 = new Unit(Dir(a1, b1), y);
                if (MathF.Abs(MathF.Cos(a0)) > 1e-5f) to.AddRange([p00, p01, p11]);
                if (MathF.Abs(MathF.Cos(a1)) > 1e-5f) to.AddRange([p00, p11, p10]);
            }
        }
    }

    static Unit[] BuildSphere()
    {
        var to = new List<Unit>();
        Bands(to, -MathF.PI / 2, MathF.PI / 2, SphereRings + 2, SphereSlices, 0f);
        return [.. to];
    }

    static Unit[] BuildCapsule()
    {
        var to = new List<Unit>();
        Bands(to, 0f, MathF.PI / 2, CapsuleRings + 2, CapsuleSlices, 1f);
        Bands(to, -MathF.PI / 2, 0f, CapsuleRings + 2, CapsuleSlices, -1f);
        for (int j = 0; j < CapsuleSlices; j++)
        {
            float b0 = j * MathF.Tau / CapsuleSlices, b1 = (j + 1) * MathF.Tau / CapsuleSlices;
            Vector3 d0 = Dir(0f, b0), d1 = Dir(0f, b1);
            to.AddRange([new(d0, -1f), new(d1, -1f), new(d1, 1f), new(d0, -1f), new(d1, 1f), new(d0, 1f)]);
        }
        return [.. to];
    }

    static Unit[] BuildCylinder(bool cone)
    {
        var to = new List<Unit>();
        for (int j = 0; j < Sides; j++)
        {
            float b0 = j * MathF.Tau / Sides, b1 = (j + 1) * MathF.Tau / Sides;
            Vector3 d0 = Dir(0f, b0), d1 = Dir(0f, b1);
            to.AddRange([new(Vector3.Zero, -1f), new(d1, -1f), new(d0, -1f)]);
            if (cone) { to.AddRange([new(d0, -1f), new(d1, -1f), new(Vector3.Zero, 1f)]); continue; }
            to.AddRange([new(d0, -1f), new(d1, -1f), new(d1, 1f), new(d0, -1f), new(d1, 1f), new(d0, 1f)]);
            to.AddRange([new(Vector3.Zero, 1f), new(d0, 1f), new(d1, 1f)]);
        }
        return [.. to];
    }

    static Unit[] BuildBox()
    {
        var to = new List<Unit>();
        // Each face: its axis, then the two axes across it.
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * (0.5f * sign), u = Axis((axis + 1) % 3) * 0.5f, w = Axis((axis + 2) % 3) * 0.5f;
                Vector3 a = n - u - w, b = n + u - w, c = n + u + w, d = n - u + w;
                to.AddRange([new(a, 0f), new(b, 0f), new(c, 0f), new(a, 0f), new(c, 0f), new(d, 0f)]);
            }
        return [.. to];
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    static Unit[] BuildAnnulus(bool inner)
    {
        var to = new List<Unit>();
        for (int i = 0; i < DiscSegments; i++)
        {
            float a0 = i * MathF.Tau / DiscSegments, a1 = (i + 1) * MathF.Tau / DiscSegments;
            var o0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var o1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            if (!inner) { to.AddRange([new(o0, 0f), new(o1, 0f), new(Vector3.Zero, 0f)]); continue; }
            to.AddRange([new(o0, 0f), new(o1, 0f), new(o1, 0f, true), new(o0, 0f), new(o1, 0f, true), new(o0, 0f, true)]);
        }
        return [.. to];
    }
}
