using System.Numerics;
using Qorvanguard.Bench;
using Qorvanguard.Engine;
using Qorvanguard.Engine.Bench;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Qorvanguard.Squad.Bench;

/// <summary>
/// The yardstick for a screen over the blurred menu world, written as a plain raylib program would: the world's
/// primitives through raylib's shapes into a target at the blur's size, averaged down one level, blurred along each
/// axis per iteration with the game's own blur shader (the same targets, passes and spacing as the game's frame),
/// stretched onto the screen, then the UI list over it.
/// </summary>
public sealed unsafe class BareBlurredWorld : IDisposable
{
    readonly List<BareRaylibLoop.Prim> prims;
    readonly Camera3D camera;
    readonly RlColor clear;
    readonly Shader blur;
    readonly int texelLoc, directionLoc, spacingLoc, iterations, width, height, blurW, blurH;
    readonly float spacing, toTarget;
    readonly RenderTexture2D small, a, b;

    /// <summary>From the world as the engine last drew it: its 3D list, its main camera and that camera's blur.</summary>
    public BareBlurredWorld(int width, int height)
    {
        var cam = Engine.Camera.Main ?? throw new InvalidOperationException("no main camera");
        var fx = cam.Effects;
        if (!fx.BlurEnabled || fx.BlurMask is not null) throw new InvalidOperationException("the camera has no unmasked blur");
        prims = BareRaylibLoop.Snapshot(Scene3D.Draw);
        camera = new Camera3D(cam.Transform.Position, cam.Transform.Position + cam.Transform.Forward, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        var bg = cam.BackgroundColor;
        clear = new RlColor(bg.R, bg.G, bg.B, bg.A);
        (this.width, this.height) = (width, height);
        int asked = Math.Clamp(fx.BlurDownsample, 0, 4), ds = Math.Min(asked + 1, 5);
        small = Target(Math.Max(1, width >> asked), Math.Max(1, height >> asked));
        (blurW, blurH) = (Math.Max(1, width >> ds), Math.Max(1, height >> ds));
        a = Target(blurW, blurH);
        b = Target(blurW, blurH);
        spacing = fx.BlurSize / (1 << asked);
        toTarget = (float)(1 << asked) / (1 << ds);
        iterations = fx.BlurIterations;
        blur = Raylib.LoadShaderFromMemory(null, File.ReadAllText(Path.Combine(App.ContentRoot, "Shaders", "blur.fs")));
        texelLoc = Raylib.GetShaderLocation(blur, "texel");
        directionLoc = Raylib.GetShaderLocation(blur, "direction");
        spacingLoc = Raylib.GetShaderLocation(blur, "spacing");
    }

    public int Primitives => prims.Count;

    /// <summary>One frame; with a path, the picture is also saved there.</summary>
    public void Frame(DrawCommand[] ui, Font font, Engine.Color background, string? shot = null)
    {
        Raylib.BeginTextureMode(small);
        Raylib.ClearBackground(clear);
        BareRaylibLoop.DrawScene(prims, camera);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(a);
        Flipped(small.Texture, blurW, blurH);
        Raylib.EndTextureMode();
        var texel = new Vector2(1f / blurW, 1f / blurH);
        for (int i = 0; i < iterations; i++)
        {
            Pass(a, b, texel, Vector2.UnitY, (spacing + i) * toTarget);
            Pass(b, a, texel, Vector2.UnitX, (spacing + i) * toTarget);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(background.R, background.G, background.B, background.A));
        Flipped(a.Texture, width, height);
        BarePicture.DrawCommands(ui, font);
        if (shot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            using (var file = shot.ToUtf8Buffer()) Raylib.ExportImage(image, file.AsPointer());
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }

    void Pass(RenderTexture2D from, RenderTexture2D to, Vector2 texel, Vector2 direction, float space)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(blur);
        Raylib.SetShaderValue(blur, texelLoc, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(blur, directionLoc, direction, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(blur, spacingLoc, space, ShaderUniformDataType.Float);
        Flipped(from.Texture, blurW, blurH);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    static void Flipped(Texture2D tex, int w, int h) =>
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);

    static RenderTexture2D Target(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(blur);
        Raylib.UnloadRenderTexture(small);
        Raylib.UnloadRenderTexture(a);
        Raylib.UnloadRenderTexture(b);
    }
}
