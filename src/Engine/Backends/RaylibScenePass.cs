using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Qorvanguard.Engine;

/// <summary>
/// Draws the frame's 3D picture in the window, camera by camera in depth order, with the cameras' own matrices
/// (the same ones that answer picks headless); raylib's 3D mode only sets up the depth test. A camera with a
/// full-screen effect draws into a texture that the effect then puts on the screen, so later cameras (the
/// highlight one) draw over the effected picture. A camera's shapes go up as one vertex buffer of world-space
/// triangles (<see cref="SceneMesh"/>), drawn in segments: opaque shapes first, rimmed ones back to front with their
/// rim just before them (rims write no depth, so the body covers all but the outline), then translucent ones.
/// </summary>
internal sealed unsafe class RaylibScenePass : IDisposable
{
    // rlgl's attribute places for every shader it loads, and GL's type names.
    // The rim light rides in raylib's tangent and second texture coordinate slots ("vertexTangent", "vertexTexCoord2").
    const uint PositionAttrib = 0, TexcoordAttrib = 1, NormalAttrib = 2, ColorAttrib = 3, RimAttrib = 4, RimRangeAttrib = 5;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    const int Body = 0, Rim = 1, Translucent = 2, DiscSegments = 40;

    readonly RaylibPostEffects post = new();
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly List<RenderTexture> released = new(4);
    int[] order = new int[64];
    float[] keys = new float[64];
    bool[] done = new bool[64];
    readonly RaylibLighting lighting = new();
    readonly SceneMesh mesh = new();
    int[] segFirst = new int[64], segCount = new int[64], segKind = new int[64];
    int segments, frameOffset, capacity = 1 << 18;
    uint vao, vbo;
    int[] textured = new int[8];
    int texturedCount;

    /// <summary>Puts a picture on the GPU (the backend's own uploads, released with it).</summary>
    public Func<Texture, Texture2D>? Uploader { get; set; }

    /// <summary>
    /// Draws the cameras; without <paramref name="toScreen"/> (the screen is covered) only those that draw into
    /// textures. Screen cameras the 2D pass draws at their places (<paramref name="drawnLater"/>) are left out.
    /// </summary>
    public void Draw(SceneDrawList scene, Engine.Color background, int width, int height, bool toScreen = true, IReadOnlySet<Camera>? drawnLater = null)
    {
        FreeReleased();
        frameOffset = 0;
        var (w, h) = scene.WorldSize(width, height);
        bool lowered = toScreen && (w != width || h != height) && PrepareWorld(w, h);
        post.Output = lowered ? world : null;
        bool worldBegun = false;
        var cameras = scene.Cameras;
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            if (cam.TargetTexture is { Released: false } target)
            {
                // Drawn into its own texture for shaders to sample; not shown on the screen.
                Raylib.BeginTextureMode(Target(target));
                Clear(cam.ClearFlags == CameraClearFlags.Nothing ? CameraClearFlags.Nothing : CameraClearFlags.SolidColor, cam.BackgroundColor);
                DrawCamera(scene, cam, scene.LightOf(ci));
                Raylib.EndTextureMode();
                continue;
            }
            if (!toScreen || (drawnLater is not null && drawnLater.Contains(cam))) continue;
            if (lowered)
            {
                // Bound again for each camera: a texture of its own or an effect's passes end on the screen.
                Raylib.BeginTextureMode(world);
                if (!worldBegun) Raylib.ClearBackground(ToRl(background));
                worldBegun = true;
            }
            var fx = cam.Effects;
            bool viaTexture = fx.Active && post.Prepare(w, h);
            if (viaTexture)
            {
                post.BeginScene(fx);
                if (cam.ClearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                else Raylib.ClearBackground(ci == 0 ? ToRl(background) : new RlColor(0, 0, 0, 0));
            }
            else Clear(cam.ClearFlags, cam.BackgroundColor);
            DrawCamera(scene, cam, scene.LightOf(ci));
            if (viaTexture)
            {
                post.EndScene();
                post.Apply(fx);
            }
        }
        if (!worldBegun) return;
        Raylib.EndTextureMode();
        // An opaque copy: the target was cleared with the screen's own background, and a blend would let the
        // screen show through where translucent shapes lowered the target's alpha.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(world.Texture, new Rectangle(0, 0, world.Texture.Width, -world.Texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// One screen camera of the frame drawn straight onto the screen over what is there (the 3D picture and the 2D
    /// drawn so far): its depth is cleared, the colour kept, at the window's own size. A camera not drawing this
    /// frame draws nothing.
    /// </summary>
    public void DrawOver(SceneDrawList scene, Camera cam)
    {
        int ci = -1;
        for (int i = 0; i < scene.Cameras.Count; i++) if (ReferenceEquals(scene.Cameras[i], cam)) { ci = i; break; }
        if (ci < 0 || cam.TargetTexture is not null) return;
        Clear(CameraClearFlags.Depth, cam.BackgroundColor);
        DrawCamera(scene, cam, scene.LightOf(ci));
        Rlgl.DrawRenderBatchActive();
    }

    RenderTexture2D world;
    int worldWidth, worldHeight;
    (int W, int H) worldRefused;

    /// <summary>
    /// The world's target at the lowered size: made once, and again only when the size changes (a resized window).
    /// A size the driver refused is not asked for again: the world draws at the window's size instead.
    /// </summary>
    bool PrepareWorld(int w, int h)
    {
        if (w == worldWidth && h == worldHeight) return true;
        if (worldRefused == (w, h)) return false;
        if (worldWidth > 0) Raylib.UnloadRenderTexture(world);
        worldWidth = worldHeight = 0;
        world = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(world))
        {
            worldRefused = (w, h);
            EngineLog.Warning($"no render target of {w} x {h}: the world is drawn at the window's size");
            return false;
        }
        // Stretched smoothly over the window.
        Raylib.SetTextureFilter(world.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(world.Texture, TextureWrap.Clamp);
        (worldWidth, worldHeight) = (w, h);
        return true;
    }

    RenderTexture2D Target(RenderTexture t)
    {
        if (targets.TryGetValue(t, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(t.Width, t.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        targets[t] = rt;
        return rt;
    }

    /// <summary>The GPU side of a published capture, for shaders of our own that sample it; null before it is drawn.</summary>
    public RenderTexture2D? Find(RenderTexture t) => targets.TryGetValue(t, out var rt) ? rt : null;

    void FreeReleased()
    {
        if (targets.Count == 0) return;
        foreach (var (t, rt) in targets)
            if (t.Released) { Raylib.UnloadRenderTexture(rt); released.Add(t); }
        foreach (var t in released) targets.Remove(t);
        released.Clear();
    }

    static void Clear(CameraClearFlags flags, Engine.Color color)
    {
        switch (flags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(color));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    void DrawCamera(SceneDrawList scene, Camera cam, in FrameLight light)
    {
        var view = cam.WorldToCameraMatrix;
        var projection = cam.ProjectionMatrix;
        var rot = cam.Transform.Rotation;
        var eye = cam.Transform.Position;

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Our view keeps the transform's right on the screen's right, a mirror of OpenGL's: windings flip, so
        // faces are not culled and the depth test alone sorts them.
        Rlgl.DisableBackfaceCulling();

        bool lit = light.Lit && lighting.Prepare(eye, light);
        mesh.Begin(Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), eye);
        segments = 0;
        texturedCount = 0;
        int rimmed = 0;
        for (int i = 0; i < scene.Count; i++)
        {
            ref readonly var c = ref scene[i];
            if (!cam.DrawsLayer(c.Layer) || c.Translucent) continue;
            if (c.Texture is not null && c.Shape is (SceneShape.Disc or SceneShape.Box) && Uploader is not null)
            {
                if (texturedCount == textured.Length) Array.Resize(ref textured, texturedCount * 2);
                textured[texturedCount++] = i;
                continue;
            }
            if (c.HasRim) { Remember(ref rimmed, i, Vector3.Transform(c.Position, view).Z); continue; }
            mesh.Add(scene, c, c.Color, 0f, lit);
        }
        Close(Body);
        if (rimmed > 0) AddRimmed(scene, rimmed, lit);
        for (int i = 0; i < scene.Count; i++)
        {
            ref readonly var c = ref scene[i];
            if (cam.DrawsLayer(c.Layer) && c.Translucent) mesh.Add(scene, c, c.Color, 0f, false);
        }
        Close(Translucent);
        for (int t = 0; t < texturedCount; t++)
        {
            ref readonly var c = ref scene[textured[t]];
            if (c.Shape == SceneShape.Box) DrawTexturedCloth(c, lit);
            else DrawTexturedDisc(c, lit);
        }
        DrawSegments(Matrix4x4.Transpose(view * projection), lit);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    // Back to front; the rimmed shapes of one group (a figure) put all their rims, then all their bodies, so a
    // figure costs two draws and its outline runs round the whole figure.
    void AddRimmed(SceneDrawList scene, int rimmed, bool lit)
    {
        Array.Sort(keys, order, 0, rimmed);
        if (done.Length < rimmed) done = new bool[order.Length];
        Array.Clear(done, 0, rimmed);
        for (int k = rimmed - 1; k >= 0; k--)
        {
            if (done[k]) continue;
            int group = scene[order[k]].RimGroup;
            for (int j = k; j >= 0; j--)
            {
                if (done[j] || !SameGroup(scene, order[j], group, j == k)) continue;
                ref readonly var c = ref scene[order[j]];
                mesh.Add(scene, c, c.RimColor, c.RimWidth, false);
            }
            Close(Rim);
            for (int j = k; j >= 0; j--)
            {
                if (done[j] || !SameGroup(scene, order[j], group, j == k)) continue;
                done[j] = true;
                ref readonly var c = ref scene[order[j]];
                mesh.Add(scene, c, c.Color, 0f, lit);
            }
            Close(Body);
        }
    }

    static bool SameGroup(SceneDrawList scene, int index, int group, bool first) => first || (group > 0 && scene[index].RimGroup == group);

    void Remember(ref int n, int index, float depth)
    {
        if (n == order.Length) { Array.Resize(ref order, n * 2); Array.Resize(ref keys, n * 2); Array.Resize(ref done, n * 2); }
        order[n] = index;
        keys[n] = depth;
        n++;
    }

    // Ends the segment of the given kind that runs from the last one's end to the mesh's end; an empty one is dropped.
    void Close(int kind)
    {
        int first = segments == 0 ? 0 : segFirst[segments - 1] + segCount[segments - 1];
        if (mesh.Count == first) return;
        if (segments == segFirst.Length) { Array.Resize(ref segFirst, segments * 2); Array.Resize(ref segCount, segments * 2); Array.Resize(ref segKind, segments * 2); }
        segFirst[segments] = first;
        segCount[segments] = mesh.Count - first;
        segKind[segments] = kind;
        segments++;
    }

    // The camera's mesh goes up in one upload after the frame's earlier cameras, then each segment is one draw:
    // bodies lit with depth, rims and see-through shapes in their own colours without writing depth.
    void DrawSegments(in Matrix4x4 mvp, bool lit)
    {
        if (segments == 0) return;
        Rlgl.DrawRenderBatchActive();
        int offset = Upload();
        uint plain = Rlgl.GetShaderIdDefault();
        int* plainLocs = Rlgl.GetShaderLocsDefault();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(vao);
        var zero = Vector2.Zero;
        Rlgl.SetVertexAttributeDefault((int)TexcoordAttrib, &zero, (int)ShaderAttributeDataType.Vec2, 2);
        if (lit)
        {
            Rlgl.EnableShader(lighting.ProgramId);
            Rlgl.SetUniformMatrix(lighting.MvpLocation, mvp);
        }
        Rlgl.EnableShader(plain);
        Rlgl.SetUniformMatrix(plainLocs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(plainLocs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        uint current = plain;
        for (int s = 0; s < segments; s++)
        {
            uint program = lit && segKind[s] == Body ? lighting.ProgramId : plain;
            if (program != current) { Rlgl.EnableShader(program); current = program; }
            if (segKind[s] == Body) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            Rlgl.DrawVertexArray(offset + segFirst[s], segCount[s]);
        }
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
    }

    // A flat picture (the ground) through raylib's own batch: few vertices, lit by the shader as a face turned up.
    void DrawTexturedDisc(in SceneCommand c, bool lit)
    {
        var tex = Uploader!(c.Texture!);
        var col = c.Color;
        float r = c.Size.X, span = c.Size.Y > 0f ? c.Size.Y : 2f * r;
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, c.Transform));
        if (lit) lighting.Begin();
        Rlgl.CheckRenderBatchLimit(DiscSegments * 3);
        // The picture after the mode: a new mode starts a draw on raylib's blank texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(up.X, up.Y, up.Z);
        for (int i = 0; i < DiscSegments; i++)
        {
            float a0 = i * MathF.Tau / DiscSegments, a1 = (i + 1) * MathF.Tau / DiscSegments;
            TexturedVertex(c.Transform, 0f, 0f, span);
            TexturedVertex(c.Transform, MathF.Sin(a0) * r, MathF.Cos(a0) * r, span);
            TexturedVertex(c.Transform, MathF.Sin(a1) * r, MathF.Cos(a1) * r, span);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (lit) lighting.End();
    }

    // A picture on a thin board (a flag's cloth): on its front and back faces, upright, the picture's top at the
    // board's top and its left at the board's -X end on the front; the back shows it mirrored, as cloth does.
    void DrawTexturedCloth(in SceneCommand c, bool lit)
    {
        var tex = Uploader!(c.Texture!);
        var col = c.Color;
        float hx = c.Size.X / 2f, hy = c.Size.Y / 2f, hz = c.Size.Z / 2f;
        if (lit) lighting.Begin();
        Rlgl.CheckRenderBatchLimit(12);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int face = 0; face < 2; face++)
        {
            float z = face == 0 ? hz : -hz;
            var n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(0f, 0f, face == 0 ? 1f : -1f), c.Transform));
            Rlgl.Normal3f(n.X, n.Y, n.Z);
            ClothVertex(c.Transform, -hx, -hy, z, 0f, 1f); ClothVertex(c.Transform, hx, -hy, z, 1f, 1f); ClothVertex(c.Transform, hx, hy, z, 1f, 0f);
            ClothVertex(c.Transform, -hx, -hy, z, 0f, 1f); ClothVertex(c.Transform, hx, hy, z, 1f, 0f); ClothVertex(c.Transform, -hx, hy, z, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (lit) lighting.End();
    }

    static void ClothVertex(in Matrix4x4 m, float x, float y, float z, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, z), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void TexturedVertex(in Matrix4x4 m, float x, float z, float span)
    {
        var p = Vector3.Transform(new Vector3(x, 0f, z), m);
        Rlgl.TexCoord2f(0.5f + x / span, 0.5f + z / span);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // Into the buffer after what earlier cameras put there this frame; a buffer too small is replaced by one twice
    // as large (only while the picture grows).
    int Upload()
    {
        int need = frameOffset + mesh.Count;
        if (vao == 0 || need > capacity)
        {
            while (capacity < need) capacity *= 2;
            FreeBuffer();
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(MeshVertex), true);
            Rlgl.SetVertexAttribute(PositionAttrib, 3, GlFloat, false, sizeof(MeshVertex), 0);
            Rlgl.EnableVertexAttribute(PositionAttrib);
            Rlgl.SetVertexAttribute(NormalAttrib, 3, GlFloat, false, sizeof(MeshVertex), 12);
            Rlgl.EnableVertexAttribute(NormalAttrib);
            Rlgl.SetVertexAttribute(ColorAttrib, 4, GlUnsignedByte, true, sizeof(MeshVertex), 24);
            Rlgl.EnableVertexAttribute(ColorAttrib);
            Rlgl.SetVertexAttribute(RimAttrib, 4, GlFloat, false, sizeof(MeshVertex), 28);
            Rlgl.EnableVertexAttribute(RimAttrib);
            Rlgl.SetVertexAttribute(RimRangeAttrib, 2, GlFloat, false, sizeof(MeshVertex), 44);
            Rlgl.EnableVertexAttribute(RimRangeAttrib);
            Rlgl.DisableVertexArray();
            frameOffset = 0;
        }
        int offset = frameOffset;
        fixed (MeshVertex* p = mesh.Vertices)
            Rlgl.UpdateVertexBuffer(vbo, p, mesh.Count * sizeof(MeshVertex), offset * sizeof(MeshVertex));
        frameOffset += mesh.Count;
        return offset;
    }

    void FreeBuffer()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vao = vbo = 0;
    }

    static RlColor ToRl(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
        if (worldWidth > 0) Raylib.UnloadRenderTexture(world);
        worldWidth = worldHeight = 0;
        post.Dispose();
        lighting.Dispose();
        FreeBuffer();
    }
}
