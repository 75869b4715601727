/*
 * Measures the triangles SceneMesh builds from scene commands: their positions, normals, colours
 * and rim data. A test calls Begin with the camera's right and up vectors, and in one case the
 * eye, to start an empty frame; it then calls Add for a command and reads Count and Vertices.
 * Further calls to Add append, so tests that add twice remember the count in between to tell the
 * runs apart. Add also takes the SceneDrawList, because a strip's or fan's vertices live there and
 * not in the command.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Tests.Render;

public sealed class SceneMeshTests
{
    /// <summary>
    /// Rotated first, then moved, as System.Numerics multiplies row vectors from the left. Turning
    /// about all three axes keeps a wrong or skipped transform from passing by symmetry.
    /// </summary>
    static readonly Matrix4x4 Pose = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f) * Matrix4x4.CreateTranslation(2f, 1f, -3f);

    static SceneCommand Command(SceneShape shape, Vector3 size) => new() { Shape = shape, Transform = Pose, Size = size, Color = new Color(200, 100, 50) };

    /// <summary>
    /// Brings a vertex back into the shape's own frame, where its surface is simple to describe.
    /// The result of Invert can be ignored because a rotation with a translation has an inverse.
    /// </summary>
    static Vector3 Local(Vector3 world)
    {
        Matrix4x4.Invert(Pose, out var inv);
        return Vector3.Transform(world, inv);
    }

    // Each shape's vertices in its own frame: on the surface its size gives, grown by the rim width all round.
    [Theory]
    [InlineData(SceneShape.Sphere, 0.5f, 0f, 0f, 0f)]
    [InlineData(SceneShape.Sphere, 0.5f, 0f, 0f, 0.07f)]
    [InlineData(SceneShape.Capsule, 0.3f, 1.6f, 0f, 0f)]
    [InlineData(SceneShape.Capsule, 0.3f, 1.6f, 0f, 0.07f)]
    [InlineData(SceneShape.Cylinder, 0.2f, 1.2f, 0f, 0.05f)]
    [InlineData(SceneShape.Cone, 0.4f, 1.0f, 0f, 0f)]
    [InlineData(SceneShape.Box, 0.6f, 0.2f, 1.4f, 0.05f)]
    [InlineData(SceneShape.Disc, 0.9f, 0f, 0f, 0f)]
    [InlineData(SceneShape.Ring, 0.5f, 0.8f, 0f, 0.04f)]
    public void Shapes_LieOnTheirSurface_InTheirPose(SceneShape shape, float x, float y, float z, float grow)
    {
        var list = new SceneDrawList();
        var mesh = new SceneMesh();
        mesh.Begin(Vector3.UnitX, Vector3.UnitY);
        var c = Command(shape, new Vector3(x, y, z));
        mesh.Add(list, c, c.Color, grow, lit: false);
        // The count worked out from the command alone has to equal what Add really writes.
        Assert.Equal(SceneMesh.VertexCount(c), mesh.Count);
        Assert.Equal(0, mesh.Count % 3);
        float maxY = float.MinValue, minY = float.MaxValue;
        foreach (var v in mesh.Vertices)
        {
            var p = Local(v.Position);
            (maxY, minY) = (MathF.Max(maxY, p.Y), MathF.Min(minY, p.Y));
            float radial = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            switch (shape)
            {
                case SceneShape.Sphere: Assert.Equal(x + grow, p.Length(), 3); break;
                case SceneShape.Capsule:
                {
                    // The size's y is the full height with both caps. For radius 0.3 and height
                    // 1.6 the inner segment reaches 0.5 either way; clamping p.Y to it gives the
                    // nearest point on the axis, and the vertex must lie 0.3 from there, or 0.37
                    // when grown by 0.07.
                    float half = y / 2f - x, along = Math.Clamp(p.Y, -half, half);
                    Assert.Equal(x + grow, Vector3.Distance(p, new Vector3(0, along, 0)), 3);
                    break;
                }
                // Radius 0 allows for the centres of the end caps; other vertices sit on the grown
                // radius, here 0.25.
                case SceneShape.Cylinder: Assert.True(Near(radial, 0f) || Near(radial, x + grow), $"radius {radial}"); break;
                // Vertices lie either on the base plane at -y/2, within the radius, or at the tip
                // at +y/2 on the axis. The && binds tighter than the ||, so the on-axis condition
                // applies to the tip alone.
                case SceneShape.Cone: Assert.True(radial <= x + 1e-3f && (Near(p.Y, -y / 2f) || Near(p.Y, y / 2f) && Near(radial, 0f)), $"{p}"); break;
                case SceneShape.Box:
                    // Sizes are full extents and every vertex is a corner: 0.6, 0.2 and 1.4 grown
                    // by 0.05 give 0.35, 0.15 and 0.75 from the centre.
                    Assert.Equal(x / 2f + grow, MathF.Abs(p.X), 3);
                    Assert.Equal(y / 2f + grow, MathF.Abs(p.Y), 3);
                    Assert.Equal(z / 2f + grow, MathF.Abs(p.Z), 3);
                    break;
                case SceneShape.Disc: Assert.True(Near(p.Y, 0f) && (Near(radial, 0f) || Near(radial, x)), $"{p}"); break;
                // Here x is the inner radius and y the outer. Only the outer edge grows, so the
                // vertices sit at 0.5 or 0.84.
                case SceneShape.Ring: Assert.True(Near(p.Y, 0f) && (Near(radial, x) || Near(radial, y + grow)), $"{p}"); break;
            }
        }
        if (shape is SceneShape.Sphere or SceneShape.Capsule or SceneShape.Cylinder or SceneShape.Cone)
        {
            // The checks per vertex would still pass if part of the shape were missing, so the
            // total height is compared too. The grown capsule gives 1.6 + 2 * 0.07 = 1.74, the
            // cylinder 1.2 + 2 * 0.05 = 1.3.
            float height = shape == SceneShape.Sphere ? 2f * (x + grow) : shape == SceneShape.Capsule ? y + 2f * grow : shape == SceneShape.Cone ? y : y + 2f * grow;
            Assert.Equal(height, maxY - minY, 3);
        }
    }

    static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    [Theory]
    [InlineData(SceneShape.Sphere)]
    [InlineData(SceneShape.Capsule)]
    [InlineData(SceneShape.Cylinder)]
    [InlineData(SceneShape.Cone)]
    [InlineData(SceneShape.Box)]
    [InlineData(SceneShape.Ring)]
    public void LitTriangles_CarryTheirFaceNormal_UnlitOnesNone_AndNoneHasCollapsed(SceneShape shape)
    {
        var list = new SceneDrawList();
        var mesh = new SceneMesh();
        mesh.Begin(Vector3.UnitX, Vector3.UnitY);
        var c = Command(shape, new Vector3(0.4f, 1.2f, 0.8f));
        mesh.Add(list, c, c.Color, 0f, lit: true);
        // Marks where the lit run ends; the same shape is added again unlit behind it.
        int lit = mesh.Count;
        mesh.Add(list, c, c.Color, 0f, lit: false);
        // Taken after both calls to Add so that it spans both runs.
        var v = mesh.Vertices;
        for (int i = 0; i < lit; i += 3)
        {
            // The cross product's length is twice the triangle's area, so a length near zero means
            // its corners have fallen together or into a line.
            var n = Vector3.Cross(v[i + 1].Position - v[i].Position, v[i + 2].Position - v[i].Position);
            Assert.True(n.Length() > 1e-6f, $"triangle {i / 3} has no area");
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(1f, v[i + k].Normal.Length(), 3);
                // The absolute value accepts either winding: this checks that the normal is
                // perpendicular to the face, not which side it points to.
                Assert.Equal(1f, MathF.Abs(Vector3.Dot(Vector3.Normalize(n), v[i + k].Normal)), 3);
            }
        }
        for (int i = lit; i < v.Length; i++) Assert.Equal(Vector3.Zero, v[i].Normal);
    }

    /// <summary>
    /// The length column is the expected normal length: 0 unlit, 1 lit, 2 specular. In alongFace, 1
    /// means the normal follows the face and -1 that it is tilted; 0 is not read, as unlit
    /// triangles skip that part.
    /// </summary>
    [Theory]
    [InlineData(MaterialKeywords.Unlit, 0f, 0f)]
    [InlineData(MaterialKeywords.Specular, 2f, 1f)]
    [InlineData(MaterialKeywords.Bump, 1f, -1f)]
    [InlineData(MaterialKeywords.Bump | MaterialKeywords.Specular, 2f, -1f)]
    public void MaterialKeywords_LeaveAShapeUnlit_MarkItSpecularByNormalLength_OrTiltItsFaces(MaterialKeywords keywords, float length, float alongFace)
    {
        var list = new SceneDrawList();
        var mesh = new SceneMesh();
        mesh.Begin(Vector3.UnitX, Vector3.UnitY);
        var c = Command(SceneShape.Box, new Vector3(0.4f, 1.2f, 0.8f));
        c.Keywords = keywords;
        mesh.Add(list, c, c.Color, 0f, lit: true);
        var v = mesh.Vertices;
        int tilted = 0;
        for (int i = 0; i < v.Length; i += 3)
        {
            Assert.Equal(length, v[i].Normal.Length(), 3);
            if (length == 0f) continue;
            var face = Vector3.Normalize(Vector3.Cross(v[i + 1].Position - v[i].Position, v[i + 2].Position - v[i].Position));
            // Normalised first, since a specular normal has length 2 and would double the cosine.
            float cos = MathF.Abs(Vector3.Dot(face, Vector3.Normalize(v[i].Normal)));
            if (alongFace > 0f) Assert.Equal(1f, cos, 3);
            else
            {
                // Off the face, but only a little: the surface still faces its way.
                Assert.True(cos > 0.95f, $"triangle {i / 3} tilted too far: {cos}");
                // A cosine of 0.95 allows about 18 degrees of tilt, and below 0.9999, about 0.8
                // degrees, a face counts as tilted.
                if (cos < 0.9999f) tilted++;
            }
        }
        // There are v.Length / 3 triangles, so this asks for more than half of them to be tilted.
        if (alongFace < 0f) Assert.True(tilted > v.Length / 6, "the relief tilted too few faces: " + tilted);
    }

    [Fact]
    public void StripsFansAndBillboards_BecomeTriangles_InTheirOwnColours()
    {
        var list = new SceneDrawList();
        list.BeginStrip(SceneShape.TriangleFan);
        // Points on a parabola, so no three are in line, with reds 0, 40, 80, 120 and 160 to tell
        // the vertices apart.
        for (int i = 0; i < 5; i++) list.Vertex(new Vector3(i, 0, i * i), new Color((byte)(i * 40), 0, 0));
        list.EndStrip();
        list.Billboard(new Vector3(0, 2, 0), 2f, Color.White);
        var mesh = new SceneMesh();
        mesh.Begin(Vector3.UnitX, Vector3.UnitZ);
        mesh.Add(list, list[0], Color.White, 0f, lit: false);
        // Five fan vertices make three triangles, written out as nine separate vertices.
        Assert.Equal(9, mesh.Count);
        // A fan's triangles all start at its first vertex.
        for (int t = 0; t < 3; t++)
        {
            Assert.Equal(Vector3.Zero, mesh.Vertices[t * 3].Position);
            // Triangle t uses fan vertices 0, t + 1 and t + 2, so the third corner of the first
            // triangle has red 80.
            Assert.Equal(new Color((byte)((t + 2) * 40), 0, 0), mesh.Vertices[t * 3 + 2].Color);
        }
        mesh.Add(list, list[1], Color.White, 0f, lit: false);
        // The billboard faces the camera: it spans its right (x) and up (z) around its centre.
        foreach (var p in mesh.Vertices[9..])
        {
            // Size 2 puts the corners 1 away from the centre (0, 2, 0) along x and z, and leaves y
            // at 2.
            Assert.Equal(2f, p.Position.Y, 4);
            Assert.Equal(1f, MathF.Abs(p.Position.X), 4);
            Assert.Equal(1f, MathF.Abs(p.Position.Z), 4);
        }
    }

    [Fact]
    public void AWarmMesh_AddsAFrameWithoutAllocating()
    {
        var list = new SceneDrawList();
        var mesh = new SceneMesh();
        var shapes = new[] { SceneShape.Capsule, SceneShape.Sphere, SceneShape.Box, SceneShape.Cylinder, SceneShape.Cone, SceneShape.Disc, SceneShape.Ring, SceneShape.Billboard };
        // Fifty of each of the eight shapes. Since 3 and 8 share no factor, each shape comes up
        // both lit and unlit; the growth follows the index's parity, so it falls on the capsule,
        // box, cone and ring.
        void Frame()
        {
            mesh.Begin(Vector3.UnitX, Vector3.UnitY);
            for (int i = 0; i < 400; i++)
            {
                var c = Command(shapes[i % shapes.Length], new Vector3(0.3f, 1f, 0.5f));
                mesh.Add(list, c, c.Color, i % 2 == 0 ? 0.05f : 0f, lit: i % 3 != 0);
            }
        }
        // The first frame lets the buffers grow to full size; only the second, identical one is
        // measured.
        Frame();
        // Counts this thread's allocations alone, so tests running on other threads don't disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Only the first row carries the rim. Each of the others changes one value of it: not lit, a
    /// range with min equal to max, or zero strength.
    /// </summary>
    public static TheoryData<bool, float, float, float, bool> RimCases => new()
    {
        // lit, min, max, strength: whether the vertices carry the rim light.
        { true, 0.35f, 1f, 2f, true },
        { false, 0.35f, 1f, 2f, false },
        { true, 1f, 1f, 2f, false },
        { true, 0.35f, 1f, 0f, false },
    };

    // A lit shape with a rim light carries its colour, strength and range on every vertex for the lit shader; an unlit
    // shape or an empty rim carries none, and a shape added after a rimmed one into the reused buffer carries none either.
    [Theory]
    [MemberData(nameof(RimCases))]
    public void ARimLight_RidesOnTheVerticesOfALitShape_AndNowhereElse(bool lit, float min, float max, float strength, bool carried)
    {
        var list = new SceneDrawList();
        var mesh = new SceneMesh();
        var rim = new Vector3(0.2f, 0.144f, 0.048f);
        // Frame 0 adds a rimmed capsule and then a plain sphere. Frame 1 adds the sphere alone, so
        // it lands on buffer slots that held the capsule's rim data and would show any that was
        // not overwritten.
        for (int frame = 0; frame < 2; frame++)
        {
            mesh.Begin(Vector3.UnitX, Vector3.UnitY);
            var c = Command(SceneShape.Capsule, new Vector3(0.3f, 1.6f, 0f));
            c.RimLight = new RimLight(rim, min, max, strength);
            if (frame == 0) mesh.Add(list, c, c.Color, 0f, lit);
            var plain = Command(SceneShape.Sphere, new Vector3(0.4f, 0f, 0f));
            int first = mesh.Count;
            mesh.Add(list, plain, plain.Color, 0f, lit: true);
            for (int i = first; i < mesh.Count; i++)
            {
                Assert.Equal(Vector4.Zero, mesh.Vertices[i].Rim);
                Assert.Equal(Vector2.Zero, mesh.Vertices[i].RimRange);
            }
            if (frame != 0) continue;
            for (int i = 0; i < first; i++)
            {
                // The colour goes in x, y and z and the strength in w; the range travels in its
                // own vector.
                Assert.Equal(carried ? new Vector4(rim, strength) : Vector4.Zero, mesh.Vertices[i].Rim);
                Assert.Equal(carried ? new Vector2(min, max) : Vector2.Zero, mesh.Vertices[i].RimRange);
            }
        }
    }

    // Drawn without the lit shader (the menus have no scene light), a rim light is added into the colour face by
    // face: the faces at the outline as seen from the eye take the rim, the face turned to the eye keeps its colour.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnUnlitShapesRimLight_BrightensItsOutlineFacesTowardTheEye(bool lit, bool baked)
    {
        var list = new SceneDrawList();
        var mesh = new SceneMesh();
        var eye = new Vector3(0f, 0f, 10f);
        mesh.Begin(Vector3.UnitX, Vector3.UnitY, eye);
        // Centred on the origin without rotation, so a triangle's normalised centre serves as its
        // outward direction below.
        var c = new SceneCommand { Shape = SceneShape.Sphere, Transform = Matrix4x4.Identity, Size = new Vector3(1f, 0f, 0f), Color = new Color(24, 22, 30) };
        c.RimLight = new RimLight(new Vector3(0.2f, 0.144f, 0.048f), 0.35f, 1f, 2f);
        mesh.Add(list, c, c.Color, 0f, lit);
        Color front = default, edge = default;
        // Start values outside the possible range of 0 to 1, so the first triangle replaces both.
        float bestFront = -1f, bestEdge = 2f;
        for (int i = 0; i + 2 < mesh.Count; i += 3)
        {
            var v = mesh.Vertices;
            var centre = (v[i].Position + v[i + 1].Position + v[i + 2].Position) / 3f;
            var n = Vector3.Normalize(centre);
            // Near 1 for a face turned to the eye, near 0 at the outline. The absolute value makes
            // faces on the far side count like those in front.
            float facing = MathF.Abs(Vector3.Dot(n, Vector3.Normalize(eye - centre)));
            if (facing > bestFront) { bestFront = facing; front = v[i].Color; }
            if (facing < bestEdge) { bestEdge = facing; edge = v[i].Color; }
        }
        Assert.Equal(c.Color, front);
        // For a lit shape the vertex colour stays as given, even at the outline, because the rim
        // is left to the shader; adding it here too would apply it twice.
        if (!baked) { Assert.Equal(c.Color, edge); return; }
        // Gold on the dark silhouette: red most, blue least, at most 0.4 of full strength over its colour.
        Assert.True(edge.R > 80 && edge.R > edge.G && edge.G > edge.B, edge.ToString());
        // Rim red 0.2 times strength 2 is 0.4, which is 102 of 255; the limit allows one more for
        // rounding over the base red of 24.
        Assert.True(edge.R <= 24 + 103, edge.ToString());
    }
}
