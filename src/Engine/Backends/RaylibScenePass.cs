using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Qorvanguard.Engine;

/// <summary>
/// Draws the frame's 3D picture in the window, camera by camera in depth order, with the cameras' own matrices
/// (the same ones that answer picks headless); raylib's 3D mode only sets up the depth test. A camera with a
/// full-screen effect draws into a texture that the effect then puts on the screen, so later cameras (the
/// highlight one) draw over the effected picture. Opaque shapes come first, rimmed ones back to front with their
/// rim just before them (rims write no depth, so the body covers all but the outline), then translucent ones.
/// </summary>
internal sealed class RaylibScenePass : IDisposable
{
    const int Slices = 14, Rings = 7, Sides = 18, DiscSegments = 40;

    readonly RaylibPostEffects post = new();
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly List<RenderTexture> released = new(4);
    int[] order = new int[64];
    float[] keys = new float[64];
    bool[] done = new bool[64];
    readonly RaylibLighting lighting = new();
    Vector3 camRight, camUp;

    /// <summary>Draws the cameras; without <paramref name="toScreen"/> (the screen is covered) only those that draw into textures.</summary>
    public void Draw(SceneDrawList scene, Engine.Color background, int width, int height, bool toScreen = true)
    {
        FreeReleased();
        var cameras = scene.Cameras;
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            if (cam.TargetTexture is { Released: false } target)
            {
                // Drawn into its own texture for shaders to sample; not shown on the screen.
                Raylib.BeginTextureMode(Target(target));
                Clear(cam.ClearFlags == CameraClearFlags.Nothing ? CameraClearFlags.Nothing : CameraClearFlags.SolidColor, cam.BackgroundColor);
                DrawCamera(scene, cam);
                Raylib.EndTextureMode();
                continue;
            }
            if (!toScreen) continue;
            var fx = cam.Effects;
            bool viaTexture = fx.Active && post.Prepare(width, height);
            if (viaTexture)
            {
                post.BeginScene(fx);
                if (cam.ClearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                else Raylib.ClearBackground(ci == 0 ? ToRl(background) : new RlColor(0, 0, 0, 0));
            }
            else Clear(cam.ClearFlags, cam.BackgroundColor);
            DrawCamera(scene, cam);
            if (viaTexture)
            {
                post.EndScene();
                post.Apply(fx);
            }
        }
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

    void DrawCamera(SceneDrawList scene, Camera cam)
    {
        var view = cam.WorldToCameraMatrix;
        var projection = cam.ProjectionMatrix;
        var rot = cam.Transform.Rotation;
        camRight = Vector3.Transform(Vector3.UnitX, rot);
        camUp = Vector3.Transform(Vector3.UnitY, rot);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Our view keeps the transform's right on the screen's right, a mirror of OpenGL's: windings flip, so
        // faces are not culled and the depth test alone sorts them.
        Rlgl.DisableBackfaceCulling();

        bool lit = SceneLight.On && lighting.Begin(cam.Transform.Position);
        int rimmed = 0;
        for (int i = 0; i < scene.Count; i++)
        {
            ref readonly var c = ref scene[i];
            if (!cam.DrawsLayer(c.Layer) || c.Translucent) continue;
            if (c.HasRim) { Remember(ref rimmed, i, Vector3.Transform(c.Position, view).Z); continue; }
            DrawCommand(scene, c, c.Color, 0f);
        }
        if (rimmed > 0) DrawRimmed(scene, rimmed, lit);
        if (lit) lighting.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < scene.Count; i++)
        {
            ref readonly var c = ref scene[i];
            if (cam.DrawsLayer(c.Layer) && c.Translucent) DrawCommand(scene, c, c.Color, 0f);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    // Back to front; the rimmed shapes of one group (a figure) draw all their rims, then all their bodies, so a
    // figure costs two batches and its outline runs round the whole figure.
    void DrawRimmed(SceneDrawList scene, int rimmed, bool lit)
    {
        Array.Sort(keys, order, 0, rimmed);
        if (done.Length < rimmed) done = new bool[order.Length];
        Array.Clear(done, 0, rimmed);
        for (int k = rimmed - 1; k >= 0; k--)
        {
            if (done[k]) continue;
            int group = scene[order[k]].RimGroup;
            Rlgl.DrawRenderBatchActive();
            if (lit) lighting.End();
            Rlgl.DisableDepthMask();
            for (int j = k; j >= 0; j--)
            {
                if (done[j] || !SameGroup(scene, order[j], group, j == k)) continue;
                ref readonly var c = ref scene[order[j]];
                DrawCommand(scene, c, c.RimColor, c.RimWidth);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            if (lit) lighting.Resume();
            for (int j = k; j >= 0; j--)
            {
                if (done[j] || !SameGroup(scene, order[j], group, j == k)) continue;
                done[j] = true;
                ref readonly var c = ref scene[order[j]];
                DrawCommand(scene, c, c.Color, 0f);
            }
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

    void DrawCommand(SceneDrawList scene, in SceneCommand c, Engine.Color color, float grow)
    {
        var col = ToRl(color);
        switch (c.Shape)
        {
            case SceneShape.TriangleStrip:
            case SceneShape.TriangleFan:
                DrawStrip(scene.Vertices.Slice(c.FirstVertex, c.VertexCount), c.Shape == SceneShape.TriangleFan);
                return;
            case SceneShape.Billboard:
                DrawBillboard(c.Position, c.Size.X, col);
                return;
        }
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(c.Transform));
        var s = c.Size;
        switch (c.Shape)
        {
            case SceneShape.Capsule:
            {
                float r = s.X + grow, half = MathF.Max(0f, s.Y * 0.5f - s.X);
                Raylib.DrawCapsule(new Vector3(0, -half, 0), new Vector3(0, half, 0), r, Slices, Rings, col);
                break;
            }
            case SceneShape.Sphere:
                Raylib.DrawSphereEx(Vector3.Zero, s.X + grow, Rings * 2, Slices, col);
                break;
            case SceneShape.Cylinder:
            {
                float half = s.Y * 0.5f + grow;
                Raylib.DrawCylinderEx(new Vector3(0, -half, 0), new Vector3(0, half, 0), s.X + grow, s.X + grow, Sides, col);
                break;
            }
            case SceneShape.Cone:
            {
                float half = s.Y * 0.5f + grow;
                Raylib.DrawCylinderEx(new Vector3(0, -half, 0), new Vector3(0, half, 0), s.X + grow, 0f, Sides, col);
                break;
            }
            case SceneShape.Box:
                Raylib.DrawCube(Vector3.Zero, s.X + 2 * grow, s.Y + 2 * grow, s.Z + 2 * grow, col);
                break;
            case SceneShape.Disc:
                DrawAnnulus(0f, s.X + grow, col);
                break;
            case SceneShape.Ring:
                DrawAnnulus(s.X, s.Y + grow, col);
                break;
        }
        Rlgl.PopMatrix();
    }

    static void DrawAnnulus(float inner, float outer, RlColor col)
    {
        Rlgl.CheckRenderBatchLimit(DiscSegments * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < DiscSegments; i++)
        {
            float a0 = i * MathF.Tau / DiscSegments, a1 = (i + 1) * MathF.Tau / DiscSegments;
            float s0 = MathF.Sin(a0), c0 = MathF.Cos(a0), s1 = MathF.Sin(a1), c1 = MathF.Cos(a1);
            Rlgl.Vertex3f(s0 * outer, 0, c0 * outer);
            Rlgl.Vertex3f(s1 * outer, 0, c1 * outer);
            Rlgl.Vertex3f(s1 * inner, 0, c1 * inner);
            if (inner <= 0f) continue;
            Rlgl.Vertex3f(s0 * outer, 0, c0 * outer);
            Rlgl.Vertex3f(s1 * inner, 0, c1 * inner);
            Rlgl.Vertex3f(s0 * inner, 0, c0 * inner);
        }
        Rlgl.End();
    }

    void DrawBillboard(Vector3 centre, float size, RlColor col)
    {
        var r = camRight * (size * 0.5f);
        var u = camUp * (size * 0.5f);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(centre - r - u); Vertex(centre + r - u); Vertex(centre + r + u);
        Vertex(centre - r - u); Vertex(centre + r + u); Vertex(centre - r + u);
        Rlgl.End();
    }

    static void DrawStrip(ReadOnlySpan<SceneVertex> v, bool fan)
    {
        if (v.Length < 3) return;
        Rlgl.CheckRenderBatchLimit((v.Length - 2) * 3);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 2; i < v.Length; i++)
        {
            Put(fan ? v[0] : v[i - 2]);
            Put(v[i - 1]);
            Put(v[i]);
        }
        Rlgl.End();
    }

    static void Put(in SceneVertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }

    static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    static RlColor ToRl(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
        post.Dispose();
        lighting.Dispose();
    }
}
