using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Qorvanguard.Engine;

/// <summary>
/// Runs a camera's <see cref="PostEffects"/> in the window: the camera draws into a render texture; the blur
/// downsamples it, blurs it along each axis per iteration and either copies it back or blends it in through the
/// mask; the grading shader then puts the picture on the screen. Targets are made once per screen size and kept;
/// engine textures (lookup strips, gradients, masks) are uploaded again when their version changes.
/// </summary>
internal sealed unsafe class RaylibPostEffects : IDisposable
{
    readonly Dictionary<Texture, (Texture2D Gpu, int Version)> uploads = new(ReferenceEqualityComparer.Instance);
    Shader grade, blur, masked;
    bool loaded, failed;
    RenderTexture2D scene, blurA, blurB, blurred;
    int width, height, blurW, blurH, blurDownsample = -1;
    Texture2D white;

    int gLut, gGradient, gLutOn, gGradientOn, gMode, gIntensity, gGray, gVignette, gVignetteColor;
    int bTexel, bDirection, bSpacing;
    int mLerp, mMask, mAmount, mResolution;

    /// <summary>Loads the shaders once and (re)makes the scene target for the screen size; false when effects cannot run.</summary>
    public bool Prepare(int w, int h)
    {
        if (failed || w <= 0 || h <= 0) return false;
        if (!loaded && !Load()) return false;
        if (w != width || h != height)
        {
            if (width > 0) Raylib.UnloadRenderTexture(scene);
            scene = Target(w, h);
            if (width > 0) Raylib.UnloadRenderTexture(blurred);
            blurred = Target(w, h);
            width = w; height = h;
            // The blur's targets follow the screen's size: made again at the next blur.
            if (blurDownsample >= 0) { Raylib.UnloadRenderTexture(blurA); Raylib.UnloadRenderTexture(blurB); }
            if (smallDownsample >= 0) Raylib.UnloadRenderTexture(small);
            blurDownsample = smallDownsample = -1;
        }
        return true;
    }

    /// <summary>
    /// The camera draws into the scene target; under an unmasked blur into a target at the effect's downsampling,
    /// since the blurred picture shows nothing of the full size's detail: a quarter of the fill or less.
    /// </summary>
    public void BeginScene(PostEffects fx)
    {
        drawnSmall = fx.BlurEnabled && fx.BlurMask is null;
        if (drawnSmall) BlurTargets(fx);
        Raylib.BeginTextureMode(drawnSmall ? small : scene);
    }

    public void EndScene() => Raylib.EndTextureMode();

    bool drawnSmall;
    RenderTexture2D small;
    int smallDownsample = -1;

    /// <summary>Where <see cref="Apply"/> puts the picture in place of the screen (the world's lowered target), or none.</summary>
    public RenderTexture2D? Output { get; set; }

    /// <summary>Puts the scene target on the screen (or <see cref="Output"/>) through the camera's effects.</summary>
    public void Apply(PostEffects fx)
    {
        var source = scene.Texture;
        if (fx.BlurEnabled) source = Blur(fx);
        // The scene's and the blur's passes ended on the screen.
        if (Output is { } output) Raylib.BeginTextureMode(output);
        bool lutOn = fx.GradingEnabled && fx.Lut is not null;
        bool gradientOn = fx.GradingEnabled && fx.GradientOn;
        if (!lutOn && !gradientOn && fx.Grayscale <= 0f && fx.Vignette <= 0f)
        {
            // The grading would hand every texel on unchanged: a plain copy costs the software renderer far less.
            DrawFlipped(source, width, height);
            return;
        }
        Raylib.BeginShaderMode(grade);
        SetInt(grade, gLutOn, lutOn ? 1 : 0);
        SetInt(grade, gGradientOn, gradientOn ? 1 : 0);
        SetInt(grade, gMode, Math.Clamp(fx.BlendMode, 0, 15));
        SetFloat(grade, gIntensity, fx.BlendIntensity);
        SetFloat(grade, gGray, fx.Grayscale);
        SetFloat(grade, gVignette, fx.Vignette);
        var vc = new Vector3(fx.VignetteColor.R / 255f, fx.VignetteColor.G / 255f, fx.VignetteColor.B / 255f);
        Raylib.SetShaderValue(grade, gVignetteColor, vc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueTexture(grade, gLut, lutOn ? Gpu(fx.Lut!) : white);
        Raylib.SetShaderValueTexture(grade, gGradient, gradientOn && fx.Gradient is not null ? Gpu(fx.Gradient) : white);
        DrawFlipped(source, width, height);
        Raylib.EndShaderMode();
    }

    /// <summary>The blurred picture: without a mask the small target itself, which the grading stretches as a copy back to full size would.</summary>
    Texture2D Blur(PostEffects fx)
    {
        int ds = BlurTargets(fx);
        // Copied down with bilinear filtering, which averages the texels it halves: the smoothing a picture drawn
        // at the blur's own size would lack.
        Raylib.BeginTextureMode(blurA);
        DrawFlipped(drawnSmall ? small.Texture : scene.Texture, blurW, blurH);
        Raylib.EndTextureMode();
        var texel = new Vector2(1f / blurW, 1f / blurH);
        // Spacing in the effect's own downsampled texels, as many screen pixels apart whatever the target's size.
        int asked = Math.Clamp(fx.BlurDownsample, 0, 4);
        float s = fx.BlurSize / (1 << asked), toTarget = (float)(1 << asked) / (1 << ds);
        for (int i = 0; i < fx.BlurIterations; i++)
        {
            BlurPass(blurA, blurB, texel, Vector2.UnitY, (s + i) * toTarget);
            BlurPass(blurB, blurA, texel, Vector2.UnitX, (s + i) * toTarget);
        }
        // A copy to full size would cost a full-screen pass of its own, a large share of a frame with a software renderer.
        if (fx.BlurMask is not { } mask) return blurA.Texture;
        Raylib.BeginTextureMode(blurred);
        Raylib.BeginShaderMode(masked);
        Raylib.SetShaderValueTexture(masked, mLerp, blurA.Texture);
        Raylib.SetShaderValueTexture(masked, mMask, Gpu(mask));
        SetFloat(masked, mAmount, 1f);
        Raylib.SetShaderValue(masked, mResolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        DrawFlipped(scene.Texture, width, height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return blurred.Texture;
    }

    /// <summary>
    /// The blur's two targets and the picture drawn for an unmasked one, made when their size changes; the blur's
    /// downsampling. An unmasked blur over the whole picture runs one level below the effect's own downsampling
    /// (its spacing kept in screen pixels): the picture is drawn at the effect's size and averaged down to it.
    /// </summary>
    int BlurTargets(PostEffects fx)
    {
        int asked = Math.Clamp(fx.BlurDownsample, 0, 4);
        if (fx.BlurMask is null && asked != smallDownsample)
        {
            if (smallDownsample >= 0) Raylib.UnloadRenderTexture(small);
            small = Target(Math.Max(1, width >> asked), Math.Max(1, height >> asked));
            smallDownsample = asked;
        }
        int ds = fx.BlurMask is null ? Math.Min(asked + 1, 5) : asked;
        if (ds != blurDownsample)
        {
            if (blurDownsample >= 0) { Raylib.UnloadRenderTexture(blurA); Raylib.UnloadRenderTexture(blurB); }
            blurW = Math.Max(1, width >> ds); blurH = Math.Max(1, height >> ds);
            blurA = Target(blurW, blurH);
            blurB = Target(blurW, blurH);
            blurDownsample = ds;
        }
        return ds;
    }

    /// <summary>A bilinear target clamped at its edges, so the blur does not pull in the opposite edge.</summary>
    static RenderTexture2D Target(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    void BlurPass(RenderTexture2D from, RenderTexture2D to, Vector2 texel, Vector2 direction, float spacing)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(blur);
        Raylib.SetShaderValue(blur, bTexel, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(blur, bDirection, direction, ShaderUniformDataType.Vec2);
        SetFloat(blur, bSpacing, spacing);
        DrawFlipped(from.Texture, blurW, blurH);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Render textures are stored bottom-up: drawn with a negative source height they come out upright.</summary>
    static void DrawFlipped(Texture2D tex, int w, int h) =>
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);

    Texture2D Gpu(Texture t)
    {
        if (uploads.TryGetValue(t, out var u))
        {
            if (u.Version == t.Version) return u.Gpu;
            fixed (byte* p = t.Pixels) Raylib.UpdateTexture(u.Gpu, p);
            uploads[t] = (u.Gpu, t.Version);
            return u.Gpu;
        }
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        uploads[t] = (tex, t.Version);
        return tex;
    }

    bool Load()
    {
        loaded = true;
        string dir = Path.Combine(App.ContentRoot, "Shaders");
        string? Read(string name)
        {
            var path = Path.Combine(dir, name);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        var g = Read("grade.fs"); var b = Read("blur.fs"); var m = Read("blend_masked.fs");
        if (g is null || b is null || m is null) { EngineLog.Error("post-processing shaders not found in " + dir); failed = true; return false; }
        grade = Raylib.LoadShaderFromMemory(null, g);
        blur = Raylib.LoadShaderFromMemory(null, b);
        masked = Raylib.LoadShaderFromMemory(null, m);
        if (!Raylib.IsShaderValid(grade) || !Raylib.IsShaderValid(blur) || !Raylib.IsShaderValid(masked))
        {
            EngineLog.Error("post-processing shaders did not compile; the picture is shown without effects");
            failed = true;
            return false;
        }
        gLut = Raylib.GetShaderLocation(grade, "lutTex");
        gGradient = Raylib.GetShaderLocation(grade, "gradientTex");
        gLutOn = Raylib.GetShaderLocation(grade, "lutOn");
        gGradientOn = Raylib.GetShaderLocation(grade, "gradientOn");
        gMode = Raylib.GetShaderLocation(grade, "blendMode");
        gIntensity = Raylib.GetShaderLocation(grade, "blendIntensity");
        gGray = Raylib.GetShaderLocation(grade, "grayscale");
        gVignette = Raylib.GetShaderLocation(grade, "vignette");
        gVignetteColor = Raylib.GetShaderLocation(grade, "vignetteColor");
        bTexel = Raylib.GetShaderLocation(blur, "texel");
        bDirection = Raylib.GetShaderLocation(blur, "direction");
        bSpacing = Raylib.GetShaderLocation(blur, "spacing");
        mLerp = Raylib.GetShaderLocation(masked, "lerpTex");
        mMask = Raylib.GetShaderLocation(masked, "maskTex");
        mAmount = Raylib.GetShaderLocation(masked, "lerpAmount");
        mResolution = Raylib.GetShaderLocation(masked, "resolution");
        var px = new byte[] { 255, 255, 255, 255 };
        fixed (byte* p = px)
            white = Raylib.LoadTextureFromImage(new Image { Data = p, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        return true;
    }

    static void SetInt(Shader s, int loc, int v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Int);
    static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);

    public void Dispose()
    {
        foreach (var u in uploads.Values) Raylib.UnloadTexture(u.Gpu);
        uploads.Clear();
        if (width > 0) { Raylib.UnloadRenderTexture(scene); Raylib.UnloadRenderTexture(blurred); }
        if (blurDownsample >= 0) { Raylib.UnloadRenderTexture(blurA); Raylib.UnloadRenderTexture(blurB); }
        if (smallDownsample >= 0) Raylib.UnloadRenderTexture(small);
        if (loaded && !failed)
        {
            Raylib.UnloadShader(grade); Raylib.UnloadShader(blur); Raylib.UnloadShader(masked);
            Raylib.UnloadTexture(white);
        }
    }
}
