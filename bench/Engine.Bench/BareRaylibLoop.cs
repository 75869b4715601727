/*
 * Gives the engine's frame time a baseline: the same shapes drawn by plain raylib calls in the
 * same window. Compare copies the current 3D list and camera once, then alternates timed rounds of
 * the caller's frame action with rounds of BareFrame, so slow drift of the machine falls on both.
 * DrawScene replays the copied primitives, and Draw maps each shape to a raylib call or to the
 * hand-built triangles of Annulus and TexturedDisc. The window must be open and the 3D list filled
 * before Compare is called.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Qorvanguard.Engine.Bench;

/// <summary>
/// A bare raylib loop drawing the primitives of the engine's last 3D list (shapes only: strips and fans left out; a
/// textured disc with its picture) with
/// raylib's own camera, timed in rounds
/// against the engine's frames in the same window; prints the median frame times, their ratio and the engine's bytes
/// per frame once warm.
/// </summary>
public static class BareRaylibLoop
{
    public record struct Prim(SceneShape Shape, Vector3 Position, Vector3 Size, RlColor Color, RlColor Rim, bool HasRim, Texture2D? Picture);

    /// <summary>
    /// The bare picture stays frozen at the moment of the call, while frame() may go on changing
    /// the engine's scene. Needs a main camera and at least one round, as Median cannot take an
    /// empty list.
    /// </summary>
    public static (double Ours, double Bare) Compare(EngineHost host, string label, int rounds, int frames, Action frame)
    {
        var prims = Snapshot(Scene3D.Draw);
        var cam = Camera.Main!;
        var rlCam = new Camera3D(cam.Transform.Position, cam.Transform.Position + cam.Transform.Forward, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        long allocated = 0;
        var ours = new List<double>();
        var bare = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++) frame();
            ours.Add(sw.Elapsed.TotalMilliseconds / frames);
            // The first round is left out as warm-up, which is why the report divides by rounds -
            // 1: 5 rounds of 150 frames average the bytes over 600.
            if (r > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Restart();
            for (int f = 0; f < frames; f++) BareFrame(prims, rlCam);
            bare.Add(sw.Elapsed.TotalMilliseconds / frames);
        }
        double o = Median(ours), b = Median(bare);
        Console.WriteLine($"window: {label} {o:F3} ms/frame, bare raylib {b:F3} ms/frame, ratio {o / b:F3}, {label} {allocated / (double)((rounds - 1) * frames):F1} B/frame once warm " +
                          $"({prims.Count} primitives, {rounds} rounds of {frames} frames each)");
        return (o, b);
    }

    /// <summary>The 3D list's primitives as plain values, their pictures by their GPU handles.</summary>
    public static List<Prim> Snapshot(SceneDrawList list)
    {
        var prims = new List<Prim>();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A missing texture, or a handle that is not a Texture2D, gives null, and a disc is
            // then drawn plain.
            prims.Add(new Prim(c.Shape, c.Position, c.Size, new RlColor(c.Color.R, c.Color.G, c.Color.B, c.Color.A),
                new RlColor(c.RimColor.R, c.RimColor.G, c.RimColor.B, c.RimColor.A), c.HasRim, c.Texture?.GpuHandle as Texture2D?));
        }
        return prims;
    }

    static void BareFrame(List<Prim> prims, Camera3D cam)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(30, 34, 44, 255));
        DrawScene(prims, cam);
        Raylib.EndDrawing();
    }

    /// <summary>The primitives through raylib's own shapes and camera, into whatever is being drawn to.</summary>
    public static void DrawScene(List<Prim> prims, Camera3D cam)
    {
        Raylib.BeginMode3D(cam);
        Rlgl.DisableBackfaceCulling();
        foreach (var p in prims)
        {
            if (p.HasRim)
            {
                // raylib queues vertices, and the depth mask takes effect when the queue is drawn,
                // so the queue is flushed before each change. The grown rim shape writes no depth,
                // so the body drawn next covers its middle and leaves an edge.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Draw(p, p.Rim, 0.07f);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            Draw(p, p.Color, 0f);
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The solid shapes widen by grow for their rim; discs, rings and billboards ignore it. A shape
    /// without a case draws nothing, though Snapshot copied it.
    /// </summary>
    static void Draw(in Prim p, RlColor col, float grow)
    {
        var s = p.Size;
        switch (p.Shape)
        {
            case SceneShape.Capsule:
                // Size holds the radius in X and the full height in Y: 0.4 and 1.8 give half =
                // 0.5, and 0.5 + 0.4 is half the height. A height under two radii clamps to 0,
                // which leaves a ball.
                float half = MathF.Max(0f, s.Y * 0.5f - s.X);
                Raylib.DrawCapsule(p.Position - new Vector3(0, half, 0), p.Position + new Vector3(0, half, 0), s.X + grow, 14, 7, col);
                break;
            case SceneShape.Sphere:
                Raylib.DrawSphereEx(p.Position, s.X + grow, 14, 14, col);
                break;
            case SceneShape.Disc when p.Picture is { } picture:
                // Without a positive span in Y the diameter is used, which fits the whole picture
                // across the disc.
                TexturedDisc(p.Position, s.X, s.Y > 0f ? s.Y : 2f * s.X, picture, col);
                break;
            case SceneShape.Disc:
            case SceneShape.Ring:
                // A disc is an annulus with no hole and its radius in X; a ring has its inner
                // radius in X and its outer one in Y.
                Annulus(p.Position, p.Shape == SceneShape.Disc ? 0f : s.X, p.Shape == SceneShape.Disc ? s.X : s.Y, col);
                break;
            case SceneShape.Box:
                Raylib.DrawCubeV(p.Position, s + new Vector3(grow * 2f), col);
                break;
            case SceneShape.Cylinder:
            case SceneShape.Cone:
                Raylib.DrawCylinderEx(p.Position - new Vector3(0, s.Y * 0.5f, 0), p.Position + new Vector3(0, s.Y * 0.5f, 0),
                    s.X + grow, p.Shape == SceneShape.Cone ? 0f : s.X + grow, 14, col);
                break;
            case SceneShape.Billboard:
                Raylib.DrawCubeV(p.Position, new Vector3(s.X, s.X, 0.001f), col);
                break;
        }
    }

    static void Annulus(Vector3 c, float inner, float outer, RlColor col)
    {
        const int n = 40;
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Rlgl.Vertex3f(c.X + MathF.Sin(a0) * outer, c.Y, c.Z + MathF.Cos(a0) * outer);
            Rlgl.Vertex3f(c.X + MathF.Sin(a1) * outer, c.Y, c.Z + MathF.Cos(a1) * outer);
            Rlgl.Vertex3f(c.X + MathF.Sin(a1) * inner, c.Y, c.Z + MathF.Cos(a1) * inner);
            // With no hole the inner points meet in the centre, and the segment's second triangle
            // would have no area.
            if (inner <= 0f) continue;
            Rlgl.Vertex3f(c.X + MathF.Sin(a0) * outer, c.Y, c.Z + MathF.Cos(a0) * outer);
            Rlgl.Vertex3f(c.X + MathF.Sin(a1) * inner, c.Y, c.Z + MathF.Cos(a1) * inner);
            Rlgl.Vertex3f(c.X + MathF.Sin(a0) * inner, c.Y, c.Z + MathF.Cos(a0) * inner);
        }
        Rlgl.End();
    }

    static void TexturedDisc(Vector3 c, float radius, float span, Texture2D picture, RlColor col)
    {
        const int n = 40;
        Rlgl.CheckRenderBatchLimit(n * 3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(picture.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex3f(c.X, c.Y, c.Z);
            // The ratio radius / span sets how much of the picture shows: radius 1 with span 2
            // reaches from 0 to 1, with span 4 only from 0.25 to 0.75.
            Rlgl.TexCoord2f(0.5f + MathF.Sin(a0) * radius / span, 0.5f + MathF.Cos(a0) * radius / span);
            Rlgl.Vertex3f(c.X + MathF.Sin(a0) * radius, c.Y, c.Z + MathF.Cos(a0) * radius);
            Rlgl.TexCoord2f(0.5f + MathF.Sin(a1) * radius / span, 0.5f + MathF.Cos(a1) * radius / span);
            Rlgl.Vertex3f(c.X + MathF.Sin(a1) * radius, c.Y, c.Z + MathF.Cos(a1) * radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static double Median(List<double> v)
    {
        // Sorts the caller's list in place. An even count takes the upper middle: four values give
        // index 2, the third smallest.
        v.Sort();
        return v[v.Count / 2];
    }
}
