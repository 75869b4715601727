using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The fight and menu cameras' full-screen pass: an optional blur, then grading with a lookup strip and a gradient
/// map, each blended from the defaults towards the current effect's preset. Effects switch by type with a timed
/// blend on unscaled time (it runs while the game is paused); a preset may pulse its intensity until the next switch.
/// Each drawn frame it sets its camera's <see cref="PostEffects"/>, which the window's shaders carry out.
/// </summary>
public class PostProcessManager : GameBehaviour, IImageEffect
{
    public enum EffectType
    {
        NONE = 0, BLUR = 1, BLUR_SQUAD = 2, GRAYSCALE = 3, BOSS = 4, SPECIAL = 5, SPECIAL_SPEED = 6, SPECIAL_TIME = 7,
        SPECIAL_BLUR = 8, LUT_STORY = 9, LUT_EVENT = 10, LUT_QUEST = 11,
    }

    public enum BlendMode
    {
        Darken = 0, Multiply = 1, ColorBurn = 2, LinearBurn = 3, Lighten = 4, Screen = 5, ColorDodge = 6, LinearDodge = 7,
        Overlay = 8, SoftLight = 9, HardLight = 10, VividLight = 11, LinearLight = 12, PinLight = 13, Difference = 14, Exclusion = 15,
    }

    public const int LUTSize = 32, LUTWidth = 1024, LUTHeight = 32;
    public const string GRADIENT_PARAM = "_Gradient", LUT_PARAM = "_LUTTex", LERP_PARAM = "_LerpAmount",
        TEX_MAIN_PARAM = "_MainTex", TEX_LERP_PARAM = "_LerpTex", TEX_MASK_PARAM = "_MaskTex";

    /// <summary>Any manager's blur mask by index; every manager follows it.</summary>
    public static event Action<int>? SetTextureIndex;
    public static void RaiseSetTextureIndex(int index) => SetTextureIndex?.Invoke(index);

    // Scene-set.
    public bool enableBlur;
    public bool useBlurMask;
    public Texture? blurMaskTexture;
    public List<Texture>? blurMaskTextures;
    public int downsample = 1;
    public float blurSize = 3f;
    public int blurIterations = 2;
    public Texture? defaultGradient;
    public Texture? defaultLUT;
    public BlendMode defaultBlend;
    public float defaultBlendIntensity;
    public List<PostProcessPreset> presets = [];
    /// <summary>
    /// The default look leaves every colour as it is: while no effect is blended in and nothing is blurred, the pass
    /// would copy the picture unchanged, so the camera draws straight to the screen (a full-screen shader pass is a
    /// large share of a frame with a software renderer).
    /// </summary>
    public bool defaultLookIsPlain;

    // Running state.
    int presetIndex = -1;
    BlendMode presetBlend;
    float presetBlendTarget, presetBlendIntensity, presetBlendPulse;
    BlendMode currBlendMode = BlendMode.VividLight;
    float currEffectBlend, currEffectIntensity;
    bool blendActive, forceRefresh, gradientOn;
    int blendKeywords = (int)BlendMode.VividLight;
    Texture? keptLut, keptGradient;
    Routine? blendRoutine;
    Camera? cam;
    Action<int>? onTextureIndex;

    public Texture? Gradient { get; private set; }
    public Texture? LUT { get; private set; }

    public float EffectBlend { get => currEffectBlend; set => currEffectBlend = value; }
    public float EffectIntensity => currEffectIntensity;
    public int PresetIndex => presetIndex;
    public BlendMode CurrentBlendMode => currBlendMode;
    public bool BlendActive => blendActive;
    public bool ForceRefresh => forceRefresh;
    /// <summary>The gradient keyword: on while the current look blends a gradient in.</summary>
    public bool GradientOn => gradientOn;
    /// <summary>The blend-mode keywords B1 to B4 as bits 0 to 3.</summary>
    public int BlendKeywords => blendKeywords;
    /// <summary>The lookup strip and gradient kept from frame to frame, blended from the defaults to the current look.</summary>
    public Texture? KeptLut => keptLut;
    public Texture? KeptGradient => keptGradient;
    /// <summary>How often the kept textures were rebuilt; only while a blend runs or a refresh is forced.</summary>
    public int KeptRebuilds { get; private set; }

    PostProcessPreset? Current => presetIndex >= 0 && presetIndex < presets.Count ? presets[presetIndex] : null;

    protected override void Awake()
    {
        blurMaskTexture ??= LookTextures.White;
        defaultGradient ??= LookTextures.White;
        Gradient = defaultGradient;
        LUT = defaultLUT;
        onTextureIndex = SetBlurTexture;
        SetTextureIndex += onTextureIndex;
        cam = GetComponent<Camera>();
        if (cam is not null) cam.ImageEffect = this;
    }

    protected override void OnDestroy()
    {
        SetTextureIndex -= onTextureIndex;
        if (cam is not null && ReferenceEquals(cam.ImageEffect, this)) cam.ImageEffect = null;
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused) forceRefresh = true;
    }

    public void RefreshTextures() => forceRefresh = true;

    public void SetBlurTexture(int index)
    {
        if (blurMaskTextures is null || index < 0 || index >= blurMaskTextures.Count) return;
        blurMaskTexture = blurMaskTextures[index];
        forceRefresh = true;
    }

    public void SetEffect(EffectType newEffect, float time, int blurTextureIndex)
    {
        SetBlurTexture(blurTextureIndex);
        int found = -1;
        for (int i = 0; i < presets.Count; i++)
            if (presets[i].Effect == newEffect) { found = i; break; }
        Current?.VFX?.SetActive(false);
        if (found < 0)
        {
            // Gradient and LUT keep the last look, so the picture blends back from it to the default one.
            presetIndex = 0;
            presetBlend = defaultBlend;
            presetBlendTarget = 0f;
            presetBlendIntensity = defaultBlendIntensity;
            presetBlendPulse = 0f;
        }
        else
        {
            var p = presets[found];
            presetIndex = found;
            presetBlendTarget = 1f;
            presetBlend = p.Blend;
            presetBlendIntensity = p.IntensityMax;
            presetBlendPulse = p.BlendPulse;
            Gradient = p.GradientTexture;
            LUT = p.LUTTexture;
            p.VFX?.SetActive(true);
        }
        if (currBlendMode != presetBlend) currEffectIntensity = 0f;
        gradientOn = presetBlendIntensity != 0f;
        StopRoutine(blendRoutine);
        blendRoutine = GameObject.ActiveInHierarchy ? StartRoutine(DelayedSetEffect(time)) : null;
    }

    IEnumerator DelayedSetEffect(float time)
    {
        if (time > 0f)
        {
            float blendRate = (presetBlendTarget - currEffectBlend) / time;
            float intensityRate = (presetBlendIntensity - currEffectIntensity) / time;
            blendActive = true;
            float left = time;
            while (left > 0f)
            {
                float dt = Time.UnscaledDeltaTime;
                left -= dt;
                currEffectBlend += dt * blendRate;
                currEffectIntensity += dt * intensityRate;
                yield return null;
            }
            blendActive = false;
        }
        currEffectBlend = presetBlendTarget;
        currEffectIntensity = presetBlendIntensity;
        // A switch without a blend never sets blendActive: rebuild the kept look once so the new one shows.
        if (time <= 0f) forceRefresh = true;
        if (presetBlendPulse <= 0f || Current is not { } preset) yield break;
        float min = preset.IntensityMin, max = preset.IntensityMax, pulse = presetBlendPulse, rate = 0f;
        bool up = true;
        while (true)
        {
            if (up && currEffectIntensity >= max) { up = false; rate = (min - currEffectIntensity) / pulse; }
            else if (!up && currEffectIntensity <= min) { up = true; rate = (max - currEffectIntensity) / pulse; }
            currEffectIntensity += Time.UnscaledDeltaTime * rate;
            yield return null;
        }
    }

    /// <summary>The image pass: decides what the camera's full-screen pass does this frame.</summary>
    public void OnRenderImage(Camera camera)
    {
        var fx = camera.Effects;
        if (Time.TimeScale < 0.1f) forceRefresh = true;
        bool blended = currEffectBlend != 0f || currEffectIntensity != 0f;
        bool grade = IsActiveAndEnabled && defaultGradient is not null && defaultLUT is not null
                     && (QualityLevel.m_iQualityLevel > 1 || currEffectBlend != 0f)
                     && (blended || enableBlur || !defaultLookIsPlain);
        if (!grade)
        {
            fx.BlurEnabled = false;
            fx.GradingEnabled = false;
            return;
        }
        fx.BlurEnabled = enableBlur;
        fx.BlurDownsample = downsample;
        fx.BlurSize = blurSize;
        fx.BlurIterations = Math.Max(0, blurIterations);
        fx.BlurMask = useBlurMask ? blurMaskTexture : null;

        if (presetBlend != currBlendMode)
        {
            currBlendMode = presetBlend;
            blendKeywords = (int)currBlendMode & 0xF;
        }
        if (Current is { LUTTexture: not null } preset && (blendActive || forceRefresh))
        {
            keptLut ??= new Texture(LUTWidth, LUTHeight, new byte[LUTWidth * LUTHeight * 4], "KeptLUT");
            LookTextures.Blend(defaultLUT!, LUT, currEffectBlend, keptLut);
            if (preset.GradientTexture is not null)
            {
                keptGradient ??= new Texture(defaultGradient!.Width, defaultGradient.Height, new byte[defaultGradient.Pixels.Length], "KeptGradient");
                LookTextures.Blend(defaultGradient!, Gradient, currEffectBlend, keptGradient);
            }
            forceRefresh = false;
            KeptRebuilds++;
        }
        fx.GradingEnabled = true;
        fx.GradientOn = gradientOn;
        fx.BlendMode = blendKeywords;
        fx.BlendIntensity = currEffectIntensity;
        fx.Gradient = currEffectBlend != 0f && keptGradient is not null ? keptGradient : defaultGradient;
        fx.Lut = currEffectBlend != 0f && keptLut is not null ? keptLut : defaultLUT;
    }
}
